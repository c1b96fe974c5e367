using Parkour.Engine.Core;
using Parkour.Engine.Numerics;

namespace Parkour.Engine.UI.Focus;

/// <summary>
/// The menu controls as devices set them, as named buttons of the engine or of the on-screen kit: "Submit"
/// presses, "Cancel" goes back, "Pause" pauses, and the two axes move the focus. Which keys and pad buttons
/// hold them is the binding table's business; nothing here knows a key.
/// </summary>
public static class MenuInput
{
    public const string Submit = "Submit";
    public const string Cancel = "Cancel";
    public const string Pause = "Pause";
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";

    public static bool SubmitDown(Runtime rt) => Down(rt, Submit);

    public static bool CancelDown(Runtime rt) => Down(rt, Cancel);

    public static bool PauseDown(Runtime rt) => Down(rt, Pause);

    /// <summary>The menu stick: arrows, WASD, the d-pad and the left stick, each −1…1 (+y up).</summary>
    public static Vec2 Direction(Runtime rt) => new(rt.Input.GetAxis(Horizontal), rt.Input.GetAxis(Vertical));

    private static bool Down(Runtime rt, string name) => rt.Input.GetButtonDown(name) || rt.Controls.GetButtonDown(name);
}
