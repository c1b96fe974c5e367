/*
 * Checks how a DirectionInput turns a raw stick value into a clamped vector, a direction and
 * threshold answers. The first test builds its own stick and feeds it through Set, so no frame or
 * device takes part. The second follows a value from the scripted pad through a frame to the
 * runner's Move input and on to the controller.
 */
using Parkour.Engine.Numerics;
using Parkour.Game.Input;
using Parkour.Game.Tests.Control;

namespace Parkour.Game.Tests.Input;

/// <summary>Clamping, the four-way direction and the two threshold tests of a stick.</summary>
public class DirectionInputTests
{
    /// <summary>
    /// (0.8, 0.8) has length 1.131, so it is scaled to 0.70711 on both axes, while (2, 0) becomes
    /// (1, 0). With zero input and a zero threshold both tests pass, as 0 &gt;= 0, but the
    /// direction stays Neutral, as 0 &gt; 0 fails.
    /// </summary>
    [Theory]
    // raw x, raw y, threshold, clamped x, clamped y, direction, surpassed, along +x
    [InlineData(0.8f, 0.8f, 0.6f, 0.70711f, 0.70711f, DirectionInput.Direction.Up, true, true)] // ties choose vertical
    [InlineData(0.5f, 0f, 0.6f, 0.5f, 0f, DirectionInput.Direction.Neutral, false, false)]
    [InlineData(0.5f, 0f, 0.5f, 0.5f, 0f, DirectionInput.Direction.Neutral, true, true)] // tests are >=, direction is >
    [InlineData(2f, 0f, 0.6f, 1f, 0f, DirectionInput.Direction.Right, true, true)]
    [InlineData(-0.7f, 0.2f, 0.6f, -0.7f, 0.2f, DirectionInput.Direction.Left, true, false)]
    [InlineData(0.3f, -0.9f, 0.6f, 0.3f, -0.9f, DirectionInput.Direction.Down, true, false)]
    [InlineData(0f, 0f, 0f, 0f, 0f, DirectionInput.Direction.Neutral, true, true)]
    public void A_stick_is_clamped_and_classified(float rx, float ry, float threshold, float cx, float cy,
        DirectionInput.Direction direction, bool surpassed, bool alongRight)
    {
        var rig = new RunnerRig(Vec3.zero);
        var stick = new DirectionInput(rig.Input, "Horizontal", "Vertical", threshold);

        stick.Set(new Vec2(rx, ry));

        Assert.Equal(cx, stick.m_ClampedInput.x, 4);
        Assert.Equal(cy, stick.m_ClampedInput.y, 4);
        Assert.Equal(direction, stick.m_Direction);
        Assert.Equal(surpassed, stick.HasSurpassedThreshold());
        // Sign counts here: (-0.7, 0.2) surpasses 0.6 by its length but points away from +x.
        Assert.Equal(alongRight, stick.IsInThisDirection(Vec2.right));
    }

    [Fact]
    public void Move_reads_zero_and_neutral_until_the_first_frame_and_then_the_readers_stick()
    {
        var rig = new RunnerRig(Vec3.zero);
        DirectionInput move = rig.Input.GetDirectionInput("Move")!;
        rig.Pad.Horizontal = 0.9f;
        // Setting the pad's field changes nothing by itself; the value travels only when a frame
        // polls the device.
        Assert.Equal((Vec2.zero, DirectionInput.Direction.Neutral), (move.m_RawInput, move.m_Direction));

        rig.Frames();

        Assert.Equal(new Vec2(0.9f, 0f), move.m_RawInput);
        Assert.Equal(DirectionInput.Direction.Right, move.m_Direction);
        Assert.Equal(new Vec2(0.9f, 0f), rig.Controller.GetInputMovement());
    }
}
