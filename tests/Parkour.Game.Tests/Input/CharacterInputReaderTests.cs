using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;
using Parkour.Game.Input;
using Parkour.Game.Tests.Control;

namespace Parkour.Game.Tests.Input;

/// <summary>The player's polling of the on-screen controls, and what the race-track triggers do to a bot.</summary>
public class CharacterInputReaderTests
{
    /// <summary>
    /// Left adds -1 and Right adds 1 to the axis. Right with a full axis makes 2, which is limited
    /// to 1; Left with 0.5 gives -0.5.
    /// </summary>
    [Theory]
    [InlineData(true, true, 0f, 0f)]
    [InlineData(false, true, 1f, 1f)] // the Right key feeds both: still one full deflection
    [InlineData(true, false, 0.5f, -0.5f)]
    public void The_player_stick_adds_the_left_and_right_buttons_to_the_axis(bool left, bool right, float axis, float expected)
    {
        var rig = new RunnerRig(Vec3.zero);
        if (left) rig.Pad.Hold("Left");
        if (right) rig.Pad.Hold("Right");
        rig.Pad.Horizontal = axis;

        rig.Frames();

        Assert.Equal(new Vec2(expected, 0f), rig.Reader.getInput());
        Assert.True(rig.Controller.GetInputMovement().magnitude <= 1f);
    }

    // The S key reaches this button through the binding table, as every key does.
    [Fact]
    public void The_crouch_button_crouches()
    {
        var rig = new RunnerRig(Vec3.zero);
        rig.Pad.Hold("Crouch");

        rig.Frames();

        Assert.True(rig.Reader.crounch);
        Assert.True(rig.Reader.getButton("Crouch"));
        Assert.False(rig.Reader.getButton("Jump"));
    }

    [Fact]
    public void Before_the_start_a_bot_in_a_direction_trigger_still_reads_zero()
    {
        var rig = new RunnerRig(Vec3.zero, bot: true);
        // The rig's bot has to be put back to not started for this case.
        rig.Reader.started = false;

        rig.Reader.setDirectionInput(new Vec2(1f, 0f));

        // The write is dropped on arrival, so nothing is left over to take effect at the start.
        Assert.Equal(Vec2.zero, rig.Reader.directionInput);
        Assert.Equal(Vec2.zero, rig.Reader.getInput());
    }

    [Fact]
    public void Bot_writes_are_ignored_on_the_player()
    {
        var rig = new RunnerRig(Vec3.zero);
        rig.Frames();

        rig.Reader.setDirectionInput(new Vec2(1f, 0f));
        rig.Reader.setCrouch(true);
        rig.Reader.setJumpInput(0f, 0f, 7);

        Assert.Equal(Vec2.zero, rig.Reader.directionInput);
        Assert.False(rig.Reader.crounch);
        // The jump request is not even noted under its id.
        Assert.Empty(rig.Reader.idsJump);
    }

    [Fact]
    public void A_bot_staying_one_second_in_a_jump_trigger_presses_four_times()
    {
        var rig = new RunnerRig(Vec3.zero, bot: true);
        var probe = ButtonProbe.On(rig.Runner, "Jump");
        var trigger = rig.Runner.AddComponent<JumpTriggerStay>();
        rig.Frames();

        trigger.Inside = true;
        rig.Frames(50); // one second of steps inside the volume
        trigger.Inside = false;
        rig.Frames(10);

        // Requests arrive on all 50 steps, but presses come 15 steps apart: at 0, 15, 30 and 45
        // after the first. The ten steps outside add none.
        Assert.Equal(4, probe.Presses);
        // Between requests the flag stays held, so the bot's jumps are never cut short.
        Assert.True(rig.Reader.jump);
    }

    [Fact]
    public void A_bot_held_in_a_jump_trigger_presses_every_fifteen_steps_however_long_it_stays()
    {
        var rig = new RunnerRig(Vec3.zero, bot: true);
        var probe = ButtonProbe.On(rig.Runner, "Jump");
        var trigger = rig.Runner.AddComponent<JumpTriggerStay>();
        rig.Frames();

        trigger.Inside = true;
        rig.Frames(600); // twelve seconds, so the repeats fall at many different clock values

        // The probe adds one entry per step, so an index in its list serves as a step number.
        List<int> pressSteps = probe.Steps.Select((s, i) => (s, i)).Where(p => p.s.justPressed).Select(p => p.i).ToList();
        // 600 steps at one press every 15.
        Assert.Equal(40, pressSteps.Count);
        // Pairs each press with the one after it. Exact gaps show that rounding of the clock does
        // not shift a repeat by a step.
        Assert.All(pressSteps.Zip(pressSteps.Skip(1), (a, b) => b - a), gap => Assert.Equal(15, gap)); // 0.3 s
    }

    [Fact]
    public void Leaving_a_jump_trigger_and_entering_again_presses_at_once()
    {
        var rig = new RunnerRig(Vec3.zero, bot: true);
        var probe = ButtonProbe.On(rig.Runner, "Jump");
        rig.Frames();

        rig.Reader.setJumpInput(0f, 0f, 3);
        rig.Frames(8);
        Assert.Equal(1, probe.Presses);

        // Eight steps are less than the repeat gap of 15, so the second request counts at once
        // because the id was removed first.
        rig.Reader.removeJumpId(3);
        rig.Reader.setJumpInput(0f, 0f, 3);
        rig.Frames(8);
        Assert.Equal(2, probe.Presses);
    }

    [Fact]
    public void A_bot_starts_after_a_short_reaction_and_stops_a_little_after_the_finish()
    {
        var rig = new RunnerRig(Vec3.zero, bot: true);
        rig.Reader.started = false;

        rig.Reader.setStarted();
        // No frame has run yet, so the bot is still waiting out its reaction time.
        Assert.False(rig.Reader.started);
        rig.Frames(7); // 0.14 s
        Assert.True(rig.Reader.started);

        rig.Reader.finishRace();
        rig.Frames(4); // 0.08 s: never this soon
        Assert.True(rig.Reader.started);
        // The stop falls somewhere between 0.08 s and 0.64 s after the finish, so the test pins
        // the limits and not the moment.
        rig.Frames(28); // 0.64 s in all
        Assert.False(rig.Reader.started);
    }

    [Fact]
    public void The_player_starts_at_once()
    {
        var rig = new RunnerRig(Vec3.zero);
        rig.Reader.started = false;
        rig.Reader.setStarted();
        // No frame is run in between, so the player has no reaction delay.
        Assert.True(rig.Reader.started);
    }

    /// <summary>Stands for a jump trigger volume: asks for a jump on every step while the bot is inside.</summary>
    [ExecutionOrder(ExecutionOrders.LevelObject)]
    private sealed class JumpTriggerStay : Component
    {
        public bool Inside;
        /// <summary>
        /// Remembers the last step, so that leaving is reported once, on the first step outside.
        /// </summary>
        private bool m_WasInside;

        protected override void FixedUpdate()
        {
            var reader = GetComponent<CharacterInputReader>()!;
            // The id must match the one given to removeJumpId below, or leaving would not clear
            // the request.
            if (Inside) reader.setJumpInput(0f, 0f, 11);
            else if (m_WasInside) reader.removeJumpId(11);
            m_WasInside = Inside;
        }
    }
}
