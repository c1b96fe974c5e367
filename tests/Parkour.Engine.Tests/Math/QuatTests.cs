/*
 * Pins down the conventions of the maths types with small cases that can be worked out by hand:
 * rotations first, then vectors, then curves and gradients. Results that go through trigonometry
 * are compared within a tolerance, through Near or a number of decimals. The exception is the
 * Euler test against three axis turns, which compares bit patterns. Angles are in degrees
 * throughout.
 */
using Parkour.Engine.Numerics;

namespace Parkour.Engine.Tests.Math;

public class QuatTests
{
    /// <summary>
    /// Measures the length of the difference, so one tolerance covers all three axes together.
    /// </summary>
    private static void Near(Vec3 expected, Vec3 actual, float tol = 1e-4f)
        => Assert.True((expected - actual).magnitude < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 0, 90, 0, 1, 0)]   // z turn: right becomes up
    [InlineData(0, 90, 0, 0, 0, -1)]  // y turn: right goes out of the screen
    [InlineData(90, 0, 0, 1, 0, 0)]   // x turn leaves right alone
    public void Euler_turns_right_axis(float ex, float ey, float ez, float rx, float ry, float rz)
        => Near(new Vec3(rx, ry, rz), Quat.Euler(ex, ey, ez) * Vec3.right);

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 45, 270)]
    [InlineData(0, 0, 359)]
    [InlineData(80, 190, 5)]
    public void Euler_angles_read_back_normalised(float x, float y, float z)
    {
        // Different triples of angles can describe the same rotation, so the test compares the
        // rotations built from them, not the angles one by one.
        Vec3 e = Quat.Euler(x, y, z).eulerAngles;
        Assert.InRange(e.x, 0f, 360f);
        Assert.InRange(e.y, 0f, 360f);
        Assert.InRange(e.z, 0f, 360f);
        Assert.True(Quat.Angle(Quat.Euler(e), Quat.Euler(x, y, z)) < 0.05f);
    }

    // Poses are rebuilt from Euler angles every frame; the result must be the three axis turns bit for bit
    // (signed zeros included), or replays would drift from what they were.
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(-0f, 10f, -0f)]
    [InlineData(0f, 0f, -37.5f)]
    [InlineData(12.25f, -0f, 181f)]
    [InlineData(-90f, 45f, 0f)]
    [InlineData(1e-30f, -1e-30f, 720f)]
    public void Euler_is_exactly_the_three_axis_turns(float x, float y, float z)
    {
        // The rightmost factor acts on a vector first: the z turn, then x, then y. Another order
        // would give other rotations.
        Quat expected = Quat.AngleAxis(y, Vec3.up) * Quat.AngleAxis(x, Vec3.right) * Quat.AngleAxis(z, Vec3.forward);
        Quat q = Quat.Euler(x, y, z);
        Assert.Equal(
            new[] { expected.x, expected.y, expected.z, expected.w }.Select(BitConverter.SingleToInt32Bits),
            new[] { q.x, q.y, q.z, q.w }.Select(BitConverter.SingleToInt32Bits));
    }

    /// <summary>
    /// Angles read back from 0 upwards, so -30 comes out as -30 + 360 = 330.
    /// </summary>
    [Fact]
    public void Negative_angle_reads_back_above_180()
        => Assert.Equal(330f, Quat.Euler(0, 0, -30).eulerAngles.z, 2);

    [Fact]
    public void From_to_rotation_handles_opposite_vectors()
    {
        // Opposite vectors have a zero cross product, which gives no axis to turn about, so this
        // case needs an axis from elsewhere. Any one at right angles will do, and only the turned
        // vector is checked.
        Near(Vec3.down, Quat.FromToRotation(Vec3.up, Vec3.down) * Vec3.up);
        // The target has length 3: only the directions count.
        Near(new Vec3(0, 1, 0), Quat.FromToRotation(Vec3.right, new Vec3(0, 3, 0)) * Vec3.right);
    }

    [Fact]
    public void Look_rotation_points_forward_with_up_hint()
    {
        // Here the hint is at right angles to the forward direction, so both can be met exactly.
        Quat q = Quat.LookRotation(Vec3.right, Vec3.up);
        Near(Vec3.right, q * Vec3.forward);
        Near(Vec3.up, q * Vec3.up);
    }

    [Fact]
    public void Slerp_and_rotate_towards_stop_at_target()
    {
        Quat a = Quat.identity, b = Quat.Euler(0, 0, 90);
        // Halfway along 90 degrees is 45; RotateTowards takes its step in degrees, and a step of
        // 500 is cut to the 90 that are left.
        Assert.Equal(45f, Quat.Angle(a, Quat.Slerp(a, b, 0.5f)), 2);
        Assert.Equal(10f, Quat.Angle(a, Quat.RotateTowards(a, b, 10f)), 2);
        Assert.True(Quat.RotateTowards(a, b, 500f) == b);
    }

    [Fact]
    public void Inverse_undoes_rotation()
    {
        Quat q = Quat.Euler(12, 34, 56);
        Near(new Vec3(1, 2, 3), Quat.Inverse(q) * (q * new Vec3(1, 2, 3)));
    }
}

public class VectorTests
{
    [Fact]
    public void Equality_is_approximate()
    {
        Assert.True(new Vec3(1, 2, 3) == new Vec3(1, 2, 3.000001f));
        Assert.False(new Vec3(1, 2, 3) == new Vec3(1, 2, 3.001f));
        // For Vec2 the limit lies between 9e-6 and 2e-5. Code that compares vectors with == cannot
        // see a smaller move.
        Assert.True(new Vec2(0, 0) == new Vec2(9e-6f, 0));
        Assert.False(new Vec2(0, 0) == new Vec2(2e-5f, 0));
    }

    [Fact]
    public void Move_towards_never_overshoots()
    {
        Assert.Equal(new Vec3(1, 0, 0), Vec3.MoveTowards(Vec3.zero, new Vec3(10, 0, 0), 1f));
        Assert.Equal(new Vec3(0.5f, 0, 0), Vec3.MoveTowards(Vec3.zero, new Vec3(0.5f, 0, 0), 1f));
        // 340 lies 30 below 10, so a step of 20 gives 10 - 20 = -10; the result is not wrapped to
        // 350.
        Assert.Equal(-10f, GameMath.MoveTowardsAngle(10f, 340f, 20f), 3); // the short way round, through 0
    }

    /// <summary>
    /// Zero has no direction, and dividing by its length would give NaN.
    /// </summary>
    [Fact]
    public void Normalizing_zero_gives_zero() => Assert.Equal(Vec3.zero, Vec3.zero.normalized);

    /// <summary>
    /// Counter-clockwise about the axis is positive. The last vector lies just above the negative x
    /// axis, about 179.994 degrees away, which keeps the sign clear and rounds to 180.0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 90f)]
    [InlineData(0f, -1f, -90f)]
    [InlineData(-1f, 0.0001f, 180f)]
    public void Signed_angle_about_z(float tx, float ty, float expected)
        => Assert.Equal(expected, Vec3.SignedAngle(Vec3.right, new Vec3(tx, ty, 0), Vec3.forward), 1);
}

public class CurveTests
{
    /// <summary>
    /// At 2.5 the third pass runs forwards again, so Loop and PingPong agree on 0.5. Only 1.25, on
    /// the second pass, tells them apart: Loop starts over at 0.25, PingPong runs back to 0.75.
    /// </summary>
    [Theory]
    [InlineData(CurveWrap.Clamp, 2.5f, 1f)]
    [InlineData(CurveWrap.Loop, 2.5f, 0.5f)]
    [InlineData(CurveWrap.PingPong, 2.5f, 0.5f)]
    [InlineData(CurveWrap.PingPong, 1.25f, 0.75f)]
    [InlineData(CurveWrap.Loop, 1.25f, 0.25f)]
    public void Linear_curve_wraps_after_end(CurveWrap wrap, float t, float expected)
    {
        Curve c = Curve.Linear(0, 0, 1, 1);
        c.postWrap = wrap;
        Assert.Equal(expected, c.Evaluate(t), 3);
    }

    [Fact]
    public void Clamp_before_start_and_ease_between_keys()
    {
        Curve c = Curve.EaseInOut(0, 0, 2, 10);
        Assert.Equal(0f, c.Evaluate(-1f), 3);
        Assert.Equal(5f, c.Evaluate(1f), 3);
        // A straight line from 0 to 10 over 2 seconds would already be at 1 here.
        Assert.True(c.Evaluate(0.2f) < 1f); // flat tangents start slowly
    }

    [Fact]
    public void Gradient_blends_colour_and_alpha_separately()
    {
        // The alpha keys end at 0.5 and the colour keys at 1, so at 0.25 the colour is a quarter
        // of the way and alpha half. Past its last key alpha stays at 0.
        var g = new Gradient([new Gradient.ColorKey(0, Color.black), new Gradient.ColorKey(1, Color.white)],
                             [new Gradient.AlphaKey(0, 1), new Gradient.AlphaKey(0.5f, 0)]);
        Color c = g.Evaluate(0.25f);
        Assert.Equal(0.25f, c.r, 3);
        Assert.Equal(0.5f, c.a, 3);
        Assert.Equal(0f, g.Evaluate(0.9f).a, 3);
    }
}
