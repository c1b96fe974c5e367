using Parkour.Engine.Numerics;
using Parkour.Game.Collision;

namespace Parkour.Game.Tests.Collision;

public class DirectionAlongNormalTests
{
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 1f, 0f)]          // flat ground, moving right
    [InlineData(-1f, 0f, 0f, 1f, -1f, 0f)]        // flat ground, moving left
    [InlineData(0f, 1f, 0f, 1f, 1f, 0f)]          // perpendicular input keeps the unflipped tangent
    [InlineData(-3f, 5f, 0f, 1f, -1f, 0f)]        // only the side of the input matters, not its length
    [InlineData(1f, 0f, -0.6f, 0.8f, 0.8f, 0.6f)] // climbs a slope
    [InlineData(1f, 0f, 0f, 2f, 1f, 0f)]          // a long normal still gives a unit tangent
    [InlineData(1f, 0f, 0f, 0f, 0f, 0f)]          // no normal, no direction
    public void Tangent_lies_on_the_side_of_the_motion(float ix, float iy, float nx, float ny, float ex, float ey)
    {
        VecAssert.Near(new Vec2(ex, ey), CState.GetDirectionAlongNormal(new Vec2(ix, iy), new Vec2(nx, ny)));
        VecAssert.Near(new Vec3(ex, ey, 0f), CState.GetDirectionAlongNormal(new Vec3(ix, iy, 0f), new Vec3(nx, ny, 0f)));
    }

    [Fact]
    public void Wall_normal_gives_its_upward_tangent_and_ignores_depth()
    {
        VecAssert.Near(new Vec3(0f, 1f, 0f), CState.GetDirectionAlongNormal(Vec3.up, new Vec3(1f, 0f, 0f)));
        // z of the normal never leaks into the result; z of the input only counts in the side test.
        Vec3 d = CState.GetDirectionAlongNormal(new Vec3(0f, 0f, 1f), new Vec3(0f, 1f, 5f));
        VecAssert.Near(new Vec3(1f, 0f, 0f), d);
    }
}
