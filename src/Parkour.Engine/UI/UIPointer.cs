using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;

namespace Parkour.Engine.UI;

/// <summary>
/// What the pointing devices physically hold this frame, in window pixels: every finger or the pressed mouse,
/// and where the mouse is. A device fills it; <see cref="UIPointer"/> works out what it does to the widgets.
/// </summary>
public sealed class PointerState
{
    private readonly List<Vec2> m_Presses = new();

    /// <summary>Points held down: touches, or the mouse while its button is down.</summary>
    public IReadOnlyList<Vec2> Presses => m_Presses;

    /// <summary>Where the mouse is; a release is judged here.</summary>
    public Vec2 Hover { get; set; }

    public Vec2 WindowSize { get; set; }

    /// <summary>Whether a pointing device reported this frame; without one, the widgets are left alone.</summary>
    public bool Reported { get; private set; }

    public void Report(Vec2 windowSize, Vec2 hover)
    {
        Reported = true;
        WindowSize = windowSize;
        Hover = hover;
    }

    public void Press(Vec2 point) => m_Presses.Add(point);

    public void Clear()
    {
        m_Presses.Clear();
        Reported = false;
    }
}

/// <summary>
/// The user interface's pointer step. Every frame it lays the canvases out, then: a press reaches the topmost
/// raycast target under it; on-screen buttons are held while any pointer presses them and sticks follow the
/// pointer on them; a button is clicked when a press that began on it is released over it (a press dragged
/// off and released elsewhere clicks nothing); the button under the mouse is hovered.
/// </summary>
public sealed class UIPointer
{
    private readonly List<UIElement> m_Elements = new();
    private readonly HashSet<string> m_HeldButtons = new();
    private readonly Dictionary<string, float> m_Axes = new();
    private readonly List<OnScreenButton> m_HeldWidgets = new();
    private readonly List<OnScreenStick> m_MovedSticks = new();
    private UIButton? m_PressedButton;
    // The buttons this step drew as hovered and as pressed last frame.
    private UIButton? m_Hovered, m_Shown;
    private bool m_WasDown;
    private Vec2 m_CanvasSize;

    /// <summary>Kit buttons the on-screen buttons hold this frame.</summary>
    public IReadOnlyCollection<string> HeldButtons => m_HeldButtons;

    /// <summary>Kit axes the on-screen sticks move this frame; several pointers on sticks of one axis add up.</summary>
    public IReadOnlyDictionary<string, float> Axes => m_Axes;

    public void Step(Runtime runtime, PointerState state)
    {
        m_HeldButtons.Clear();
        m_Axes.Clear();
        if (!state.Reported) return;

        float scale = UILayout.Scale(state.WindowSize.x, state.WindowSize.y);
        m_CanvasSize = UILayout.CanvasSize(state.WindowSize.x, state.WindowSize.y);
        UILayout.Collect(runtime, m_CanvasSize, m_Elements);

        // Only what this step marked last frame needs letting go: no walk over every widget.
        foreach (OnScreenButton b in m_HeldWidgets) b.IsHeld = false;
        foreach (OnScreenStick s in m_MovedSticks) s.Value = 0f;
        m_HeldWidgets.Clear();
        m_MovedSticks.Clear();
        if (m_Hovered != null) m_Hovered.IsHovered = false;
        if (m_Shown != null) m_Shown.IsPressed = false;
        m_Hovered = m_Shown = null;

        foreach (Vec2 p in state.Presses) Press(p / scale);

        Vec2 hover = state.Hover / scale;
        UIButton? under = UILayout.ButtonAt(m_Elements, hover);
        if (under != null)
        {
            under.IsHovered = true;
            m_Hovered = under;
        }

        bool down = state.Presses.Count > 0;
        UIButton? target = UILayout.ButtonAt(m_Elements, down ? state.Presses[0] / scale : hover);
        if (down && !m_WasDown) m_PressedButton = target;
        if (down && m_PressedButton != null && m_PressedButton == target)
        {
            m_PressedButton.IsPressed = true;
            m_Shown = m_PressedButton;
        }
        if (!down && m_WasDown)
        {
            if (m_PressedButton != null && m_PressedButton == target) m_PressedButton.Click();
            m_PressedButton = null;
        }
        m_WasDown = down;
    }

    private void Press(Vec2 point)
    {
        UIGraphic? hit = UILayout.TargetAt(m_Elements, point);
        if (hit == null) return;
        OnScreenButton? button = hit.GameObject.GetComponentInParent<OnScreenButton>();
        OnScreenStick? stick = hit.GameObject.GetComponentInParent<OnScreenStick>();
        if (button != null || stick != null) hit.GameObject.GetComponentInParent<ShowWhenTouched>()?.Reveal();
        if (button != null && button.IsActiveAndEnabled)
        {
            button.IsHeld = true;
            m_HeldWidgets.Add(button);
            m_HeldButtons.Add(button.m_ButtonName);
        }
        if (stick != null && stick.IsActiveAndEnabled)
        {
            UIRectangle r = RectOf(stick.GameObject);
            float half = MathF.Max(1f, r.width * 0.5f);
            stick.Value = GameMath.Clamp((point.x - r.center.x) / half, -1f, 1f);
            m_MovedSticks.Add(stick);
            m_Axes[stick.m_AxisName] = m_Axes.GetValueOrDefault(stick.m_AxisName) + stick.Value;
        }
    }

    private UIRectangle RectOf(GameObject go)
    {
        foreach (UIElement e in m_Elements)
            if (e.Graphic.GameObject == go) return e.Rect;
        // A stick drawn by its children still spans its own rectangle.
        return UILayout.RectOf(go, m_CanvasSize);
    }
}
