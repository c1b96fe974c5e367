using Parkour.Engine.Core;
using Parkour.Engine.Scene;

namespace Parkour.Engine.UI;

/// <summary>
/// An on-screen button of the controls kit ("Left", "Right", "Jump", "Crouch"): held while a finger or the
/// mouse is pressed on it. It needs a graphic on its object to be touched.
/// </summary>
public sealed class OnScreenButton : Component
{
    public string m_ButtonName = "Jump";

    /// <summary>Set by the user interface's pointer step each frame.</summary>
    public bool IsHeld { get; set; }

    protected internal override void Awake() => Runtime.Controls.RegisterVirtualButton(m_ButtonName);
}

/// <summary>
/// On-screen controls that stay out of sight until a finger or the mouse presses one of them: keyboard and pad
/// players never see them, a touch player sees them from the first touch on. Put on the kit's root.
/// </summary>
public sealed class ShowWhenTouched : Component
{
    public bool Revealed { get; private set; }

    protected internal override void Start() => Show(Revealed);

    /// <summary>A press landed on one of the controls: show them all from now on.</summary>
    public void Reveal()
    {
        if (Revealed) return;
        Revealed = true;
        Show(true);
    }

    private void Show(bool shown)
    {
        foreach (UIGraphic g in GetComponentsInChildren<UIGraphic>(true)) g.Hidden = !shown;
    }
}

/// <summary>
/// An on-screen stick for one axis (normally "Horizontal"): the finger's offset from the centre across half
/// the rectangle's width gives −1…1.
/// </summary>
public sealed class OnScreenStick : Component
{
    public string m_AxisName = "Horizontal";

    /// <summary>Set by the user interface's pointer step each frame; 0 when untouched.</summary>
    public float Value { get; set; }
}
