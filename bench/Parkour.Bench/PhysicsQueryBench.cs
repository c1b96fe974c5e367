using BenchmarkDotNet.Attributes;
using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Engine.Scene;

namespace Parkour.Bench;

/// <summary>
/// The casts a runner makes every physics step, in a level of about 500 boxes: ground strips, floating platforms
/// (some tilted about z) and walls. Each cast should cost a few microseconds and allocate nothing.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class PhysicsQueryBench
{
    private readonly List<CastHit> m_Hits = new(32);
    private Runtime m_Rt = null!;
    private PhysicsWorld m_Physics = null!;
    private Vec3 m_Lower, m_Upper;

    [GlobalSetup]
    public void Setup()
    {
        m_Rt = new Runtime();
        m_Physics = m_Rt.Physics;
        int boxes = 0;
        for (int i = 0; i < 500; i++)
        {
            GameObject go = m_Rt.CreateObject("box" + i);
            var box = go.AddComponent<BoxCollider>();
            float x = i * 1.6f;
            switch (i % 5)
            {
                case 0: // ground strip
                    go.Transform.Position = new Vec3(x, -0.5f, 0f);
                    box.Size = new Vec3(1.6f, 1f, 4f);
                    break;
                case 1: // low platform
                    go.Transform.Position = new Vec3(x, 2f + (i % 3), 0f);
                    box.Size = new Vec3(2f, 0.3f, 2f);
                    break;
                case 2: // tilted ramp
                    go.Transform.Position = new Vec3(x, 1f, 0f);
                    go.Transform.Rotation = Quat.Euler(0f, 0f, 20f + i % 20);
                    box.Size = new Vec3(3f, 0.4f, 2f);
                    break;
                case 3: // wall
                    go.Transform.Position = new Vec3(x, 3f, 0f);
                    box.Size = new Vec3(0.5f, 4f, 2f);
                    break;
                default: // background block, deeper in z
                    go.Transform.Position = new Vec3(x, 6f, 3f);
                    box.Size = new Vec3(1.5f, 1.5f, 1.5f);
                    break;
            }
            boxes++;
        }
        // A runner's kinematic body resting in the ground and standing in a trigger, and a crate that wakes the
        // simulation, so that a step has contacts and triggers to report.
        GameObject runner = m_Rt.CreateObject("runner");
        runner.Transform.Position = new Vec3(100f * 1.6f, 0.74f, 0f);
        var capsule = runner.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.25f;
        capsule.Height = 1.5f;
        runner.AddComponent<Rigidbody>().IsKinematic = true;
        GameObject zone = m_Rt.CreateObject("zone");
        zone.Transform.Position = runner.Transform.Position;
        var zoneBox = zone.AddComponent<BoxCollider>();
        zoneBox.IsTrigger = true;
        zoneBox.Size = new Vec3(3f, 3f, 3f);
        GameObject crate = m_Rt.CreateObject("crate");
        crate.Transform.Position = new Vec3(200f * 1.6f, 0.5f, 0f);
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Rigidbody>().Constraints = RigidbodyConstraints.FreezeRotation;
        for (int i = 0; i < 50; i++) m_Rt.Frame(0.02f);

        // The runner stands on a ground strip in the middle of the level, between a wall and a ramp.
        m_Lower = new Vec3(400f * 1.6f + 0.7f, 0.26f, 0f);
        m_Upper = m_Lower + new Vec3(0f, 1f, 0f);
        m_Physics.CapsuleCastAll(m_Lower, m_Upper, 0.25f, Vec3.right, 0.1f, m_Hits); // first query settles the world
        if (boxes != 500 || CapsuleCastAllDown() == 0 || SphereCastAllGround() == 0 || !RaycastSide())
            throw new InvalidOperationException("the bench scene does not put the probes against geometry");
    }

    [Benchmark(Description = "CapsuleCastAll, one step's move sideways")]
    public int CapsuleCastAllSideways()
        => m_Physics.CapsuleCastAll(m_Lower, m_Upper, 0.25f, new Vec3(1f, 0.2f, 0f), 0.6f, m_Hits);

    [Benchmark(Description = "CapsuleCastAll, falling onto the ground")]
    public int CapsuleCastAllDown()
        => m_Physics.CapsuleCastAll(m_Lower + Vec3.up, m_Upper + Vec3.up, 0.25f, Vec3.down, 1.5f, m_Hits);

    [Benchmark(Description = "SphereCastAll ground probe")]
    public int SphereCastAllGround()
        => m_Physics.SphereCastAll((m_Lower + m_Upper) * 0.5f, 0.2f, Vec3.down, 0.8f, m_Hits);

    [Benchmark(Description = "Raycast, side probe")]
    public bool RaycastSide()
        => m_Physics.Raycast(m_Upper + new Vec3(0f, 2f, 0f), Vec3.right, out _, 5f);

    [Benchmark(Description = "Physics step: 500 statics, a resting crate, a runner body in a trigger")]
    public void PhysicsStep() => m_Rt.Frame(0.02f);

    [Benchmark(Description = "Twenty mixed casts (a runner's step)")]
    public int TwentyCasts()
    {
        int n = 0;
        for (int i = 0; i < 5; i++)
        {
            Vec3 shift = new(i * 0.05f, 0f, 0f);
            n += m_Physics.CapsuleCastAll(m_Lower + shift, m_Upper + shift, 0.25f, new Vec3(1f, 0.1f * i, 0f), 0.5f, m_Hits);
            n += m_Physics.SphereCastAll((m_Lower + m_Upper) * 0.5f + shift, 0.2f, Vec3.down, 0.8f, m_Hits);
            n += m_Physics.Raycast(m_Upper + shift, Vec3.right, out _, 0.6f) ? 1 : 0;
            n += m_Physics.Raycast(m_Lower + shift, Vec3.left, out _, 0.6f) ? 1 : 0;
        }
        return n;
    }
}
