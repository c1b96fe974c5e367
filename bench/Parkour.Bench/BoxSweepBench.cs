using BenchmarkDotNet.Attributes;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Engine.Scene;

namespace Parkour.Bench;

/// <summary>
/// One sweep of the runner's capsule against one box (a 1 × 1 block): a head-on hit, a miss past the block's corner and
/// a graze that passes it by a hundredth. Both misses get past the bounds test, so they reach the shape test itself.
/// The baseline is Jitter2's general sweep of the same two shapes.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class BoxSweepBench
{
    public enum Path { Hit, Miss, Graze }

    private const float Radius = 0.25f, HalfLength = 0.75f, Reach = 3f;
    private PhysicsWorld m_Physics = null!;
    private Vec3 m_Centre, m_Direction;
    private CapsuleShape m_Capsule = null!;
    private BoxShape m_Box = null!;

    [Params(Path.Hit, Path.Miss, Path.Graze)]
    public Path Case { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var runtime = new Runtime();
        GameObject block = runtime.CreateObject("Block");
        block.AddComponent<BoxCollider>().Size = new Vec3(1f, 1f, 2f);
        m_Physics = runtime.Physics;
        m_Capsule = new CapsuleShape(Radius, 2f * HalfLength);
        m_Box = new BoxShape(1f, 1f, 2f);

        // Down and to the right past the block's top right corner: the capsule's lowest point passes the corner at 'clear'.
        m_Direction = new Vec3(1f, -1f, 0f).normalized;
        float clear = Case switch { Path.Miss => 0.3f, Path.Graze => 0.01f, _ => 0f };
        m_Centre = Case == Path.Hit
            ? new Vec3(-2f, 0f, 0f)
            : new Vec3(0.5f, 0.5f + HalfLength, 0f) + new Vec3(1f, 1f, 0f).normalized * (Radius + clear) - m_Direction * 1.5f;
        if (Case == Path.Hit) m_Direction = Vec3.right;
        if (Ours() != (Case == Path.Hit) || Jitter() != (Case == Path.Hit))
            throw new InvalidOperationException($"the {Case} case does not sweep as meant");
    }

    [Benchmark]
    public bool Ours()
        => m_Physics.CapsuleCast(m_Centre + Vec3.down * HalfLength, m_Centre + Vec3.up * HalfLength, Radius, m_Direction, out _, Reach);

    [Benchmark(Baseline = true)]
    public bool Jitter()
    {
        JVector position = new(m_Centre.x, m_Centre.y, m_Centre.z), sweep = new JVector(m_Direction.x, m_Direction.y, 0f) * Reach;
        JVector still = JVector.Zero, origin = JVector.Zero;
        JQuaternion upright = JQuaternion.Identity;
        return NarrowPhase.Sweep(m_Capsule, m_Box, upright, upright, position, origin, sweep, still,
            out _, out _, out _, out float lambda) && lambda <= 1f;
    }
}
