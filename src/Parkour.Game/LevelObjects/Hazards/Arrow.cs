using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Engine.Scene;
using Parkour.Game.Collision;
using Parkour.Game.Control;
using Parkour.Game.GameFlow;
using Parkour.Game.Presentation;

namespace Parkour.Game.LevelObjects;

/// <summary>
/// A fired arrow. It flies by its own sweep each physics step (a sphere cast along the whole step's travel), so at any
/// speed it meets the first runner or wall on its path instead of stepping over it. A runner it meets is harmed by
/// the arrow's death volume (when the template gives it one); either way the arrow is gone.
/// </summary>
[ExecutionOrder(ExecutionOrders.LevelObject)]
public sealed class Arrow : Component
{
    public Rigidbody? rig;
    public float destructionTime;
    /// <summary>Impulse handed over at start: the arrow's velocity is this over its body's mass.</summary>
    public Vec3 velocity;
    public float _timeToDestroy;
    public float _timeSpawned;
    public float ignoreCollisionTime = 0.1f;
    public float m_Radius = 0.05f;
    public bool m_UseGravity;
    public int m_LayerMask = Layers.DefaultRaycastMask;

    private Vec3 m_Velocity;
    private bool m_Spent;
    private int m_FlightLayer = -1;
    // The gun that fired it takes it back for its next shot instead of building a new one.
    internal FiringGun? m_Gun;

    protected override void Start()
    {
        Begin();
        FixedUpdateRenderInterpolator.SmoothDrawingOf(Transform);
    }

    /// <summary>Fires a kept arrow again with a new impulse, from where it has been put.</summary>
    public void Relaunch(Vec3 a_Impulse)
    {
        velocity = a_Impulse;
        Begin();
    }

    private void Begin()
    {
        rig ??= GetComponent<Rigidbody>();
        if (m_FlightLayer < 0) m_FlightLayer = GameObject.Layer;
        GameObject.Layer = m_FlightLayer;
        m_Spent = false;
        _timeSpawned = Clock.Time;
        _timeToDestroy = Clock.Time + destructionTime;
        float mass = rig?.Mass ?? 1f;
        m_Velocity = velocity / mass;
        // The arrow moves itself; a body on it must not fly it a second time.
        if (rig != null) rig.IsKinematic = true;
    }

    protected override void FixedUpdate()
    {
        if (m_Spent) return;
        float now = Clock.FixedTime;
        if (now >= _timeToDestroy)
        {
            Retire();
            return;
        }
        float dt = Clock.FixedDeltaTime;
        if (m_UseGravity) m_Velocity += Physics.Gravity * dt;
        Vec3 travel = m_Velocity * dt;
        float length = travel.magnitude;
        if (length < 1e-6f) return;
        Vec3 from = Transform.Position;
        Vec3 dir = travel / length;
        bool armed = now >= _timeSpawned + ignoreCollisionTime;
        if (armed && Physics.SphereCast(from, m_Radius, dir, out CastHit hit, length, m_LayerMask))
        {
            Transform.Position = from + dir * hit.distance;
            Strike(hit.collider);
            return;
        }
        Transform.Position = from + travel;
        if (rig != null) rig.MovePosition(Transform.Position);
    }

    /// <summary>Also used when a runner walks into a resting arrow's volume.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (Clock.Time < _timeSpawned + ignoreCollisionTime) return;
        Strike(other);
    }

    private void Strike(Collider other)
    {
        if (m_Spent) return;
        m_Spent = true;
        ControlledCapsuleCollider? runner = other.GetComponentInParent<ControlledCapsuleCollider>();
        if (runner != null && runner.AreCollisionsActive() && GetComponent<DeathTrigger>() != null)
            DeathTrigger.Kill(Runtime, runner.GetComponent<CharacterControllerBase>());
        GameObject.Layer = Runtime.Layers.NameToLayer("IgnorePlayer");
        // One arrow, one hit: gone at once, so its volume cannot strike the same runner again this step.
        Retire();
    }

    private void Retire()
    {
        m_Spent = true;
        if (m_Gun.IsAlive())
        {
            GameObject.SetActive(false);
            m_Gun!.TakeBack(this);
        }
        else Runtime.Destroy(GameObject);
    }

    /// <summary>What the arrow hit last, for the tests of fast arrows.</summary>
    public bool Spent => m_Spent;
}
