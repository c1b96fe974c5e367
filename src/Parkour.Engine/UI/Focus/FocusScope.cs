namespace Parkour.Engine;

/// <summary>
/// Marks a panel whose buttons take keyboard and pad focus while it is shown. When several are shown, the
/// one on the highest canvas (then the highest <see cref="Priority"/>, then the latest made) has the focus:
/// a dialog over a panel takes it from the panel.
/// </summary>
public sealed class FocusScope : Component
{
    public int Priority { get; set; }

    /// <summary>The button focused when the panel opens; null: the first button in the panel.</summary>
    public UIButton? FirstSelected { get; set; }

    /// <summary>The button that going back presses (a "Back", "Resume" or "Cancel"); null: going back does nothing.</summary>
    public UIButton? CancelButton { get; set; }

    /// <summary>Its canvas's sort order; a scope off any canvas sorts lowest.</summary>
    public int SortOrder => GetComponentInParent<UICanvas>()?.SortOrder ?? int.MinValue;
}
