using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;

namespace Parkour.Engine.UI;

/// <summary>A screen rectangle in reference pixels: origin top-left, +y down.</summary>
public readonly record struct UIRectangle(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public Vec2 center => new(x + width * 0.5f, y + height * 0.5f);

    public bool Contains(Vec2 p) => p.x >= x && p.x <= xMax && p.y >= y && p.y <= yMax;
}

/// <summary>
/// Places a UI element inside its parent's rectangle, in reference pixels (1280×720, origin top-left, +y down).
/// The anchors are fractions of the parent (0,0 top-left, 1,1 bottom-right); equal anchors pin the element to a
/// point, different ones stretch it. <see cref="Position"/> moves the pivot away from the anchor point and
/// <see cref="Size"/> is the size beyond the anchored span. An element without a UIRect fills its parent.
/// </summary>
public sealed class UIRect : Component
{
    public Vec2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vec2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vec2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vec2 Position { get; set; }
    public Vec2 Size { get; set; } = new(100f, 100f);

    /// <summary>Pins both anchors to one point of the parent.</summary>
    public Vec2 Anchor
    {
        get => AnchorMin;
        set { AnchorMin = value; AnchorMax = value; }
    }

    public UIRectangle Resolve(UIRectangle parent)
    {
        float ax0 = parent.x + parent.width * AnchorMin.x, ay0 = parent.y + parent.height * AnchorMin.y;
        float ax1 = parent.x + parent.width * AnchorMax.x, ay1 = parent.y + parent.height * AnchorMax.y;
        float w = ax1 - ax0 + Size.x, h = ay1 - ay0 + Size.y;
        float px = ax0 + (ax1 - ax0) * Pivot.x + Position.x;
        float py = ay0 + (ay1 - ay0) * Pivot.y + Position.y;
        return new UIRectangle(px - w * Pivot.x, py - h * Pivot.y, w, h);
    }
}
