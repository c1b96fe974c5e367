/*
 * Puts the sprites in view into the render list, then draws each from its list item. A sprite
 * whose texture is found becomes an upright, unlit quad; otherwise a box 0.02 deep stands in. The
 * textured path changes shared draw state and restores it before returning.
 */
using System.Numerics;
using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Rendering;
using Raylib_cs;

namespace Parkour.Desktop.Drawing;

/// <summary>Flat pictures of <see cref="SpriteRenderer"/>s; one without a texture is a thin plate of its colour.</summary>
internal sealed class SpriteDrawer : IWorldDrawer
{
    /// <summary>
    /// Takes (x, y, z) to (x, -z, y), so the mesh's z becomes height: with Draw's negative z scale,
    /// z = 0.5 on a sprite 2 high lands at y = 1.
    /// </summary>
    private static readonly Matrix4x4 s_QuadFacing = Matrix4x4.CreateRotationX(MathF.PI / 2f);

    public bool BlendsWhenOpaque => true;

    public void Collect(Runtime runtime, ViewBounds bounds, RenderList list)
    {
        foreach (SpriteRenderer s in runtime.Registry<SpriteRenderer>())
        {
            Vec3 centre = s.Transform.TransformPoint(s.Offset);
            if (bounds.Sees(centre, ViewBounds.Reach(new Vec3(s.Size.x, s.Size.y, 0f), s.Transform.LossyScale)))
                list.AddByAlpha(new RenderItem(s, this, DrawPose.Of(s.Transform), centre.z, s.SortOrder), s.Color.a);
        }
    }

    public void Draw(in RenderItem item, DrawContext c)
    {
        var s = (SpriteRenderer)item.Source;
        Matrix4x4 obj = item.Pose.World * DrawContext.SortNudge(item.SortOrder);
        Vec3 off = s.Offset;
        Texture2D? tex = s.Sprite != null ? c.Assets.Texture(s.Sprite) : null;
        float flip = s.FlipX ? -1f : 1f;
        // The plane's texture rows run against world up once it is stood on end: flip them back.
        Matrix4x4 local = Matrix4x4.CreateScale(s.Size.x * flip, 1f, -s.Size.y) * s_QuadFacing * Matrix4x4.CreateTranslation(off.x, off.y, off.z);
        if (tex.HasValue)
        {
            c.UseTexture(tex.Value);
            // Mirroring by FlipX reverses the triangles' winding, so with culling on, one of the
            // two orientations would vanish.
            Rlgl.DisableBackfaceCulling();
            c.DrawMesh(c.Quad, local * obj, s.Color, unlit: true);
            Rlgl.EnableBackfaceCulling();
            c.UseTexture(c.WhiteTexture);
        }
        else c.DrawMesh(c.Cube, Matrix4x4.CreateScale(s.Size.x, s.Size.y, 0.02f) * Matrix4x4.CreateTranslation(off.x, off.y, off.z) * obj, s.Color);
    }
}
