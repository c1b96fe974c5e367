using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Parkour.Bench.Scenes;
using Parkour.Engine;
using Parkour.Game;
using Parkour.Game.Collision;
using Parkour.Game.Input;

namespace Parkour.Bench;

/// <summary>
/// One physics step of one grounded runner built from its shipped template (input latch, controller,
/// capsule collider, moving-collider solver) in a level of a few hundred boxes. Each frame is exactly one
/// step. The runner runs back and forth along the floor, jumping now and then, so the step sees walking,
/// braking, turning, jumping and landing; its abilities also take it onto the platforms, up walls and over ledges.
/// The baseline is the peer: a Jitter2 dynamic capsule of the runner's size in the same level, moved by setting its
/// velocity the same way and stepped at the same rate, so the ratio shows what our step costs against a plain rigid body.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class RunnerStepBench
{
    private const float Step = 0.02f;
    private Runtime m_Runtime = null!;
    private CharacterInputReader m_Reader = null!;
    private int m_Frame;
    private World m_Peer = null!;
    private RigidBody m_PeerCapsule = null!;
    private int m_PeerFrame;

    private const int WarmUpSteps = 40_000;

    [Params("Characters/Bot", "Characters/Tovik")]
    public string Template { get; set; } = "Characters/Bot";

    [GlobalSetup]
    public void Setup()
    {
        m_Runtime = new Runtime();
        ParkourGame.Install(m_Runtime);
        m_Runtime.Resources.AddSource(new ContentLibrary(ShippedContent.Root(), m_Runtime.Log, m_Runtime.Layers,
            ParkourGame.ComponentAssemblies));
        BuildLevel(m_Runtime);

        GameObject runner = m_Runtime.Instantiate(Template, new Vec3(10f, 1.02f, 0f), Quat.identity)
            ?? throw new InvalidOperationException("no runner template " + Template);
        m_Reader = runner.GetComponent<CharacterInputReader>()!;
        m_Reader.started = true;
        // The player's reader polls the controls; steer it through them. A bot is steered by writing its reader.
        if (!m_Reader.isBot) m_Runtime.Devices.Add(new Stick(this));

        // Warm up: pools and caches fill, and the runner's abilities take it over the whole level once (the first
        // time it stands on or holds a block, the block gets room for its one contact marker).
        float lowest = float.MaxValue, highest = float.MinValue;
        for (int i = 0; i < WarmUpSteps; i++)
        {
            OneStep();
            lowest = MathF.Min(lowest, runner.Transform.Position.x);
            highest = MathF.Max(highest, runner.Transform.Position.x);
        }
        if (highest - lowest < 20f || !runner.GetComponent<ControlledCapsuleCollider>()!.IsGrounded() && runner.Transform.Position.y < 0f)
            throw new InvalidOperationException($"the runner is not running the level ({lowest}…{highest})");

        SetupPeer();
    }

    private void SetupPeer()
    {
        m_Peer = new World { Gravity = new JVector(0f, -9.81f, 0f) };
        BuildLevel((minX, minY, maxX, maxY) =>
        {
            RigidBody box = m_Peer.CreateRigidBody();
            box.AddShape(new BoxShape(maxX - minX, maxY - minY, 2f));
            box.Position = new JVector((minX + maxX) * 0.5f, (minY + maxY) * 0.5f, 0f);
            box.MotionType = MotionType.Static;
        });
        m_PeerCapsule = m_Peer.CreateRigidBody();
        m_PeerCapsule.AddShape(new CapsuleShape(0.25f, 1.5f)); // the runner's capsule: radius 0.25, 2 high
        m_PeerCapsule.Position = new JVector(10f, 1.02f, 0f);
        m_PeerCapsule.AllowedMotion = MotionAxes.LinearX | MotionAxes.LinearY; // upright, in the level's plane
        m_PeerCapsule.Friction = 0f;
        m_PeerCapsule.DeactivationTime = TimeSpan.MaxValue; // a runner never sleeps
        float lowest = float.MaxValue, highest = float.MinValue;
        for (int i = 0; i < 500; i++)
        {
            PeerStep();
            lowest = MathF.Min(lowest, m_PeerCapsule.Position.X);
            highest = MathF.Max(highest, m_PeerCapsule.Position.X);
        }
        if (highest - lowest < 10f || m_PeerCapsule.Position.Y < 0f)
            throw new InvalidOperationException($"the peer capsule is not running the level ({lowest}…{highest})");
    }

    /// <summary>The peer: the same run and jump pattern, by velocity, one Jitter2 step.</summary>
    [Benchmark(Baseline = true)]
    public void PeerStep()
    {
        m_PeerFrame++;
        JVector v = m_PeerCapsule.Velocity;
        v.X = ((m_PeerFrame / 100) % 2 == 0 ? 1f : -1f) * 8f;
        if (m_PeerFrame % 75 == 0) v.Y = 6f;
        m_PeerCapsule.Velocity = v;
        m_Peer.Step(Step, false);
    }

    [Benchmark]
    public void OneStep()
    {
        m_Frame++;
        if (m_Reader.isBot)
        {
            m_Reader.directionInput = new Vec2(Direction, 0f);
            m_Reader.jump = JumpHeld;
        }
        m_Runtime.Frame(Step);
    }

    // Two seconds each way, with a short jump every 1.5 s.
    private float Direction => (m_Frame / 100) % 2 == 0 ? 1f : -1f;
    private bool JumpHeld => m_Frame % 75 < 10;

    private sealed class Stick(RunnerStepBench bench) : IInputDevice
    {
        public void Poll(Runtime runtime)
        {
            runtime.Controls.SetAxis("Horizontal", bench.Direction);
            runtime.Controls.SetButton("Jump", bench.JumpHeld);
        }
    }

    /// <summary>A floor of tiles, steps, floating platforms and walls, closed at its ends and roofed: about three hundred boxes.</summary>
    private static void BuildLevel(Runtime runtime) => BuildLevel((minX, minY, maxX, maxY) =>
    {
        GameObject go = runtime.CreateObject("Box");
        go.Transform.Position = new Vec3((minX + maxX) * 0.5f, (minY + maxY) * 0.5f, 0f);
        go.AddComponent<BoxCollider>().Size = new Vec3(maxX - minX, maxY - minY, 2f);
    });

    private static void BuildLevel(Action<float, float, float, float> Box)
    {

        for (int i = -100; i < 100; i++) Box(i, -1f, i + 1f, 0f);               // 200 floor tiles
        for (int i = 0; i < 60; i++) Box(i * 3f - 90f, 6f, i * 3f - 88.5f, 6.5f); // floating platforms
        for (int i = 0; i < 30; i++) Box(i * 6f - 90f, 12f, i * 6f - 89f, 16f);   // walls high up
        Box(-40f, 0f, -39f, 3f);                                                  // walls at the running area's ends
        Box(60f, 0f, 61f, 3f);
        // The floor's ends and a roof: whatever the abilities make of the run, the runner stays in the level.
        Box(-101f, 0f, -100f, 40f);
        Box(100f, 0f, 101f, 40f);
        Box(-101f, 40f, 101f, 41f);
    }
}
