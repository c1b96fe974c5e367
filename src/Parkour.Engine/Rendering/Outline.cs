using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Engine.Scene;

namespace Parkour.Engine.Rendering;

/// <summary>What an outline shows, so a drawer can colour it: solid geometry, a trigger, a finish, a start point, the level's bounds.</summary>
public enum OutlineKind { Solid, Trigger, Finish, StartPoint, Bounds }

/// <summary>A closed shape in the world's XY plane, drawn as a line over the level for a level maker.</summary>
public sealed record Outline(OutlineKind Kind, IReadOnlyList<Vec2> Corners)
{
    /// <summary>An upright rectangle from its lower-left to its upper-right corner.</summary>
    public static Outline Rectangle(OutlineKind kind, Vec2 min, Vec2 max)
        => new(kind, [min, new Vec2(max.x, min.y), max, new Vec2(min.x, max.y)]);

    /// <summary>The shape of a collider as seen from the side, at its current pose (the bounds of a mesh).</summary>
    public static Outline Of(Collider collider, OutlineKind kind)
    {
        Transform t = collider.Transform;
        switch (collider)
        {
            case BoxCollider box:
            {
                Vec3 c = box.Center, h = box.Size * 0.5f;
                return new Outline(kind,
                [
                    Flat(t.TransformPoint(new Vec3(c.x - h.x, c.y - h.y, c.z))),
                    Flat(t.TransformPoint(new Vec3(c.x + h.x, c.y - h.y, c.z))),
                    Flat(t.TransformPoint(new Vec3(c.x + h.x, c.y + h.y, c.z))),
                    Flat(t.TransformPoint(new Vec3(c.x - h.x, c.y + h.y, c.z))),
                ]);
            }
            case SphereCollider sphere:
                return Round(t, sphere.Center, sphere.Radius, Vec3.up, 0f, kind);
            case CapsuleCollider capsule:
            {
                // Along the view axis a capsule looks like a circle from the side.
                Vec3 axis = capsule.Direction == 0 ? Vec3.right : Vec3.up;
                float half = capsule.Direction == 2 ? 0f : MathF.Max(0f, capsule.Height * 0.5f - capsule.Radius);
                return Round(t, capsule.Center, capsule.Radius, axis, half, kind);
            }
            default:
            {
                (Vec3 lo, Vec3 hi) = collider.Bounds;
                return Rectangle(kind, Flat(lo), Flat(hi));
            }
        }
    }

    private const int ArcPoints = 8;

    /// <summary>A circle, or a stadium of two half circles <paramref name="half"/> either side of the centre along <paramref name="axis"/>, in local space.</summary>
    private static Outline Round(Transform t, Vec3 centre, float radius, Vec3 axis, float half, OutlineKind kind)
    {
        Vec3 side = new(-axis.y, axis.x, 0f);
        var corners = new List<Vec2>(2 * (ArcPoints + 1));
        for (int end = 0; end < 2; end++)
        {
            Vec3 tip = centre + axis * (end == 0 ? half : -half);
            float from = end == 0 ? 0f : MathF.PI;
            for (int i = 0; i <= ArcPoints; i++)
            {
                float a = from + MathF.PI * i / ArcPoints;
                Vec3 local = tip + (side * MathF.Cos(a) + axis * MathF.Sin(a)) * radius;
                corners.Add(Flat(t.TransformPoint(local)));
            }
        }
        return new Outline(kind, corners);
    }

    private static Vec2 Flat(Vec3 p) => new(p.x, p.y);
}
