/*
 * Samples one button of a runner on each physics step and keeps the samples in order, so that
 * tests can count edges or inspect a given step.
 */
using Parkour.Engine.Scene;
using Parkour.Game.Input;

namespace Parkour.Game.Tests.Input;

/// <summary>Records a button as each physics step sees it, right after the latch and before the controller.</summary>
[ExecutionOrder(ExecutionOrders.Input + 1)]
internal sealed class ButtonProbe : Component
{
    public ButtonInput? Button;
    public readonly List<(bool pressed, bool justPressed, bool justReleased)> Steps = new();

    public int Presses => Steps.Count(s => s.justPressed);
    public int Releases => Steps.Count(s => s.justReleased);

    protected override void FixedUpdate()
    {
        if (Button != null) Steps.Add((Button.m_IsPressed, Button.m_WasJustPressed, Button.m_WasJustReleased));
    }

    public static ButtonProbe On(GameObject runner, string buttonName)
    {
        var probe = runner.AddComponent<ButtonProbe>();
        // GetButton gives null for a name that is not defined; FixedUpdate then records nothing
        // and both counts stay at 0.
        probe.Button = runner.GetComponent<PlayerInput>()!.GetButton(buttonName);
        return probe;
    }
}
