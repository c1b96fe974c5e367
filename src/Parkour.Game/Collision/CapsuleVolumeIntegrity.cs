using Parkour.Engine;
using ContactReport = Parkour.Engine.Collision;

namespace Parkour.Game.Collision;

/// <summary>
/// Keeps a physics body on the runner so that moving objects pushing into it are reported, pushes the capsule
/// back out of shallow penetrations, and tests every step whether something is crushing the runner.
/// </summary>
[ExecutionOrder(ExecutionOrders.Solver + 10)] // after the carry, so the crush test sees where the runner ended up
public sealed class CapsuleVolumeIntegrity : Component
{
    private const float c_RayOvershoot = 0.1f;

    public Rigidbody? m_RigidBody;
    public ControlledCapsuleCollider? m_ControlledCollider;
    public CapsuleCollider? m_CapsuleCollider;
    /// <summary>Deepest penetration a contact push corrects.</summary>
    public float m_CheckDistance = 0.02f;
    /// <summary>Radius of the core capsule that nothing may reach into.</summary>
    public float m_SquishRadius = 0.05f;
    public bool m_IsActive = true;
    public bool m_IsBeingSquished;

    protected override void Awake()
    {
        m_RigidBody ??= GetComponent<Rigidbody>();
        m_ControlledCollider ??= GetComponent<ControlledCapsuleCollider>();
        m_CapsuleCollider ??= GetComponent<CapsuleCollider>();
        if (m_RigidBody == null || m_ControlledCollider == null || m_CapsuleCollider == null)
        {
            Log.Error("Missing references on CapsuleVolumeIntegrity");
            Enabled = false;
            return;
        }
        m_CapsuleCollider.Radius = m_ControlledCollider.m_Radius;
    }

    public bool IsBeingSquished() => m_IsBeingSquished;

    /// <summary>For scene events: switch contact pushes and crush tests on or off.</summary>
    public void ToggleCollisionsActive() => m_IsActive = !m_IsActive;

    protected override void FixedUpdate()
    {
        ControlledCapsuleCollider? collider = m_ControlledCollider;
        CapsuleCollider? body = m_CapsuleCollider;
        if (collider == null || body == null) return;
        if (m_IsActive)
        {
            collider.CheckForUpdatedPosition();
            m_IsBeingSquished = collider.GetCapsuleTransform().IsBeingSquished(m_SquishRadius);
        }
        else m_IsBeingSquished = false;

        // The body follows crouching and sliding.
        float height = collider.GetLength() + 2f * collider.m_Radius;
        if (body.Height != height) body.Height = height;
        // The kinematic body sweeps to wherever the capsule now stands on the next rigid-body step by itself.
    }

    protected override void OnCollisionEnter(ContactReport collision) => OnContact(collision);
    protected override void OnCollisionStay(ContactReport collision) => OnContact(collision);

    private void OnContact(ContactReport a_Collision)
    {
        if (m_IsActive && Enabled) ResolveCollision(a_Collision);
    }

    /// <summary>Pushes the capsule back along the contact normal by the penetration, when it is no deeper than the check distance.</summary>
    public void ResolveCollision(ContactReport a_Collision)
    {
        ControlledCapsuleCollider? collider = m_ControlledCollider;
        if (collider == null || a_Collision.contactCount == 0) return;
        ContactPoint contact = a_Collision.GetContact(0);
        Vec3 p = contact.point;
        Vec3 n = contact.normal;
        int ownLayer = 1 << GameObject.Layer;
        if (!Physics.Raycast(p - n * m_CheckDistance, n, out CastHit hit, m_CheckDistance + c_RayOvershoot, ownLayer)) return;
        if (hit.distance > m_CheckDistance) return;
        collider.CheckForUpdatedPosition();
        collider.GetCapsuleTransform().Move(-n * (hit.distance - m_CheckDistance));
        collider.UpdateContextInfo();
    }
}
