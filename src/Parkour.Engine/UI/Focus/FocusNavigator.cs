using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;
using Parkour.Engine.UI.Screens;

namespace Parkour.Engine.UI.Focus;

/// <summary>
/// Menus without a pointer: the arrows, WASD, the d-pad or the stick move a visible focus between the
/// clickable buttons of the top screen of the <see cref="ScreenStack"/>, Submit presses it, Cancel presses the
/// screen's back button. Times are real time, so a paused game's panel answers too. A screen that opens takes
/// no input in its first frame, so the press that opened it does not also act inside it. A screen that comes
/// back to the top gets back the focus it had.
/// </summary>
public sealed class FocusNavigator : Component
{
    public const float Threshold = 0.5f;
    public const float RepeatDelay = 0.4f;
    public const float RepeatInterval = 0.15f;
    public const string HighlightName = "Focus";

    public Color HighlightColor { get; set; } = new(1f, 0.88f, 0.45f);
    public float HighlightWidth { get; set; } = 5f;

    private readonly List<UIButton> m_Buttons = new();
    private Screen? m_Scope;
    private UIButton? m_Focused;
    private GameObject? m_Highlight;
    private (int x, int y) m_HeldStep;
    private Vec2? m_LastFocusCentre;
    // A direction already held when the panel opened (running right into the game-over screen) waits for a release.
    private bool m_WaitForRelease;
    private float m_NextRepeat;

    public Screen? Scope => m_Scope;
    public UIButton? Focused => m_Focused;

    protected internal override void Update()
    {
        Screen? scope = ScreenStack.Of(Runtime).Top;
        bool opened = scope != m_Scope;
        if (opened)
        {
            m_Scope = scope;
            m_Focused = null;
        }
        if (scope == null || !CollectButtons(scope))
        {
            ShowHighlight(null);
            return;
        }
        if (m_Focused == null || !m_Buttons.Contains(m_Focused))
        {
            // A button that went away (a "Buy" that became "Select") hands the focus to the one nearest it.
            if (!opened && m_LastFocusCentre.HasValue) m_Focused = Nearest(m_LastFocusCentre.Value);
            else if (scope.LastFocused != null && m_Buttons.Contains(scope.LastFocused)) m_Focused = scope.LastFocused;
            else m_Focused = scope.FirstSelected != null && m_Buttons.Contains(scope.FirstSelected) ? scope.FirstSelected : m_Buttons[0];
        }

        (int x, int y) step = ReadStep(opened);
        if (!opened)
        {
            if (step != (0, 0)) m_Focused = Neighbour(m_Focused, step) ?? m_Focused;
            if (MenuInput.SubmitDown(Runtime)) m_Focused.Click();
            else if (MenuInput.CancelDown(Runtime)) ScreenStack.Of(Runtime).Back();
        }
        // Kept on the screen, so that it is focused again when the screen is back on top.
        scope.LastFocused = m_Focused;
        if (m_Focused.IsClickable) m_LastFocusCentre = CentreOf(m_Focused);
        ShowHighlight(m_Focused.IsClickable ? m_Focused : null);
    }

    /// <summary>Puts the focus on a button of the open panel; false when it is not one of them.</summary>
    public bool Focus(UIButton button)
    {
        if (m_Scope == null || !CollectButtons(m_Scope) || !m_Buttons.Contains(button)) return false;
        m_Focused = button;
        return true;
    }

    /// <summary>The clickable buttons of the open panel, as of the last frame.</summary>
    public IReadOnlyList<UIButton> Buttons => m_Buttons;

    private static Vec2 CentreOf(UIButton b) => RectOf(b).center;

    private UIButton Nearest(Vec2 point)
    {
        UIButton best = m_Buttons[0];
        float bestDistance = float.MaxValue;
        foreach (UIButton b in m_Buttons)
        {
            float d = (CentreOf(b) - point).sqrMagnitude;
            if (d < bestDistance)
            {
                bestDistance = d;
                best = b;
            }
        }
        return best;
    }

    /// <summary>Moves the focus one button in a direction (+y up), as the stick would; false when none lies there.</summary>
    public bool Move(int x, int y)
    {
        if (m_Focused == null || m_Scope == null || !CollectButtons(m_Scope)) return false;
        UIButton? next = Neighbour(m_Focused, (x, y));
        if (next == null) return false;
        m_Focused = next;
        return true;
    }

    // The screen's own clickable buttons; those of a screen inside it belong to that screen.
    private bool CollectButtons(Screen scope)
    {
        m_Buttons.Clear();
        scope.GameObject.GetComponentsInChildren(m_Buttons);
        int kept = 0;
        for (int i = 0; i < m_Buttons.Count; i++)
        {
            UIButton b = m_Buttons[i];
            if (b.IsClickable && b.GetComponentInParent<Screen>() == scope) m_Buttons[kept++] = b;
        }
        m_Buttons.RemoveRange(kept, m_Buttons.Count - kept);
        return kept > 0;
    }

    private (int x, int y) ReadStep(bool opened)
    {
        Vec2 d = MenuInput.Direction(Runtime);
        (int x, int y) held = (0, 0);
        if (MathF.Abs(d.x) >= MathF.Abs(d.y) && MathF.Abs(d.x) > Threshold) held = (MathF.Sign(d.x), 0);
        else if (MathF.Abs(d.y) > Threshold) held = (0, MathF.Sign(d.y));

        float now = Clock.RealTime;
        (int x, int y) step = (0, 0);
        if (opened) m_WaitForRelease = held != (0, 0);
        else if (m_WaitForRelease && held != m_HeldStep) m_WaitForRelease = false;
        if (m_WaitForRelease)
        {
            m_HeldStep = held;
            return (0, 0);
        }
        if (held != m_HeldStep)
        {
            step = held;
            m_NextRepeat = now + RepeatDelay;
        }
        else if (held != (0, 0) && now >= m_NextRepeat)
        {
            step = held;
            m_NextRepeat = now + RepeatInterval;
        }
        m_HeldStep = held;
        return opened ? (0, 0) : step;
    }

    // The nearest button that way: one in line with this one (overlapping it across the move) before any
    // off to the side, and among those off to the side the one least so.
    private UIButton? Neighbour(UIButton from, (int x, int y) step)
    {
        Vec2 dir = new(step.x, -step.y); // screen y grows downward
        UIRectangle origin = RectOf(from);
        UIButton? best = null;
        float bestScore = float.MaxValue;
        foreach (UIButton b in m_Buttons)
        {
            if (b == from) continue;
            UIRectangle r = RectOf(b);
            Vec2 delta = r.center - origin.center;
            float along = delta.x * dir.x + delta.y * dir.y;
            if (along <= 1f) continue;
            float across = MathF.Abs(delta.x * dir.y - delta.y * dir.x);
            float halfSpans = step.x != 0 ? (origin.height + r.height) * 0.5f : (origin.width + r.width) * 0.5f;
            float score = across < halfSpans ? along : OffLinePenalty + along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        return best;
    }

    private const float OffLinePenalty = 100000f;

    private static UIRectangle RectOf(UIButton b) => UILayout.RectOf(b.GameObject, UILayout.ReferenceSize);

    private void ShowHighlight(UIButton? button)
    {
        if (button == null)
        {
            if (m_Highlight.IsAlive()) m_Highlight!.SetActive(false);
            return;
        }
        if (!m_Highlight.IsAlive()) m_Highlight = MakeHighlight(button);
        else if (m_Highlight!.Transform.Parent != button.Transform) m_Highlight.Transform.SetParent(button.Transform, false);
        m_Highlight.SetActive(true);
        UIPanel ring = m_Highlight.GetComponent<UIPanel>()!;
        ring.CornerRadius = (button.GetComponent<UIPanel>()?.CornerRadius ?? 0f) + HighlightWidth;
        ring.OutlineColor = HighlightColor;
    }

    private GameObject MakeHighlight(UIButton button)
    {
        // A ring just outside the button, drawn over it and deaf to the pointer.
        GameObject go = Runtime.CreateObject(HighlightName, button.Transform);
        UIRect rect = go.AddComponent<UIRect>();
        rect.AnchorMin = new Vec2(0f, 0f);
        rect.AnchorMax = new Vec2(1f, 1f);
        rect.Size = new Vec2(HighlightWidth * 3f, HighlightWidth * 3f);
        UIPanel ring = go.AddComponent<UIPanel>();
        ring.Color = Color.clear;
        ring.OutlineWidth = HighlightWidth;
        ring.RaycastTarget = false;
        return go;
    }
}
