using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Engine.Scene;
using ContactReport = Parkour.Engine.Physics.Collision;

namespace Parkour.Game.Collision;

/// <summary>
/// Keeps a physics body on the runner so that moving objects pushing into it are reported, pushes the capsule
/// back out of shallow penetrations, and tests every step whether something is crushing the runner.
/// </summary>
[ExecutionOrder(ExecutionOrders.Solver + 10)] // after the carry, so the crush test sees where the runner ended up
public sealed class CapsuleVolumeIntegrity : Component
{
    private const float c_RayOvershoot = 0.1f;
    // Overlaps shallower than this are the contact push's; deeper ones the pusher's motion resolves.
    private const float c_OverlapSkin = 0.015f;
    private const float c_PushGap = 0.005f;
    // A push blocked by more than this leaves the runner pinned between the pusher and something else.
    private const float c_PinnedSlack = 0.02f;

    public Rigidbody? m_RigidBody;
    public ControlledCapsuleCollider? m_ControlledCollider;
    public CapsuleCollider? m_CapsuleCollider;
    /// <summary>Deepest penetration a contact push corrects.</summary>
    public float m_CheckDistance = 0.02f;
    /// <summary>Radius of the core capsule that nothing may reach into.</summary>
    public float m_SquishRadius = 0.05f;
    public bool m_IsActive = true;
    public bool m_IsBeingSquished;
    /// <summary>How far around the runner moving geometry is watched, so that a pusher's motion is known when it arrives.</summary>
    public float m_WatchDistance = 0.75f;

    // Where the geometry near the runner stood at the end of the last step: a pusher's motion since then says
    // which way the runner must go, however deep one fast step took it in.
    // A handful of colliders each step: a list searched in order costs less than hashing them.
    private List<(Collider collider, Vec3 position, Quat rotation)> m_LastPoses = new();
    private List<(Collider collider, Vec3 position, Quat rotation)> m_NextPoses = new();
    private readonly List<Collider> m_Near = new();
    private readonly List<CastHit> m_Hits = new();
    private readonly CapsuleFreeMove m_FreeMove = new();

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
            bool pinned = PushOutOfMovers(collider);
            m_IsBeingSquished = pinned || collider.GetCapsuleTransform().IsBeingSquished(m_SquishRadius);
            WatchNearbyGeometry(collider);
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

    /// <summary>
    /// Moves the runner out of anything that moved into it this step, the way that thing moved, sliding along the
    /// free side; returns true when something else holds it there (the runner is crushed).
    /// </summary>
    private bool PushOutOfMovers(ControlledCapsuleCollider a_Collider)
    {
        if (m_LastPoses.Count == 0) return false;
        CapsuleTransform capsule = a_Collider.GetCapsuleTransform();
        Physics.OverlapCapsule(capsule.GetDownCenter(false), capsule.GetUpCenter(false), a_Collider.GetRadius() - c_OverlapSkin,
            m_Near, a_Collider.m_LayerMask);
        bool pinned = false;
        foreach (Collider other in m_Near)
        {
            if (other.IsTrigger || other.Transform == Transform || other.Transform.IsChildOf(Transform)) continue;
            int seen = LastPoseOf(other);
            if (seen < 0) continue; // appeared on the runner: a crush, not a push
            var last = m_LastPoses[seen];
            Transform t = other.Transform;
            if (t.Position == last.position && t.Rotation == last.rotation) continue;
            Vec3 centre = capsule.GetPosition();
            Vec3 carried = t.Position + t.Rotation * (Quat.Inverse(last.rotation) * (centre - last.position));
            Vec3 motion = carried - centre;
            float length = motion.magnitude;
            if (length < 1e-6f) continue;
            Vec3 dir = motion / length;
            float way = WayOut(a_Collider, other, dir, length);
            if (way <= 0f) continue;
            Vec3 left = m_FreeMove.Move(a_Collider, dir * way, t);
            if (left.magnitude > c_PinnedSlack) pinned = true;
        }
        if (pinned || m_Near.Count > 0) a_Collider.UpdateContextInfo();
        return pinned;
    }

    /// <summary>How far along a pusher's motion the capsule must go to be clear of it.</summary>
    private float WayOut(ControlledCapsuleCollider a_Collider, Collider a_Pusher, Vec3 a_Dir, float a_Motion)
    {
        CapsuleTransform capsule = a_Collider.GetCapsuleTransform();
        float reach = a_Motion + 2f * a_Collider.GetRadius();
        Vec3 ahead = a_Dir * reach;
        // Cast back from well ahead of the push: the first touch of the pusher is where the runner comes free of it.
        Physics.CapsuleCastAll(capsule.GetDownCenter(false) + ahead, capsule.GetUpCenter(false) + ahead, a_Collider.GetRadius(), -a_Dir,
            reach, m_Hits, a_Collider.m_LayerMask);
        foreach (CastHit hit in m_Hits)
            if (hit.collider == a_Pusher && hit.distance > 0f) return reach - hit.distance + c_PushGap;
        return 0f;
    }

    private void WatchNearbyGeometry(ControlledCapsuleCollider a_Collider)
    {
        CapsuleTransform capsule = a_Collider.GetCapsuleTransform();
        Physics.OverlapCapsule(capsule.GetDownCenter(false), capsule.GetUpCenter(false), a_Collider.GetRadius() + m_WatchDistance,
            m_Near, a_Collider.m_LayerMask);
        m_NextPoses.Clear();
        foreach (Collider other in m_Near)
            if (!other.IsTrigger) m_NextPoses.Add((other, other.Transform.Position, other.Transform.Rotation));
        (m_LastPoses, m_NextPoses) = (m_NextPoses, m_LastPoses);
    }

    private int LastPoseOf(Collider a_Collider)
    {
        for (int i = 0; i < m_LastPoses.Count; i++)
            if (ReferenceEquals(m_LastPoses[i].collider, a_Collider)) return i;
        return -1;
    }

    /// <summary>Pushes the capsule back along the contact normal by the penetration, when it is no deeper than the check distance.</summary>
    public void ResolveCollision(ContactReport a_Collision)
    {
        ControlledCapsuleCollider? collider = m_ControlledCollider;
        if (collider == null || a_Collision.contactCount == 0) return;
        ContactPoint contact = a_Collision.GetContact(0);
        Vec3 p = contact.point;
        Vec3 n = contact.normal;
        // Our own capsule only: a runner bunched with others must not measure its push on theirs.
        if (m_CapsuleCollider == null
            || !Physics.Raycast(m_CapsuleCollider, p - n * m_CheckDistance, n, out CastHit hit, m_CheckDistance + c_RayOvershoot)) return;
        if (hit.distance > m_CheckDistance) return;
        collider.CheckForUpdatedPosition();
        collider.GetCapsuleTransform().Move(-n * (hit.distance - m_CheckDistance));
        collider.UpdateContextInfo();
    }
}
