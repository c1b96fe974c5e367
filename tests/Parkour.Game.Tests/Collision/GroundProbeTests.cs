/*
 * Covers what counts as ground under a runner and what the ground record reports about it. Some
 * tests place real boxes and let the runner's own probe find them, while others pass handmade hits
 * straight to UpdateWithCollisions, which allows exact heights and distances. Together they fix
 * the slope limit, the choice among several hits, what remains after take-off and the direction of
 * walking.
 */
using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Game.Collision;

namespace Parkour.Game.Tests.Collision;

public class GroundProbeTests
{
    /// <summary>
    /// 45 and 46 degrees bracket the limit: the first must still count as ground.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(45f, true)]
    [InlineData(46f, false)]
    public void Slopes_up_to_the_grounded_angle_are_ground(float degrees, bool grounded)
    {
        var scene = new CollisionScene();
        BoxCollider slope = scene.AddBox(Vec3.zero, new Vec3(20f, 2f, 1f), degrees, "Slope");
        // Rest the bottom sphere 0.01 off the slope's top face, above the box's centre.
        Vec3 normal = Quat.AngleAxis(degrees, Vec3.forward) * Vec3.up;
        // Half the box's thickness (1), the sphere's radius (0.25) and the gap (0.01) put the
        // bottom centre 1.26 from the box's centre along the normal.
        Vec3 bottomCentre = normal * (1f + 0.25f + 0.01f);
        // The runner is placed by its middle, half the default length of 1.5 above the bottom
        // centre.
        ControlledCapsuleCollider collider = scene.AddRunner(bottomCentre + Vec3.up * 0.75f);

        Assert.Equal(grounded, collider.IsGrounded());
        CGroundedInfo ground = collider.GetGroundedInfo();
        if (grounded)
        {
            VecAssert.Near(new Vec2(normal.x, normal.y), ground.GetNormal(), 1e-3f);
            Assert.Same(slope.Transform, ground.GetGroundTransform());
            Assert.True(ground.GetPoint().y < collider.GetDownCenter(false).y);
        }
        else
        {
            // Without ground the record reports an upright normal and a zero point, so neither
            // tells a caller whether there is ground.
            Assert.Equal(Vec2.up, ground.GetNormal());
            Assert.Equal(Vec3.zero, ground.GetPoint());
        }
    }

    [Fact]
    public void Only_hits_below_the_bottom_sphere_centre_count()
    {
        var scene = new CollisionScene();
        ControlledCapsuleCollider collider = scene.AddRunner(new Vec3(0f, 10f, 0f));
        BoxCollider box = scene.AddRect(-1f, -1f, 1f, 0f);
        float bottom = collider.GetDownCenter(false).y;
        // The concrete type is needed to feed in hits and, in the next test, to read the list of
        // valid ones.
        var info = (CCGroundedInfo)collider.GetGroundedInfo();

        // The limit is strict: a hit level with the centre, at y = 9.25, is rejected, and one
        // 0.001 lower is accepted.
        info.UpdateWithCollisions([Hit(box, bottom, 0.1f)]);
        Assert.False(info.m_IsGrounded);

        info.UpdateWithCollisions([Hit(box, bottom - 0.001f, 0.1f)]);
        Assert.True(info.m_IsGrounded);
    }

    [Fact]
    public void Nearest_ground_wins_and_the_first_of_a_tie()
    {
        var scene = new CollisionScene();
        ControlledCapsuleCollider collider = scene.AddRunner(new Vec3(0f, 10f, 0f));
        BoxCollider a = scene.AddRect(-1f, -1f, 1f, 0f, "A");
        BoxCollider b = scene.AddRect(-1f, -1f, 1f, 0f, "B");
        BoxCollider c = scene.AddRect(-1f, -1f, 1f, 0f, "C");
        float below = collider.GetDownCenter(false).y - 0.2f;
        var info = (CCGroundedInfo)collider.GetGroundedInfo();

        // A is listed first but is farther away; B and C tie at 0.2 and B comes earlier. All three
        // lie below the centre, so all stay in the valid list.
        info.UpdateWithCollisions([Hit(a, below, 0.3f), Hit(b, below, 0.2f), Hit(c, below, 0.2f)]);

        Assert.Same(b.Transform, info.GetGroundTransform());
        Assert.Equal(3, info.m_ValidHits.Count);
    }

    [Fact]
    public void Leaving_the_ground_keeps_naming_the_last_ground()
    {
        var scene = new CollisionScene();
        BoxCollider floor = scene.AddRect(-5f, -1f, 5f, 0f, "Floor");
        ControlledCapsuleCollider collider = scene.AddRunner(CollisionScene.StandingAt(0f, 0f));
        Assert.True(collider.IsGrounded());

        // One step of 0.02 at speed 20 lifts the runner 0.4, beyond the reach of the ground probe.
        collider.UpdateWithVelocity(new Vec2(0f, 20f));

        Assert.False(collider.IsGrounded());
        // The transform outlives the contact, so it must be read together with IsGrounded.
        Assert.Same(floor.Transform, collider.GetGroundedInfo().GetGroundTransform());
        Assert.Equal(Vec2.zero, collider.GetGroundedInfo().GetWalkDirection(new Vec2(3f, 0f)));
    }

    [Fact]
    public void Walk_direction_follows_the_ground_on_the_side_of_the_speed()
    {
        var scene = new CollisionScene();
        scene.AddBox(Vec3.zero, new Vec3(20f, 2f, 1f), 30f);
        Vec3 normal = Quat.AngleAxis(30f, Vec3.forward) * Vec3.up;
        ControlledCapsuleCollider collider = scene.AddRunner(normal * 1.26f + Vec3.up * 0.75f);
        CGroundedInfo ground = collider.GetGroundedInfo();
        Assert.True(ground.m_IsGrounded);

        // A 30 degree slope rising to the right.
        VecAssert.Near(new Vec2(-0.866f, -0.5f), ground.GetWalkDirection(new Vec2(-2f, 0f)), 1e-3f);
        // Vertical speed does not affect the result: (2, 5) gives the uphill direction, while (0,
        // 5) has no side and gives zero.
        VecAssert.Near(new Vec2(0.866f, 0.5f), ground.GetWalkDirection(new Vec2(2f, 5f)), 1e-3f);
        Assert.Equal(Vec2.zero, ground.GetWalkDirection(new Vec2(0f, 5f)));
    }

    private static CastHit Hit(Collider collider, float y, float distance)
        => new() { point = new Vec3(0f, y, 0f), normal = Vec3.up, distance = distance, collider = collider };
}
