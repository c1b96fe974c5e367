using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Engine.Rendering;
using Parkour.Engine.Scene;

namespace Parkour.Engine.Tests.Rendering;

/// <summary>A collider's outline as a level maker sees it from the side: where its corners fall at its pose.</summary>
public class OutlineTests
{
    private static (Vec2 Min, Vec2 Max) Extent(Outline o)
    {
        var min = new Vec2(float.MaxValue, float.MaxValue);
        var max = new Vec2(float.MinValue, float.MinValue);
        foreach (Vec2 c in o.Corners)
        {
            min = new Vec2(MathF.Min(min.x, c.x), MathF.Min(min.y, c.y));
            max = new Vec2(MathF.Max(max.x, c.x), MathF.Max(max.y, c.y));
        }
        return (min, max);
    }

    public static TheoryData<string, float, float, float, float> Shapes() => new()
    {
        // shape, then the outline's expected extent: min x, min y, max x, max y. Every object stands at (10, 2), scale 2 on y.
        { "box", 8f, 0f, 12f, 6f },                  // size 4 × 3 about a centre 0.5 up, all doubled in height
        { "box turned a quarter", 7f, 0f, 13f, 4f },  // the same box turned 90° about the view axis
        { "sphere", 9f, 0f, 11f, 4f },                // radius 1 at y scale 2: the outline follows the scale
        { "upright capsule", 9.5f, 0f, 10.5f, 4f },   // radius 0.5, height 2: 2 high, 4 with the scale
        { "lying capsule", 8f, 1.5f, 12f, 2.5f },     // along x: 4 long, 1 thick, unscaled
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_collider_outline_holds_its_shape_at_its_pose(string shape, float minX, float minY, float maxX, float maxY)
    {
        var runtime = new Runtime();
        GameObject go = runtime.CreateObject(shape);
        go.Transform.Position = new Vec3(10f, 2f, 0f);
        go.Transform.LocalScale = new Vec3(1f, 2f, 1f);
        Collider collider;
        switch (shape)
        {
            case "box":
            case "box turned a quarter":
                var box = go.AddComponent<BoxCollider>();
                box.Size = new Vec3(4f, 3f, 1f);
                box.Center = new Vec3(0f, 0.5f, 0f);
                if (shape != "box")
                {
                    go.Transform.LocalScale = Vec3.one;
                    box.Center = Vec3.zero;
                    box.Size = new Vec3(4f, 6f, 1f);
                    go.Transform.Rotation = Quat.AngleAxis(90f, Vec3.forward);
                }
                collider = box;
                break;
            case "sphere":
                var sphere = go.AddComponent<SphereCollider>();
                sphere.Radius = 1f;
                collider = sphere;
                break;
            default:
                go.Transform.LocalScale = shape == "upright capsule" ? new Vec3(1f, 2f, 1f) : Vec3.one;
                var capsule = go.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.5f;
                capsule.Height = shape == "upright capsule" ? 2f : 4f;
                capsule.Direction = shape == "upright capsule" ? 1 : 0;
                collider = capsule;
                break;
        }

        (Vec2 min, Vec2 max) = Extent(Outline.Of(collider, OutlineKind.Solid));
        Assert.Equal(minX, min.x, 3);
        Assert.Equal(minY, min.y, 3);
        Assert.Equal(maxX, max.x, 3);
        Assert.Equal(maxY, max.y, 3);
    }
}
