namespace Parkour.Engine;

/// <summary>
/// Collision queries and rigid-body simulation over the scene's colliders. Every query takes a layer mask
/// and skips trigger colliders unless asked to include them; results are written into caller-owned lists
/// so that per-step movement allocates nothing.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly Runtime m_Runtime;

    internal PhysicsWorld(Runtime runtime) { m_Runtime = runtime; }

    public Vec3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Every hit of a capsule (sphere centres p1, p2) swept along a direction, unsorted. Returns the count.</summary>
    public int CapsuleCastAll(Vec3 point1, Vec3 point2, float radius, Vec3 direction, float maxDistance, List<CastHit> results,
        int layerMask = Layers.AllMask, QueryTriggers triggers = QueryTriggers.Ignore) => throw new NotImplementedException();

    /// <summary>Whether a swept capsule hits anything; the nearest hit comes out.</summary>
    public bool CapsuleCast(Vec3 point1, Vec3 point2, float radius, Vec3 direction, out CastHit hit, float maxDistance,
        int layerMask = Layers.AllMask, QueryTriggers triggers = QueryTriggers.Ignore) => throw new NotImplementedException();

    public int SphereCastAll(Vec3 origin, float radius, Vec3 direction, float maxDistance, List<CastHit> results,
        int layerMask = Layers.AllMask, QueryTriggers triggers = QueryTriggers.Ignore) => throw new NotImplementedException();

    public bool SphereCast(Vec3 origin, float radius, Vec3 direction, out CastHit hit, float maxDistance,
        int layerMask = Layers.AllMask, QueryTriggers triggers = QueryTriggers.Ignore) => throw new NotImplementedException();

    /// <summary>The first hit of a ray. A ray that starts inside a collider does not report that collider.</summary>
    public bool Raycast(Vec3 origin, Vec3 direction, out CastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastMask, QueryTriggers triggers = QueryTriggers.Ignore) => throw new NotImplementedException();

    public int RaycastAll(Vec3 origin, Vec3 direction, float maxDistance, List<CastHit> results,
        int layerMask = Layers.DefaultRaycastMask, QueryTriggers triggers = QueryTriggers.Ignore) => throw new NotImplementedException();

    public bool CheckCapsule(Vec3 point1, Vec3 point2, float radius, int layerMask = Layers.AllMask, QueryTriggers triggers = QueryTriggers.Ignore)
        => throw new NotImplementedException();

    public bool CheckSphere(Vec3 center, float radius, int layerMask = Layers.AllMask, QueryTriggers triggers = QueryTriggers.Ignore)
        => throw new NotImplementedException();

    public int OverlapCapsule(Vec3 point1, Vec3 point2, float radius, List<Collider> results, int layerMask = Layers.AllMask, QueryTriggers triggers = QueryTriggers.Ignore)
        => throw new NotImplementedException();

    public int OverlapSphere(Vec3 center, float radius, List<Collider> results, int layerMask = Layers.AllMask, QueryTriggers triggers = QueryTriggers.Ignore)
        => throw new NotImplementedException();

    /// <summary>Switches contacts and triggers between two colliders off (or back on); queries are unaffected.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true) => throw new NotImplementedException();

    internal void AddCollider(Collider c) { }
    internal void RemoveCollider(Collider c) { }
    internal void OnColliderChanged(Collider c) { }

    /// <summary>Moves rigid bodies by one step, then reports triggers and contacts.</summary>
    internal void Step(float dt) { }
}
