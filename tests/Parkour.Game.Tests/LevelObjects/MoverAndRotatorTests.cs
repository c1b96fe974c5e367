/*
 * Checks how a platform travels along a curve and how a wheel turns. MakeMover builds a platform
 * whose fields are all set before the first frame; the tests then run whole physics steps and
 * compare the transform with a place worked out by hand. One test puts a Rotator on the same
 * object as the Mover, since the travel direction can follow the object's rotation.
 */
using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;
using Parkour.Game.LevelObjects;

namespace Parkour.Game.Tests.LevelObjects;

public class MoverAndRotatorTests
{
    private const float Step = 0.02f;

    /// <summary>
    /// The start position has to be set before the first frame, because the travel is measured from
    /// it to both sides.
    /// </summary>
    private static (Runtime rt, Mover mover) MakeMover(Curve curve, Vec3 start, Vec3 direction, float maxDistance = 2f, float speed = 1f)
    {
        var rt = new Runtime();
        GameObject go = rt.CreateObject("Platform");
        go.Transform.Position = start;
        Mover mover = go.AddComponent<Mover>();
        mover.m_MoveCurve = curve;
        mover.m_Direction = direction;
        mover.m_MaxDistance = maxDistance;
        mover.m_MovementSpeed = speed;
        return (rt, mover);
    }

    /// <summary>
    /// The offset is (2 * output - 1) * distance along the direction. With a distance of 2, output
    /// 0 gives -2, 0.5 gives the start itself and 1 gives 2.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(0f, -2f)]
    [InlineData(1f, 2f)]
    public void Curve_output_places_the_platform_between_the_two_ends(float output, float expectedOffset)
    {
        // Direction length does not matter: it is normalised.
        var (rt, mover) = MakeMover(Curve.Constant(0f, 10f, output), new Vec3(5f, 1f, 0f), new Vec3(3f, 0f, 0f));
        rt.Frame(Step);
        Assert.Equal(new Vec3(5f + expectedOffset, 1f, 0f), mover.Transform.Position);
    }

    [Fact]
    public void Time_advances_by_speed_per_physics_step_and_the_ping_pong_curve_turns_back()
    {
        Curve curve = Curve.Linear(0f, 0f, 1f, 1f);
        curve.postWrap = CurveWrap.PingPong;
        var (rt, mover) = MakeMover(curve, Vec3.zero, Vec3.up, maxDistance: 1f, speed: 2f);

        rt.RunFor(0.2f, Step); // 10 steps: curve time 0.4
        Assert.Equal(0.4f, mover.m_Time, 4);
        Assert.Equal(2f * 0.4f - 1f, mover.Transform.Position.y, 3);

        // Thirty steps at 0.02 s and speed 2 make 1.2 in curve time. The curve ends at 1 and the
        // ping-pong wrap mirrors the 0.2 beyond it, which gives 0.8 and a height of 0.6.
        rt.RunFor(0.4f, Step); // curve time 1.2, on the way back: 0.8
        Assert.Equal(2f * 0.8f - 1f, mover.Transform.Position.y, 3);
    }

    [Fact]
    public void Aligned_to_rotation_the_travel_turns_with_the_object()
    {
        var (rt, mover) = MakeMover(Curve.Constant(0f, 100f, 1f), Vec3.zero, Vec3.right, maxDistance: 1f);
        mover.m_MoveAlignedToRotation = true;
        Rotator spin = mover.GameObject.AddComponent<Rotator>();
        // 90 / 0.02 is 4500 degrees a second, so one step turns the object by 90 degrees.
        spin.setMovementSpeed(90f / Step); // a quarter turn every step

        rt.Frame(Step);
        Vec3 afterOne = mover.Transform.Position;
        rt.Frame(Step);
        Vec3 afterTwo = mover.Transform.Position;

        // The constant output 1 keeps the platform at its full distance of 1, so just the
        // direction changes between the two steps. A length of 1 after both shows that each place
        // is worked out from the start and not added to the last one.
        Assert.Equal(1f, afterOne.magnitude, 3);
        Assert.Equal(1f, afterTwo.magnitude, 3);
        Assert.Equal(90f, Vec3.Angle(afterOne, afterTwo), 1);
    }

    [Fact]
    public void Rotator_turns_about_its_own_forward_axis_and_accumulates()
    {
        var rt = new Runtime();
        GameObject go = rt.CreateObject("Wheel");
        go.Transform.Rotation = Quat.Euler(0f, 90f, 0f); // its forward now points along world +x
        Rotator rotator = go.AddComponent<Rotator>();
        rotator.setMovementSpeed(45f);
        Assert.Equal(45f, rotator.getMovementSpeed());

        // Fifty steps of 0.9 degrees add up to 45.
        rt.RunFor(1f, Step);

        // Forward must not move, as it is the axis itself. Up swings in the plane across it, so it
        // is 45 degrees from world up and still at right angles to world x; a turn about world z
        // would fail both checks.
        Assert.Equal(new Vec3(1f, 0f, 0f), go.Transform.Forward);
        Assert.Equal(45f, Vec3.Angle(Vec3.up, go.Transform.Up), 1);
        Assert.Equal(0f, Vec3.Dot(go.Transform.Up, Vec3.right), 3);
    }
}
