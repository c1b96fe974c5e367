namespace Parkour.Engine;

/// <summary>
/// The menu controls as the engine's named buttons give them. The named controls "Submit", "Cancel" and
/// "Pause" are read wherever a device sets them; until then the plain keys and buttons stand in:
/// Enter or Space (pad A) press, Escape (pad Start) or pad B go back, Escape (pad Start) pauses.
/// </summary>
public static class MenuInput
{
    public const string Submit = "Submit";
    public const string Cancel = "Cancel";
    public const string Pause = "Pause";

    // The engine's buttons the devices already set for the keys and pad buttons above.
    private const string JumpButton = "Jump";
    private const string EscapeButton = "Escape";
    private const string PadBackButton = "Crouch";

    public static bool SubmitDown(Runtime rt)
        => Down(rt, Submit) || rt.Input.GetKeyDown(Key.Enter) || rt.Input.GetButtonDown(JumpButton);

    public static bool CancelDown(Runtime rt)
        => Down(rt, Cancel) || rt.Input.GetButtonDown(EscapeButton) || rt.Input.GetButtonDown(PadBackButton);

    public static bool PauseDown(Runtime rt) => Down(rt, Pause) || rt.Input.GetButtonDown(EscapeButton);

    /// <summary>The menu stick: arrows, WASD, the d-pad and the left stick, each −1…1 (+y up).</summary>
    public static Vec2 Direction(Runtime rt) => new(rt.Input.GetAxis("Horizontal"), rt.Input.GetAxis("Vertical"));

    private static bool Down(Runtime rt, string name) => rt.Input.GetButtonDown(name) || rt.Controls.GetButtonDown(name);
}
