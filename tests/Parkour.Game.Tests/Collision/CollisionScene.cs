using Parkour.Engine.Core;
using Parkour.Engine.Logging;
using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Engine.Scene;
using Parkour.Game.Collision;

namespace Parkour.Game.Tests.Collision;

/// <summary>
/// A small headless level for collision tests: boxes, a runner on its own layer, and per-step helpers
/// that drive, move and plant contacts in the engine's per-step order.
/// </summary>
public sealed class CollisionScene
{
    public const int RunnerLayer = 31;
    public const float Step = 0.02f;

    public CollisionScene()
    {
        Runtime = new Runtime();
        Runtime.Log.AddSink(Log);
    }

    public Runtime Runtime { get; }
    public LogCapture Log { get; } = new();

    /// <summary>A box collider centred at a point, turned about the viewing axis by the given degrees.</summary>
    public BoxCollider AddBox(Vec3 center, Vec3 size, float degreesAboutZ = 0f, string name = "Box")
    {
        GameObject go = Runtime.CreateObject(name);
        go.Transform.Position = center;
        go.Transform.Rotation = Quat.AngleAxis(degreesAboutZ, Vec3.forward);
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>An axis-aligned box given by its corners in the XY plane (one unit deep).</summary>
    public BoxCollider AddRect(float minX, float minY, float maxX, float maxY, string name = "Box")
        => AddBox(new Vec3((minX + maxX) * 0.5f, (minY + maxY) * 0.5f, 0f), new Vec3(maxX - minX, maxY - minY, 1f), 0f, name);

    /// <summary>
    /// A runner with the default capsule (radius 0.25, length 1.5) centred at a point; settings are applied
    /// before it starts up, as a template would.
    /// </summary>
    public ControlledCapsuleCollider AddRunner(Vec3 center, Action<ControlledCapsuleCollider>? configure = null, bool withSolver = false)
    {
        using (Runtime.BeginBatch())
        {
            GameObject go = Runtime.CreateObject("Runner");
            go.Layer = RunnerLayer;
            go.Transform.Position = center;
            ControlledCapsuleCollider collider = go.AddComponent<ControlledCapsuleCollider>();
            if (withSolver) collider.m_CapsuleMovingColliderSolver = go.AddComponent<CapsuleMovingColliderSolver>();
            configure?.Invoke(collider);
            return collider;
        }
    }

    /// <summary>A runner that also carries its physics body and volume guard, as the runner templates do.</summary>
    public CapsuleVolumeIntegrity AddGuardedRunner(Vec3 center, Action<CapsuleVolumeIntegrity>? configure = null)
    {
        using (Runtime.BeginBatch())
        {
            ControlledCapsuleCollider collider = AddRunner(center);
            GameObject go = collider.GameObject;
            CapsuleCollider body = go.AddComponent<CapsuleCollider>();
            body.Radius = 0.1f; // the guard sets the real radius
            body.Height = 2f;
            Rigidbody rb = go.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            rb.UseGravity = false;
            CapsuleVolumeIntegrity guard = go.AddComponent<CapsuleVolumeIntegrity>();
            configure?.Invoke(guard);
            return guard;
        }
    }

    /// <summary>Centre of a default capsule whose bottom rests the given gap above a height.</summary>
    public static Vec3 StandingAt(float x, float floorY, float gap = 0.01f) => new(x, floorY + 1f + gap, 0f);

    public void Frame() => Runtime.Frame(Step);

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    /// <summary>Hands the runner one velocity every step, as a controller would.</summary>
    public Driver AddDriver(ControlledCapsuleCollider collider, Vec2 velocity)
    {
        Driver d = collider.GameObject.AddComponent<Driver>();
        d.Collider = collider;
        d.Velocity = velocity;
        return d;
    }

    /// <summary>Moves and turns an object every step, as a moving level object would.</summary>
    public Mover AddMover(Component target, Vec3 perStep, float degreesPerStep = 0f, Vec3? pivot = null)
    {
        Mover m = target.GameObject.AddComponent<Mover>();
        m.PerStep = perStep;
        m.DegreesPerStep = degreesPerStep;
        m.Pivot = pivot;
        return m;
    }

    /// <summary>Plants a contact on a carrier every step, as a clinging ability would.</summary>
    public Planter AddPlanter(CapsuleMovingColliderSolver solver, Transform carrier, Vec3 point, Vec3 normal)
    {
        Planter p = solver.GameObject.AddComponent<Planter>();
        p.Solver = solver;
        p.Carrier = carrier;
        p.Point = point;
        p.Normal = normal;
        return p;
    }

    [ExecutionOrder(ExecutionOrders.Controller)]
    public sealed class Driver : Component
    {
        public ControlledCapsuleCollider? Collider;
        public Vec2 Velocity;
        protected override void FixedUpdate() => Collider?.UpdateWithVelocity(Velocity);
    }

    [ExecutionOrder(ExecutionOrders.Controller)]
    public sealed class Planter : Component
    {
        public CapsuleMovingColliderSolver? Solver;
        public Transform? Carrier;
        public Vec3 Point;
        public Vec3 Normal;
        protected override void FixedUpdate()
        {
            if (Carrier.IsAlive()) Solver?.AddColPoint(Carrier!, Point, Normal);
        }
    }

    [ExecutionOrder(ExecutionOrders.LevelObject)]
    public sealed class Mover : Component
    {
        public Vec3 PerStep;
        public float DegreesPerStep;
        public Vec3? Pivot;
        protected override void FixedUpdate()
        {
            Transform.Position += PerStep;
            if (DegreesPerStep != 0f) Transform.RotateAround(Pivot ?? Transform.Position, Vec3.forward, DegreesPerStep);
        }
    }
}
