namespace Parkour.Desktop.Drawing;

/// <summary>The world's drawable kinds, in drawing order within each pass: a new kind is its drawer file and one line here.</summary>
internal static class WorldDrawers
{
    public static IReadOnlyList<IWorldDrawer> Create() => new IWorldDrawer[]
    {
        new ShapeDrawer(),
        new SpriteDrawer(),
        new LineDrawer(),
        new ParticleDrawer(),
        new ArrowDrawer(),
        new TextDrawer(),
    };
}
