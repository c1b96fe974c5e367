/*
 * Follows the vertical axis from the scripted pad through the reader to the Move input, and checks
 * that it ends there. The first test compares the reader's value, limited on each axis, with
 * Move's value, limited by length. The second shows that a bot drops the vertical part, and the
 * third runs the same scripted course with and without vertical input and compares the traces.
 */
using Parkour.Engine.Numerics;
using Parkour.Game.Input;
using Parkour.Game.Tests.Control;

namespace Parkour.Game.Tests.Input;

/// <summary>The player's up and down: read from the kit's vertical axis, limited with the horizontal, and ignored by walking and jumping.</summary>
public class VerticalInputTests
{
    [Theory]
    [InlineData(0f, 1f, DirectionInput.Direction.Up)]
    [InlineData(0f, -1f, DirectionInput.Direction.Down)]
    [InlineData(1f, 1f, DirectionInput.Direction.Up)]
    [InlineData(-1f, -0.3f, DirectionInput.Direction.Left)]
    [InlineData(2f, 2f, DirectionInput.Direction.Up)] // keys and stick together: a 45 degree diagonal
    public void The_player_direction_takes_the_vertical_axis_limited_to_one(float horizontal, float vertical, DirectionInput.Direction expected)
    {
        var rig = new RunnerRig(Vec3.zero);
        rig.Pad.Horizontal = horizontal;
        rig.Pad.Vertical = vertical;

        rig.Frames();

        // Only the upper end is capped here because no row goes below -1.
        Assert.Equal(MathF.Min(vertical, 1f), rig.Reader.getInput().y);
        // For (2, 2) the reader must give (1, 1): capping just one axis would tilt the diagonal.
        if (MathF.Abs(horizontal) == MathF.Abs(vertical)) Assert.Equal(rig.Reader.getInput().x, rig.Reader.getInput().y);
        DirectionInput move = rig.Input.GetDirectionInput("Move")!;
        // The small margin allows for rounding when a diagonal such as (1, 1) is scaled down to
        // length 1.
        Assert.True(move.m_ClampedInput.magnitude <= 1f + 1e-5f);
        Assert.Equal(MathF.Sign(vertical), MathF.Sign(move.m_ClampedInput.y));
        Assert.Equal(expected, move.m_Direction);
    }

    [Fact]
    public void A_bot_keeps_a_flat_direction_whatever_a_trigger_asks()
    {
        var rig = new RunnerRig(Vec3.zero, bot: true);
        rig.Pad.Vertical = 1f;
        rig.Frames();

        // The 0.8 is dropped and the pad's vertical 1 is not read either, so y stays 0.
        rig.Reader.setDirectionInput(new Vec2(1f, 0.8f));

        Assert.Equal(new Vec2(1f, 0f), rig.Reader.getInput());
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    [InlineData(0.5f)]
    public void Walking_braking_and_jumping_are_the_same_with_up_or_down_held(float vertical)
    {
        // Each run gets a fresh rig, so the two traces differ only by v. Samples 0 to 19 are the
        // run-up, 20 to 59 follow the jump tap, and 60 to 99 follow the release of Right.
        static List<(Vec3 position, Vec2 velocity)> Run(float v)
        {
            var rig = new RunnerRig(Vec3.zero);
            var trace = new List<(Vec3, Vec2)>();
            rig.Pad.Vertical = v;
            rig.Pad.Hold("Right");
            for (int i = 0; i < 20; i++) { rig.Frames(); trace.Add((rig.Position, rig.Velocity)); }
            rig.TapJump();
            for (int i = 0; i < 40; i++) { rig.Frames(); trace.Add((rig.Position, rig.Velocity)); }
            rig.Pad.Release("Right");
            for (int i = 0; i < 40; i++) { rig.Frames(); trace.Add((rig.Position, rig.Velocity)); }
            return trace;
        }

        var flat = Run(0f);
        var held = Run(vertical);
        Assert.Equal(flat.Count, held.Count);
        // Comparing sample by sample catches a brief difference that has vanished by the end, and
        // the message names the first one.
        for (int i = 0; i < flat.Count; i++)
        {
            Assert.True(flat[i].position == held[i].position, $"step {i}: {flat[i].position} vs {held[i].position}");
            Assert.True(flat[i].velocity == held[i].velocity, $"step {i}: {flat[i].velocity} vs {held[i].velocity}");
        }
    }
}
