using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Engine.Scene;
using Parkour.Game.Input;

namespace Parkour.Bench;

/// <summary>
/// A crowd of race bots in W1L1 against its peer: as many Jitter2 dynamic capsules of the runner's size in a Jitter2
/// world built from the same level file (every collider of the loaded level as a static box of its bounds), moved by
/// velocity the same way. The bots start bunched on one spot or spread a metre apart; one operation is one physics
/// step of the whole crowd (the level's frame with its own objects beside), or one Jitter2 step of the peer.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class CrowdPeerBench
{
    private const float Step = 0.02f;
    private const string Level = "W1L1";
    private Runtime m_Runtime = null!;
    private readonly List<CharacterInputReader> m_Readers = new();
    private World m_Peer = null!;
    private readonly List<RigidBody> m_Capsules = new();
    private readonly List<JVector> m_Starts = new();
    private int m_Frame, m_PeerFrame;

    [Params(1, 10, 100)]
    public int Runners { get; set; } = 10;

    [Params(true, false)]
    public bool Bunched { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        m_Runtime = WorldTwoBench.Boot(Level);
        GameObject player = Parkour.Game.GameFlow.PlayerLookup.FindHumanRunner(m_Runtime) ?? throw new InvalidOperationException("no runner in " + Level);
        Vec3 start = player.Transform.Position;
        // Runners pass through each other; so do their peers.
        m_Peer = new World { Gravity = new JVector(0f, -9.81f, 0f), BroadPhaseFilter = new CapsulesApart() };
        foreach (Collider c in m_Runtime.FindObjectsOfType<Collider>())
        {
            if (c.IsTrigger || c.AttachedRigidbody != null) continue;
            (Vec3 min, Vec3 max) = c.Bounds;
            Vec3 size = max - min;
            // Level parts a rigid body cannot stand in for: unbounded or flat ones.
            if (!(size.x > 0.01f && size.y > 0.01f && size.x < 1e4f && size.y < 1e4f && float.IsFinite(size.z))) continue;
            RigidBody box = m_Peer.CreateRigidBody();
            box.AddShape(new BoxShape(size.x, size.y, MathF.Max(size.z, 0.1f)));
            box.Position = new JVector((min.x + max.x) * 0.5f, (min.y + max.y) * 0.5f, (min.z + max.z) * 0.5f);
            box.MotionType = MotionType.Static;
            box.Friction = 0f;
        }
        for (int i = 0; i < Runners; i++)
        {
            var at = new Vec3(start.x + (Bunched ? 0f : i * 1f), start.y, start.z);
            GameObject bot = m_Runtime.Instantiate("Characters/Bot", at, Quat.identity) ?? throw new InvalidOperationException("no bot template");
            CharacterInputReader reader = bot.GetComponent<CharacterInputReader>()!;
            reader.started = true;
            m_Readers.Add(reader);

            RigidBody capsule = m_Peer.CreateRigidBody();
            capsule.AddShape(new CapsuleShape(0.25f, 1.5f)); // the runner's capsule: radius 0.25, 2 high
            capsule.Position = new JVector(at.x, at.y, 0f);
            // Upright, in the level's plane. Nothing has friction (a runner has none either): a capsule stopped dead
            // against a wall slides along no direction but the locked depth, where it has no mass, and friction there
            // came out as not-a-number inside the solver.
            capsule.AllowedMotion = MotionAxes.LinearX | MotionAxes.LinearY;
            capsule.Friction = 0f;
            capsule.DeactivationTime = TimeSpan.MaxValue;
            m_Capsules.Add(capsule);
            m_Starts.Add(capsule.Position);
        }
        // Warm up: pools fill and the crowd has run over its ground once.
        for (int i = 0; i < 1000; i++)
        {
            CrowdStep();
            PeerStep();
        }
    }

    // Two seconds each way, with a short jump every 1.5 s, for the bots and the peer alike.
    private static float Direction(int frame) => (frame / 100) % 2 == 0 ? 1f : -1f;

    [Benchmark]
    public void CrowdStep()
    {
        m_Frame++;
        var direction = new Vec2(Direction(m_Frame), 0f);
        bool jump = m_Frame % 75 < 10;
        foreach (CharacterInputReader reader in m_Readers)
        {
            reader.directionInput = direction;
            reader.jump = jump;
        }
        m_Runtime.Frame(Step);
    }

    [Benchmark(Baseline = true)]
    public void PeerStep()
    {
        m_PeerFrame++;
        float vx = Direction(m_PeerFrame) * 8f;
        bool jump = m_PeerFrame % 75 == 0;
        for (int i = 0; i < m_Capsules.Count; i++)
        {
            RigidBody capsule = m_Capsules[i];
            // A capsule that ran into one of the level's pits comes back to its start, as a runner respawns;
            // one falling for ever ends in values the solver cannot take.
            if (capsule.Position.Y < m_Starts[i].Y - 30f)
            {
                capsule.Position = m_Starts[i];
                capsule.Velocity = JVector.Zero;
            }
            JVector v = capsule.Velocity;
            v.X = vx;
            if (jump) v.Y = 6f;
            capsule.Velocity = v;
        }
        m_Peer.Step(Step, false);
    }

    private sealed class CapsulesApart : Jitter2.Collision.IBroadPhaseFilter
    {
        public bool Filter(Jitter2.Collision.IDynamicTreeProxy a, Jitter2.Collision.IDynamicTreeProxy b)
            => !(a is CapsuleShape && b is CapsuleShape);
    }
}
