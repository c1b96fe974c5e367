using BenchmarkDotNet.Attributes;
using Parkour.Engine;

namespace Parkour.Bench;

/// <summary>
/// One frame (one physics step and the per-frame phases) of a scene of idle objects: static boxes with a
/// drawn shape, the bulk of any level. Nothing moves, so the cost should stay flat as the count grows.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class IdleFrameBench
{
    private Runtime m_Rt = null!;

    [Params(300, 3_000, 30_000)]
    public int IdleObjects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        m_Rt = new Runtime();
        int columns = 200;
        using (m_Rt.BeginBatch())
        {
            for (int i = 0; i < IdleObjects; i++)
            {
                GameObject go = m_Rt.CreateObject("block" + i);
                go.Transform.Position = new Vec3(i % columns * 2f, i / columns * 2f, 0f);
                go.AddComponent<BoxCollider>();
                go.AddComponent<ShapeRenderer>();
            }
        }
        for (int i = 0; i < 10; i++) m_Rt.Frame(0.02f);
    }

    [Benchmark]
    public void EmptyFrame() => m_Rt.Frame(0.02f);
}
