/*
 * Drives buttons through scripted devices at chosen frame lengths and checks which physics steps
 * see the press and release edges. In each test a RunnerRig supplies the runner and its pad, a
 * ButtonProbe records the button on every step, and the assertions read the probe's counts or
 * single samples. Frame length matters: frames shorter than a step put several device polls
 * between two steps, longer ones put several steps into one frame. The later tests change the
 * input source from a plain button to an axis, or to both.
 */
using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Platform;
using Parkour.Game.Input;
using Parkour.Game.Tests.Control;

namespace Parkour.Game.Tests.Input;

/// <summary>The frame-to-step latch of buttons: no press lost, none seen twice, whatever the frame rate.</summary>
public class ButtonLatchTests
{
    /// <summary>
    /// Four quarter-step frames make one physics step. The press falls in the first quarter and the
    /// release in the second, so the button is already up when the next step runs, yet that step
    /// must still see it pressed. The 12 frames that follow give three steps: press, release, idle.
    /// </summary>
    [Fact]
    public void A_tap_inside_one_step_arrives_as_a_press_then_a_release_on_two_steps()
    {
        var rig = new RunnerRig(Vec3.zero);
        var probe = ButtonProbe.On(rig.Runner, "Jump");
        const float quarterStep = RunnerRig.Step / 4f;
        rig.Frames(4, quarterStep); // line up just after a step

        rig.Pad.Hold("Jump");
        rig.Frames(1, quarterStep);
        rig.Pad.Release("Jump");
        rig.Frames(1, quarterStep);
        // Counted after the release but before the next step, so index 0 of the later samples is
        // the first step that can see the tap.
        int stepsBefore = probe.Steps.Count;
        rig.Frames(12, quarterStep);

        var after = probe.Steps.Skip(stepsBefore).ToList();
        Assert.Equal((true, true, false), after[0]);
        Assert.Equal((false, false, true), after[1]);
        Assert.Equal((false, false, false), after[2]);
    }

    [Theory]
    [InlineData(0.005f)]
    [InlineData(0.02f)]
    [InlineData(1f / 30f)]
    [InlineData(0.05f)]
    public void Every_press_reaches_exactly_one_step_at_any_frame_rate(float frameSeconds)
    {
        var rig = new RunnerRig(Vec3.zero);
        var probe = ButtonProbe.On(rig.Runner, "Jump");
        // Rounds up so that a phase lasts at least 0.03 s, longer than the 0.02 s step: 0.02 s
        // frames give ceil(1.5) = 2 frames, or 0.04 s, and 0.05 s frames give 1. In the latter
        // case one frame holds several steps, and just one of them may report the press.
        int framesPerPhase = (int)MathF.Ceiling(0.03f / frameSeconds); // each hold and gap spans a step

        for (int press = 0; press < 10; press++)
        {
            rig.Pad.Hold("Jump");
            rig.Frames(framesPerPhase, frameSeconds);
            rig.Pad.Release("Jump");
            rig.Frames(framesPerPhase, frameSeconds);
        }
        // Lets the last release reach a step before the totals are read.
        rig.Frames(3, frameSeconds);

        Assert.Equal(10, probe.Presses);
        Assert.Equal(10, probe.Releases);
        Assert.DoesNotContain(probe.Steps, s => s.justPressed && s.justReleased);
    }

    [Fact]
    public void A_press_held_over_several_frames_between_two_steps_is_one_press()
    {
        var rig = new RunnerRig(Vec3.zero);
        var probe = ButtonProbe.On(rig.Runner, "Jump");
        const float quarterStep = RunnerRig.Step / 4f;
        rig.Frames(4, quarterStep);

        rig.Pad.Hold("Jump");
        // Twenty quarter-step frames cover five steps, so the held button is polled many times but
        // may give only one press edge.
        rig.Frames(20, quarterStep);

        Assert.Equal(1, probe.Presses);
        Assert.True(probe.Steps[^1].pressed);
    }

    [Fact]
    public void A_jump_read_as_an_axis_presses_once_while_the_flag_stays_set_and_releases_once()
    {
        var rig = new RunnerRig(Vec3.zero, inputs: RunnerRig.StandardInputs(ButtonInput.InputSourceType.Axis));
        var probe = ButtonProbe.On(rig.Runner, "Jump");

        rig.Pad.Hold("Jump"); // the player's reader raises its jump flag from the on-screen button
        rig.Frames(10);
        Assert.Equal((1, 0), (probe.Presses, probe.Releases));

        rig.Pad.Release("Jump");
        rig.Frames(10);
        Assert.Equal((1, 1), (probe.Presses, probe.Releases));
    }

    /// <summary>
    /// The jump flag reads as a positive axis value, so a button that recognises only negative
    /// values gets no press.
    /// </summary>
    [Theory]
    [InlineData(ButtonInput.AxisRecognition.PositiveOrNegative, 1)]
    [InlineData(ButtonInput.AxisRecognition.PositiveOnly, 1)]
    [InlineData(ButtonInput.AxisRecognition.NegativeOnly, 0)]
    public void Axis_recognition_decides_which_sign_presses(ButtonInput.AxisRecognition recognition, int expectedPresses)
    {
        InputElement[] inputs = RunnerRig.StandardInputs(ButtonInput.InputSourceType.Axis);
        // Relies on Jump being the second of the standard inputs; if that order changes, this sets
        // the recognition of another element.
        inputs[1].m_AxisRecognition = recognition;
        var rig = new RunnerRig(Vec3.zero, inputs: inputs);
        var probe = ButtonProbe.On(rig.Runner, "Jump");

        rig.Pad.Hold("Jump");
        rig.Frames(5);

        Assert.Equal(expectedPresses, probe.Presses);
    }

    [Fact]
    public void Button_and_axis_takes_presses_from_the_engine_button_as_well()
    {
        InputElement[] inputs =
        [
            .. RunnerRig.StandardInputs(),
            new InputElement
            {
                m_Name = "Sprint", m_InputType = InputElement.InputType.Button,
                m_InputSourceType = ButtonInput.InputSourceType.ButtonAndAxis, m_ButtonName = "Sprint",
            },
        ];
        var rig = new RunnerRig(Vec3.zero, inputs: inputs);
        var probe = ButtonProbe.On(rig.Runner, "Sprint");
        // This device writes the engine's own button, not the on-screen controls that ScriptedPad
        // sets, so the press can arrive only by the button half of ButtonAndAxis.
        var sprintKey = new EngineButtonDevice("Sprint");
        rig.Runtime.Devices.Add(sprintKey);

        sprintKey.Held = true;
        rig.Frames(5);
        sprintKey.Held = false;
        rig.Frames(5);

        Assert.Equal((1, 1), (probe.Presses, probe.Releases));
    }

    private sealed class EngineButtonDevice(string name) : IInputDevice
    {
        public bool Held;
        public void Poll(Runtime runtime) => runtime.Input.SetButton(name, Held);
    }
}
