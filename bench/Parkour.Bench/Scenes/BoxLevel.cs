using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Engine.Scene;

namespace Parkour.Bench.Scenes;

/// <summary>
/// A level of about three hundred boxes built in code: a long tiled floor, a wall at each end,
/// and rows of floating platforms and pillars above it, like a long side-on run.
/// </summary>
public static class BoxLevel
{
    public const float FloorTop = 0f;
    public const float LeftWallFace = 0f;
    public const float RightWallFace = 200f;

    public static void Build(Runtime runtime)
    {
        // 200 one-unit floor tiles.
        for (int i = 0; i < 200; i++) AddRect(runtime, i, -1f, i + 1f, FloorTop);
        // End walls.
        AddRect(runtime, LeftWallFace - 1f, -1f, LeftWallFace, 20f);
        AddRect(runtime, RightWallFace, -1f, RightWallFace + 1f, 20f);
        // Floating platforms and pillars out of the runners' way.
        for (int i = 0; i < 60; i++)
        {
            float x = 3f + i * 3.3f;
            AddRect(runtime, x, 4f + i % 3, x + 2f, 4.5f + i % 3);
            AddRect(runtime, x + 0.5f, 9f, x + 1f, 12f);
        }
        for (int i = 0; i < 40; i++)
        {
            float x = 5f + i * 4.9f;
            AddRect(runtime, x, 14f, x + 1.5f, 14.4f);
        }
    }

    public static BoxCollider AddRect(Runtime runtime, float minX, float minY, float maxX, float maxY)
    {
        GameObject go = runtime.CreateObject("Box");
        go.Transform.Position = new Vec3((minX + maxX) * 0.5f, (minY + maxY) * 0.5f, 0f);
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.Size = new Vec3(maxX - minX, maxY - minY, 1f);
        return box;
    }
}
