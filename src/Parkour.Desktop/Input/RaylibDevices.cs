using System.Numerics;
using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.UI;
using Raylib_cs;
using RKey = Raylib_cs.KeyboardKey;

namespace Parkour.Desktop.Input;

/// <summary>The keyboard: reports which of the keys the bound table cares about are down (asked afresh, so a rebinding counts at once).</summary>
internal sealed class KeyboardSource(ControlMixer mixer) : IControlSource
{
    public void Read(Runtime runtime, ControlFrame frame)
    {
        // By index: a foreach over the list would make an enumerator every frame.
        IReadOnlyList<RKey> keys = mixer.WatchedKeys;
        for (int i = 0; i < keys.Count; i++)
            if (Raylib.IsKeyDown(keys[i])) frame.HoldKey(keys[i]);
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

/// <summary>The mouse and touch points, in window pixels: touches, or the mouse while its button is down.</summary>
internal sealed class PointerSource : IControlSource
{
    public void Read(Runtime runtime, ControlFrame frame)
    {
        PointerState pointer = frame.Pointer;
        Vector2 mouse = Raylib.GetMousePosition();
        pointer.Report(new Vec2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), new Vec2(mouse.X, mouse.Y));
        int touches = Raylib.GetTouchPointCount();
        for (int i = 0; i < touches; i++)
        {
            Vector2 t = Raylib.GetTouchPosition(i);
            pointer.Press(new Vec2(t.X, t.Y));
        }
        if (touches == 0 && Raylib.IsMouseButtonDown(MouseButton.Left)) pointer.Press(new Vec2(mouse.X, mouse.Y));
    }
}
