using BenchmarkDotNet.Attributes;
using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Engine.Rendering;
using Parkour.Engine.Scene;

namespace Parkour.Bench;

/// <summary>
/// One frame (one physics step and the per-frame phases) of a scene of idle objects: static boxes with a
/// drawn shape, the bulk of any level. Nothing moves, so the cost should stay flat as the count grows.
/// The crate case adds one dynamic body resting on the first block, which brings the rigid-body simulation in.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class IdleFrameBench
{
    private Runtime m_Idle = null!;
    private Runtime m_WithCrate = null!;

    [Params(300, 3_000, 30_000)]
    public int IdleObjects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        m_Idle = Build(withCrate: false);
        m_WithCrate = Build(withCrate: true);
    }

    private Runtime Build(bool withCrate)
    {
        var rt = new Runtime();
        const int columns = 200;
        using (rt.BeginBatch())
        {
            for (int i = 0; i < IdleObjects; i++)
            {
                GameObject go = rt.CreateObject("block" + i);
                go.Transform.Position = new Vec3(i % columns * 2f, i / columns * 2f, 0f);
                go.AddComponent<BoxCollider>();
                go.AddComponent<ShapeRenderer>();
            }
            if (withCrate)
            {
                GameObject crate = rt.CreateObject("crate");
                crate.Transform.Position = new Vec3(0f, 1f, 0f);
                crate.AddComponent<BoxCollider>();
                crate.AddComponent<Rigidbody>();
            }
        }
        // Let the crate settle so that the measured frames are steady ones.
        for (int i = 0; i < 100; i++) rt.Frame(0.02f);
        return rt;
    }

    [Benchmark]
    public void EmptyFrame() => m_Idle.Frame(0.02f);

    [Benchmark]
    public void FrameWithOneCrate() => m_WithCrate.Frame(0.02f);
}
