using Parkour.Engine.Rendering;
using Parkour.Engine.Scene;
using Parkour.Game.Collision;

namespace Parkour.Game.Presentation;

/// <summary>A burst at every hard impact of the capsule's last move: a heavy landing, a run into a wall.</summary>
[ExecutionOrder(ExecutionOrders.Late)] // after the runner's move of this step
public sealed class OnCollisionParticleSpawner : Component
{
    public ControlledCapsuleCollider? m_Collider;
    public float m_Threshold;
    public ParticleBurst? m_ParticleSystem;
    public int m_EmissionCount;

    protected override void FixedUpdate()
    {
        if (m_Collider == null) return;
        List<CapsuleCollisionOccurrance> hits = m_Collider.GetCollisionInfo();
        for (int i = 0; i < hits.Count; i++)
            if (hits[i].m_VelocityLossPure.magnitude >= m_Threshold)
                Dust.EmitAt(m_ParticleSystem, hits[i].m_Point, hits[i].m_Normal, m_EmissionCount);
    }
}
