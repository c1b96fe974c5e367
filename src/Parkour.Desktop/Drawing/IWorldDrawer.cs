namespace Parkour.Desktop.Drawing;

/// <summary>
/// A drawable kind's drawer: collects its components into the render list (no GPU work, so it runs headless)
/// and draws each of its items from the list.
/// </summary>
internal interface IWorldDrawer : IDrawableKind
{
    /// <summary>Solid items of this kind still blend (sprites have see-through pixels); shapes fill without.</summary>
    bool BlendsWhenOpaque { get; }

    void Draw(in RenderItem item, DrawContext context);
}
