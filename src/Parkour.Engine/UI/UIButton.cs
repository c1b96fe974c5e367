using Parkour.Engine.Core;
using Parkour.Engine.Scene;

namespace Parkour.Engine.UI;

/// <summary>
/// A clickable area: the graphics on its object (a panel or an image, usually with a text child) show it,
/// a press and release over it calls <see cref="onClick"/>. Pointers mark it hovered or pressed so it can
/// be drawn lighter or darker.
/// </summary>
public sealed class UIButton : Component
{
    public GameEvent onClick = new();

    /// <summary>A button that is not interactable is drawn dimmed and ignores clicks.</summary>
    public bool Interactable { get; set; } = true;

    public bool IsHovered { get; set; }
    public bool IsPressed { get; set; }

    public bool IsClickable => IsActiveAndEnabled && Interactable;

    /// <summary>Calls the click listeners when the button can be clicked; a failing listener is logged, not thrown.</summary>
    public bool Click()
    {
        if (!IsClickable) return false;
        try { onClick.Invoke(); }
        catch (Exception e)
        {
            Log.Error($"Click on {Name} failed: {e.GetType().Name}: {e.Message}");
        }
        Runtime.OnButtonClicked(this);
        return true;
    }

    /// <summary>The first active, clickable button whose object has the name, in creation order; null when none.</summary>
    public static UIButton? FindClickable(Runtime runtime, string objectName)
    {
        foreach (UIButton b in runtime.Registry<UIButton>())
            if (b.IsClickable && b.GameObject.Name == objectName) return b;
        return null;
    }
}
