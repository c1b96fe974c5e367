/*
 * Places each non-empty TextMesh on the screen, in two steps. Collect queues it in the WorldText
 * pass, which WorldRenderer draws after leaving 3D mode, so Draw works in screen pixels. Draw
 * projects the mesh's point, builds a box around it that suits the anchor and leaves the drawing
 * to TextLayout.
 */
using System.Numerics;
using Parkour.Engine.Core;
using Parkour.Engine.Rendering;
using Raylib_cs;

namespace Parkour.Desktop.Drawing;

/// <summary>Text standing in the world (<see cref="TextMesh"/>), drawn flat on the screen at its point, anchored as asked.</summary>
internal sealed class TextDrawer : IWorldDrawer
{
    public bool BlendsWhenOpaque => true;

    public void Collect(Runtime runtime, ViewBounds bounds, RenderList list)
    {
        foreach (TextMesh t in runtime.Registry<TextMesh>())
            if (!string.IsNullOrEmpty(t.Text))
                list.Add(RenderPass.WorldText, new RenderItem(t, this, DrawPose.Of(t.Transform), 0f, 0));
    }

    public void Draw(in RenderItem item, DrawContext c)
    {
        var t = (TextMesh)item.Source;
        Vector2 at = Raylib.GetWorldToScreen(DrawContext.Mirror(item.Pose.Position), c.View);
        // At 72 pixels per unit, a character size of 0.45 at scale 1 gives 32.4 pixels.
        float size = t.CharacterSize * item.Pose.Scale.y * c.PixelsPerUnit;
        var box = new Rectangle(at.X - 2000f, at.Y - size * 0.5f, 4000f, size);
        // The anchor counts row by row: 5 gives column 2 and row 1, right-aligned and vertically
        // centred.
        int col = (int)t.Anchor % 3, row = (int)t.Anchor / 3;
        if (col == 0) box.X = at.X;
        else if (col == 2) box.X = at.X - 4000f;
        if (row == 0) box.Y = at.Y;
        else if (row == 2) box.Y = at.Y - size;
        Font font = c.Assets.Font(t.Font);
        if (!TextLayout.TryDrawLine(font, t.Text, box, size, t.Anchor, Palette.ToRaylib(t.Color), wrap: false))
            TextLayout.Draw(font, t.Text, box, size, t.Anchor, Palette.ToRaylib(t.Color), wrap: false);
    }
}
