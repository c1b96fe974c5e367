using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Parkour.Bench.Scenes;
using Parkour.Engine.Content;
using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Engine.Platform;
using Parkour.Engine.Scene;
using Parkour.Game;
using Parkour.Game.Collision;
using Parkour.Game.Control;
using Parkour.Game.Input;

namespace Parkour.Bench;

/// <summary>
/// One physics step of one runner built from its shipped template (input latch, controller, capsule collider,
/// moving-collider solver) in a level of a few hundred boxes. Each frame is exactly one step. In <see cref="Motion.Run"/>
/// the runner runs back and forth along the floor, jumping now and then, so the step sees walking, braking, turning,
/// jumping and landing, and its abilities take it onto the platforms, up walls and over ledges. The other cases hold
/// one motion: walking the floor without jumping, falling from high up beside the level's tall end wall (put back at
/// the top before it lands), and pushing into the corner of the floor and that wall.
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

    public enum Motion { Run, Walk, FallBesideWall, IntoCorner }

    [Params("Characters/Bot", "Characters/Tovik")]
    public string Template { get; set; } = "Characters/Bot";

    [Params(Motion.Run, Motion.Walk, Motion.FallBesideWall, Motion.IntoCorner)]
    public Motion Case { get; set; }

    // The tall wall closing the level's right end (x 100 to 101, up to the roof) and the runner's radius.
    private const float TallWallFace = 100f;
    private const float CapsuleRadius = 0.25f;
    private const float FallTop = 35f, FallBottom = 3f;
    private static readonly Vec3 FallStart = new(TallWallFace - CapsuleRadius - 0.02f, FallTop, 0f);
    private static readonly Vec3 CornerStart = new(TallWallFace - 5f, 1.02f, 0f);
    private CharacterControllerBase m_Controller = null!;
    // The motion steered now: the warm-up always runs the level first.
    private Motion m_Motion;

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
        m_Controller = runner.GetComponent<CharacterControllerBase>()!;
        m_Reader.started = true;
        // The player's reader polls the controls; steer it through them. A bot is steered by writing its reader.
        if (!m_Reader.isBot) m_Runtime.Devices.Add(new Stick(this));

        // Warm up: pools and caches fill, and the runner's abilities take it over the whole level once (the first
        // time it stands on or holds a block, the block gets room for its one contact marker).
        m_Motion = Motion.Run;
        float lowest = float.MaxValue, highest = float.MinValue;
        for (int i = 0; i < WarmUpSteps; i++)
        {
            OneStep();
            lowest = MathF.Min(lowest, runner.Transform.Position.x);
            highest = MathF.Max(highest, runner.Transform.Position.x);
        }
        var capsule = runner.GetComponent<ControlledCapsuleCollider>()!;
        if (highest - lowest < 20f || !capsule.IsGrounded() && runner.Transform.Position.y < 0f)
            throw new InvalidOperationException($"the runner is not running the level ({lowest}…{highest})");

        m_Motion = Case;
        if (Case != Motion.Run)
        {
            // Then the case's own motion, from its start, long enough for it to settle.
            m_Controller.SpawnAndResetAtPosition(Case switch
            {
                Motion.FallBesideWall => FallStart,
                Motion.IntoCorner => CornerStart,
                _ => new Vec3(10f, 1.02f, 0f),
            });
            m_Frame = 0;
            for (int i = 0; i < 5_000; i++) OneStep();
            CheckHolds(runner.Transform.Position, capsule.IsGrounded(), "runner");
        }

        SetupPeer();
    }

    /// <summary>Fails the set-up when a case's motion is not what it says, so no figure is of something else.</summary>
    private void CheckHolds(Vec3 position, bool grounded, string who)
    {
        bool holds = Case switch
        {
            Motion.Walk => grounded && position.y < 1.5f,
            Motion.FallBesideWall => !grounded && position.x > TallWallFace - 1f && position.y > FallBottom,
            Motion.IntoCorner => position.x > TallWallFace - 1f && position.y < 6f,
            _ => true,
        };
        if (!holds) throw new InvalidOperationException($"the {who} is not doing {Case} (at {position.x}, {position.y})");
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
        Vec3 start = Case switch
        {
            Motion.FallBesideWall => FallStart,
            Motion.IntoCorner => CornerStart,
            _ => new Vec3(10f, 1.02f, 0f),
        };
        m_PeerCapsule.Position = new JVector(start.x, start.y, 0f);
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
        JVector at = m_PeerCapsule.Position;
        bool moves = Case is Motion.Run or Motion.Walk;
        if (moves && highest - lowest < 10f || at.Y < 0f)
            throw new InvalidOperationException($"the peer capsule is not running the level ({lowest}…{highest})");
        // On the floor means its lowest point is at the floor's top (give or take the bumps of the tiles' seams).
        CheckHolds(new Vec3(at.X, at.Y, 0f), at.Y - 1f < 0.2f && MathF.Abs(m_PeerCapsule.Velocity.Y) < 0.5f, "peer capsule");
    }

    /// <summary>The peer: the same run and jump pattern, by velocity, one Jitter2 step.</summary>
    [Benchmark(Baseline = true)]
    public void PeerStep()
    {
        m_PeerFrame++;
        JVector v = m_PeerCapsule.Velocity;
        v.X = PeerDirection(m_PeerFrame) * 8f;
        if (Case == Motion.Run && m_PeerFrame % 75 == 0) v.Y = 6f;
        if (Case == Motion.FallBesideWall && m_PeerCapsule.Position.Y < FallBottom)
        {
            m_PeerCapsule.Position = new JVector(FallStart.x, FallStart.y, 0f);
            v = JVector.Zero;
        }
        m_PeerCapsule.Velocity = v;
        m_Peer.Step(Step, false);
    }

    [Benchmark]
    public void OneStep()
    {
        m_Frame++;
        if (m_Motion == Motion.FallBesideWall && m_Controller.Transform.Position.y < FallBottom)
            m_Controller.SpawnAndResetAtPosition(FallStart);
        if (m_Reader.isBot)
        {
            m_Reader.directionInput = new Vec2(Direction, 0f);
            m_Reader.jump = JumpHeld;
        }
        m_Runtime.Frame(Step);
    }

    // Running: two seconds each way, with a short jump every 1.5 s. Walking: the same without the jumps.
    // Falling: no steering. Into the corner: pushing right all the time.
    private float Direction => PeerDirection(m_Frame);
    private bool JumpHeld => m_Motion == Motion.Run && m_Frame % 75 < 10;

    private float PeerDirection(int frame) => m_Motion switch
    {
        Motion.FallBesideWall => 0f,
        Motion.IntoCorner => 1f,
        _ => (frame / 100) % 2 == 0 ? 1f : -1f,
    };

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
