using System.Numerics;
using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Rendering;

namespace Parkour.Desktop.Drawing;

/// <summary>Boxes, quads, spheres, stars, cylinders and capsules of <see cref="ShapeRenderer"/>s, with their face paint.</summary>
internal sealed class ShapeDrawer : IWorldDrawer
{
    public bool BlendsWhenOpaque => false;

    public void Collect(Runtime runtime, ViewBounds bounds, RenderList list)
    {
        // Only what the camera can see: every draw costs, and a level is many screens long.
        foreach (ShapeRenderer s in runtime.Registry<ShapeRenderer>())
        {
            Vec3 centre = s.Transform.TransformPoint(s.Offset);
            if (bounds.Sees(centre, ViewBounds.Reach(s.Size, s.Transform.LossyScale)))
                list.AddByAlpha(new RenderItem(s, this, DrawPose.Of(s.Transform), centre.z, s.SortOrder), s.Color.a);
        }
    }

    public void Draw(in RenderItem item, DrawContext c)
    {
        var s = (ShapeRenderer)item.Source;
        Matrix4x4 obj = item.Pose.World * DrawContext.SortNudge(item.SortOrder);
        Vec3 size = s.Size, off = s.Offset;
        Matrix4x4 offset = Matrix4x4.CreateTranslation(off.x, off.y, off.z);
        if (s.Sway != 0f)
        {
            float phase = MathF.Tau * c.Time / MathF.Max(0.05f, s.SwayPeriod);
            offset = Matrix4x4.CreateRotationY(s.Sway * MathF.Sin(phase) * MathF.PI / 180f) * offset;
        }
        bool unlit = s.Unlit;
        c.SetSoftEdge(s.SoftEdge);
        Vec3 world = item.Pose.Scale;
        // Roundness shows across a ball and around a tube or capsule: their detail follows that width.
        float across = MathF.Max(MathF.Abs(size.x * world.x), MathF.Abs(size.y * world.y)), round = MathF.Abs(size.x * world.x);
        switch (s.Shape)
        {
            case Shape.Box:
            case Shape.Quad:
            {
                Vec3 scale = item.Pose.Scale;
                c.Paint.Set(s.Paint, new Vector2(MathF.Abs(size.x * scale.x), MathF.Abs(size.y * scale.y)));
                c.DrawPainted(c.Cube, Matrix4x4.CreateScale(size.x, size.y, s.Shape == Shape.Quad ? 0.02f : size.z) * offset * obj, s.Color, unlit);
                break;
            }
            case Shape.Sphere:
                c.DrawMesh(c.SphereFor(across), Matrix4x4.CreateScale(size.x, size.y, size.z) * offset * obj, s.Color, unlit);
                break;
            case Shape.Star:
                c.DrawMesh(c.Star, Matrix4x4.CreateScale(size.x, size.y, size.z) * offset * obj, s.Color, unlit);
                break;
            case Shape.Cylinder:
                c.DrawMesh(c.CylinderFor(round), DrawContext.CylinderCenter * Matrix4x4.CreateScale(size.x, size.y, size.x) * offset * obj, s.Color, unlit);
                break;
            case Shape.Capsule:
            {
                // One mesh, a unit tall, scaled evenly: as wide as its diameter and as tall as its height.
                float h = MathF.Max(size.y, size.x);
                if (h <= 0f) break;
                c.DrawMesh(c.Capsules.For(size.x / h, c.DetailFor(round)), Matrix4x4.CreateScale(h) * offset * obj, s.Color, unlit);
                break;
            }
        }
        c.SetSoftEdge(false);
    }
}
