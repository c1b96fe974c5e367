using System.Numerics;
using Parkour.Engine;
using Raylib_cs;
using RKey = Raylib_cs.KeyboardKey;

namespace Parkour.Desktop;

/// <summary>The keyboard: reports which of the keys the binding table and the engine care about are down.</summary>
internal sealed class KeyboardSource(IReadOnlyList<RKey> watched) : IControlSource
{
    public void Read(Runtime runtime, ControlFrame frame)
    {
        foreach (RKey key in watched)
            if (Raylib.IsKeyDown(key)) frame.HoldKey(key);
    }
}

/// <summary>The first gamepad: reports its buttons and axes; the binding table says what they do.</summary>
internal sealed class GamepadSource : IControlSource
{
    private const int Pad = 0;
    private static readonly PadButton[] s_Buttons = Enum.GetValues<PadButton>();
    private static readonly GamepadAxis[] s_Axes = Enum.GetValues<GamepadAxis>();

    public void Read(Runtime runtime, ControlFrame frame)
    {
        if (!Raylib.IsGamepadAvailable(Pad)) return;
        foreach (GamepadAxis axis in s_Axes) frame.MovePadAxis(axis, Raylib.GetGamepadAxisMovement(Pad, axis));
        foreach (PadButton b in s_Buttons)
            if (Raylib.IsGamepadButtonDown(Pad, (GamepadButton)(int)b)) frame.HoldPadButton(b);
    }
}

/// <summary>
/// The mouse and touch points on the user interface. A button is clicked when a press that began on it is
/// released over it; on-screen control buttons are held while any pointer presses them; a stick follows
/// the pointer that holds it.
/// </summary>
internal sealed class PointerSource : IControlSource
{
    private readonly List<UIElement> m_Elements = new();
    private readonly List<Vector2> m_Points = new();
    private UIButton? m_PressedButton;
    private bool m_WasDown;

    public void Read(Runtime runtime, ControlFrame frame)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        float scale = UILayout.Scale(w, h);
        UILayout.Collect(runtime, UILayout.CanvasSize(w, h), m_Elements);

        foreach (OnScreenButton b in runtime.FindObjectsOfType<OnScreenButton>()) b.IsHeld = false;
        foreach (OnScreenStick s in runtime.FindObjectsOfType<OnScreenStick>()) s.Value = 0f;
        foreach (UIButton b in runtime.FindObjectsOfType<UIButton>()) b.IsHovered = b.IsPressed = false;

        // Touch points, or the mouse when there are none.
        m_Points.Clear();
        int touches = Raylib.GetTouchPointCount();
        for (int i = 0; i < touches; i++) m_Points.Add(Raylib.GetTouchPosition(i));
        bool mouseDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (touches == 0 && mouseDown) m_Points.Add(Raylib.GetMousePosition());
        foreach (Vector2 p in m_Points) Press(frame, new Vec2(p.X / scale, p.Y / scale));

        Vector2 mouse = Raylib.GetMousePosition();
        var mouseRef = new Vec2(mouse.X / scale, mouse.Y / scale);
        UIButton? under = UILayout.ButtonAt(m_Elements, mouseRef);
        if (under != null) under.IsHovered = true;

        bool down = m_Points.Count > 0;
        Vec2 first = m_Points.Count > 0 ? new Vec2(m_Points[0].X / scale, m_Points[0].Y / scale) : mouseRef;
        UIButton? target = UILayout.ButtonAt(m_Elements, first);
        if (down && !m_WasDown) m_PressedButton = target;
        if (down && m_PressedButton != null && m_PressedButton == target) m_PressedButton.IsPressed = true;
        if (!down && m_WasDown)
        {
            if (m_PressedButton != null && m_PressedButton == target) m_PressedButton.Click();
            m_PressedButton = null;
        }
        m_WasDown = down;
    }

    private void Press(ControlFrame frame, Vec2 point)
    {
        UIGraphic? hit = UILayout.TargetAt(m_Elements, point);
        if (hit == null) return;
        OnScreenButton? button = hit.GameObject.GetComponentInParent<OnScreenButton>();
        if (button != null && button.IsActiveAndEnabled)
        {
            button.IsHeld = true;
            frame.HoldKitButton(button.m_ButtonName);
        }
        OnScreenStick? stick = hit.GameObject.GetComponentInParent<OnScreenStick>();
        if (stick != null && stick.IsActiveAndEnabled)
        {
            UIRectangle r = RectOf(stick.GameObject);
            float half = MathF.Max(1f, r.width * 0.5f);
            stick.Value = GameMath.Clamp((point.x - r.center.x) / half, -1f, 1f);
            frame.AddKitAxis(stick.m_AxisName, stick.Value);
        }
    }

    private UIRectangle RectOf(GameObject go)
    {
        foreach (UIElement e in m_Elements)
            if (e.Graphic.GameObject == go) return e.Rect;
        return default;
    }
}
