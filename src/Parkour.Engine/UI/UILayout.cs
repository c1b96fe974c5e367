using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;

namespace Parkour.Engine.UI;

/// <summary>A graphic and the rectangle it is drawn in, in reference pixels.</summary>
public readonly record struct UIElement(UIGraphic Graphic, UIRectangle Rect);

/// <summary>
/// Lays out every visible canvas: canvases in sort order (equal orders in creation order), each tree depth
/// first, a parent before its children, so later elements draw over earlier ones. The same order decides
/// which element a pointer touches.
/// </summary>
public static class UILayout
{
    public static readonly Vec2 ReferenceSize = new(UICanvas.ReferenceWidth, UICanvas.ReferenceHeight);

    /// <summary>
    /// Pixels per reference pixel for a window: the reference area fits inside it, and the canvas grows along
    /// the longer side so that edge-anchored elements stay at the window's edges.
    /// </summary>
    public static float Scale(float windowWidth, float windowHeight)
        => MathF.Max(1e-3f, MathF.Min(windowWidth / UICanvas.ReferenceWidth, windowHeight / UICanvas.ReferenceHeight));

    public static Vec2 CanvasSize(float windowWidth, float windowHeight)
    {
        float s = Scale(windowWidth, windowHeight);
        return new Vec2(windowWidth / s, windowHeight / s);
    }

    public static void Collect(Runtime runtime, Vec2 canvasSize, List<UIElement> into)
    {
        into.Clear();
        ComponentRegistry<UICanvas> canvases = runtime.Registry<UICanvas>();
        var full = new UIRectangle(0f, 0f, canvasSize.x, canvasSize.y);
        // Root canvases in sort order, equal orders in creation order: a screen has a handful, so each turn
        // looks for the next one along instead of sorting a list made every frame.
        int lastOrder = int.MinValue, lastIndex = -1;
        while (true)
        {
            UICanvas? next = null;
            int nextIndex = -1, i = -1;
            foreach (UICanvas c in canvases)
            {
                i++;
                bool after = c.SortOrder > lastOrder || (c.SortOrder == lastOrder && i > lastIndex);
                if (!after || (next != null && c.SortOrder >= next.SortOrder) || !IsRoot(c)) continue;
                next = c;
                nextIndex = i;
            }
            if (next == null) return;
            Walk(next.GameObject, full, into);
            lastOrder = next.SortOrder;
            lastIndex = nextIndex;
        }
    }

    private static bool IsRoot(UICanvas c)
        => c.Transform.Parent == null || c.Transform.Parent.GameObject.GetComponentInParent<UICanvas>() == null;

    private static void Walk(GameObject go, UIRectangle parent, List<UIElement> into)
    {
        if (!go.ActiveInHierarchy) return;
        UIRect? r = go.GetComponent<UIRect>();
        UIRectangle rect = r != null && go.GetComponent<UICanvas>() == null ? r.Resolve(parent) : parent;
        IReadOnlyList<Component> components = go.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is UIGraphic g && g.Enabled && !g.IsDestroyed) into.Add(new UIElement(g, rect));
        Transform t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i).GameObject, rect, into);
    }

    /// <summary>The rectangle of one object, in reference pixels, as the layout would place it.</summary>
    public static UIRectangle RectOf(GameObject go, Vec2 canvasSize)
    {
        var full = new UIRectangle(0f, 0f, canvasSize.x, canvasSize.y);
        if (go.GetComponent<UICanvas>() != null || go.Transform.Parent == null) return full;
        UIRectangle parent = RectOf(go.Transform.Parent.GameObject, canvasSize);
        UIRect? r = go.GetComponent<UIRect>();
        return r != null ? r.Resolve(parent) : parent;
    }

    /// <summary>
    /// The topmost raycast target under a point of the laid-out list, or null. Whatever it is, it hides
    /// everything drawn below it.
    /// </summary>
    public static UIGraphic? TargetAt(List<UIElement> laidOut, Vec2 point)
    {
        for (int i = laidOut.Count - 1; i >= 0; i--)
        {
            UIElement e = laidOut[i];
            if (e.Graphic.RaycastTarget && e.Rect.Contains(point)) return e.Graphic;
        }
        return null;
    }

    /// <summary>The button a press at the point would reach: the topmost target's own button or one above it.</summary>
    public static UIButton? ButtonAt(List<UIElement> laidOut, Vec2 point)
    {
        UIGraphic? target = TargetAt(laidOut, point);
        UIButton? b = target?.GameObject.GetComponentInParent<UIButton>();
        return b != null && b.IsClickable ? b : null;
    }
}
