using Parkour.Engine.Scene;

namespace Parkour.Engine.UI.Screens;

/// <summary>
/// A panel that opens on the <see cref="ScreenStack"/>: it goes on top when its object becomes active and leaves
/// the stack when it is hidden or destroyed. The top screen's buttons take keyboard and pad focus; going back
/// presses its <see cref="BackButton"/>. A screen that <see cref="HidesBelow"/> takes the place of the ones
/// under it (a menu panel), one that does not is drawn over them (a question, an advertisement).
/// </summary>
public sealed class Screen : Component
{
    /// <summary>The button focused when the screen opens; null: the first button on it.</summary>
    public UIButton? FirstSelected { get; set; }

    /// <summary>The button that going back presses ("Back", "Resume", "Menu"); null: going back does nothing here.</summary>
    public UIButton? BackButton { get; set; }

    /// <summary>The screens below are hidden while this one is open, and shown again when it closes.</summary>
    public bool HidesBelow { get; set; }

    /// <summary>The button that had the focus when the screen was last on top: it gets it back when the screen is.</summary>
    public UIButton? LastFocused { get; set; }

    /// <summary>Hidden because a screen above took its place; it is still open.</summary>
    public bool IsCovered { get; internal set; }

    public bool IsOpen => ScreenStack.Of(Runtime).Contains(this);

    protected internal override void OnEnable()
    {
        if (!IsCovered) ScreenStack.Of(Runtime).Opened(this);
    }

    protected internal override void OnDisable()
    {
        if (!IsCovered) ScreenStack.Of(Runtime).Closed(this);
    }

    /// <summary>Opens the screen on top of the others (a button's click can call it).</summary>
    public void Open() => ScreenStack.Of(Runtime).Open(this);

    /// <summary>Closes the screen and every screen opened over it.</summary>
    public void Close() => ScreenStack.Of(Runtime).Close(this);
}
