namespace Parkour.Engine;

/// <summary>Rigid-body simulation and contact reporting over the world's colliders.</summary>
internal sealed class PhysicsSimulation
{
    private readonly PhysicsWorld m_World;

    public PhysicsSimulation(PhysicsWorld world) { m_World = world; }

    public void OnColliderAdded(ColliderProxy p) { }
    public void OnColliderRemoved(ColliderProxy p) { }
    public void OnIgnoreChanged() { }
    public void Step(float dt) => m_World.SyncPoses();
}
