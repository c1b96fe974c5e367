using System.Numerics;
using Parkour.Engine;
using Raylib_cs;
using EKey = Parkour.Engine.Key;
using RKey = Raylib_cs.KeyboardKey;

namespace Parkour.Desktop;

/// <summary>The keyboard: A/D or arrows steer, W/Up, S/Down, Space jumps, Shift sprints, E or K dashes, Escape pauses.</summary>
internal sealed class KeyboardSource : IControlSource
{
    private static readonly (RKey key, GameControl control)[] s_Controls =
    {
        (RKey.A, GameControl.Left), (RKey.Left, GameControl.Left),
        (RKey.D, GameControl.Right), (RKey.Right, GameControl.Right),
        (RKey.W, GameControl.Up), (RKey.Up, GameControl.Up),
        (RKey.S, GameControl.Down), (RKey.Down, GameControl.Down),
        (RKey.Space, GameControl.Jump),
        (RKey.LeftShift, GameControl.Sprint), (RKey.RightShift, GameControl.Sprint),
        (RKey.E, GameControl.Dash), (RKey.K, GameControl.Dash),
        (RKey.Escape, GameControl.Escape),
    };

    private static readonly (RKey key, EKey engineKey)[] s_Keys =
    {
        (RKey.A, EKey.A), (RKey.D, EKey.D), (RKey.S, EKey.S), (RKey.W, EKey.W), (RKey.Space, EKey.Space),
        (RKey.Escape, EKey.Escape), (RKey.LeftShift, EKey.LeftShift), (RKey.Left, EKey.Left), (RKey.Right, EKey.Right),
        (RKey.Up, EKey.Up), (RKey.Down, EKey.Down), (RKey.E, EKey.E), (RKey.F11, EKey.F11), (RKey.Enter, EKey.Enter),
    };

    public void Read(Runtime runtime, ControlFrame frame)
    {
        foreach ((RKey key, GameControl control) in s_Controls)
            if (Raylib.IsKeyDown(key)) frame.Hold(control);
        foreach ((RKey key, EKey engineKey) in s_Keys)
            if (Raylib.IsKeyDown(key)) frame.HoldKey(engineKey);
    }
}

/// <summary>The first gamepad: left stick or d-pad steers, A jumps, B crouches, X dashes, shoulders sprint, Start pauses.</summary>
internal sealed class GamepadSource : IControlSource
{
    private const int Pad = 0;
    private const float DeadZone = 0.2f;

    public void Read(Runtime runtime, ControlFrame frame)
    {
        if (!Raylib.IsGamepadAvailable(Pad)) return;
        float x = Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX);
        float y = -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY);
        if (MathF.Abs(x) > DeadZone) frame.Horizontal += x;
        if (MathF.Abs(y) > DeadZone) frame.Vertical += y;
        Hold(frame, GamepadButton.LeftFaceLeft, GameControl.Left);
        Hold(frame, GamepadButton.LeftFaceRight, GameControl.Right);
        Hold(frame, GamepadButton.LeftFaceUp, GameControl.Up);
        Hold(frame, GamepadButton.LeftFaceDown, GameControl.Down);
        Hold(frame, GamepadButton.RightFaceDown, GameControl.Jump);
        Hold(frame, GamepadButton.RightFaceRight, GameControl.Crouch);
        Hold(frame, GamepadButton.RightFaceLeft, GameControl.Dash);
        Hold(frame, GamepadButton.RightTrigger1, GameControl.Sprint);
        Hold(frame, GamepadButton.LeftTrigger1, GameControl.Sprint);
        Hold(frame, GamepadButton.MiddleRight, GameControl.Escape);
    }

    private static void Hold(ControlFrame frame, GamepadButton button, GameControl control)
    {
        if (Raylib.IsGamepadButtonDown(Pad, button)) frame.Hold(control);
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
