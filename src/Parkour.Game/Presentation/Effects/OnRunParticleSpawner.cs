/*
 * In each physics step, after the runner's move, measures a grounded capsule's speed along the
 * ground and lets two thresholds choose between no burst, the low count and the high count.
 */
using Parkour.Engine.Numerics;
using Parkour.Engine.Rendering;
using Parkour.Engine.Scene;
using Parkour.Game.Collision;

namespace Parkour.Game.Presentation;

/// <summary>Dust kicked up at the feet while running, more of it at speed.</summary>
[ExecutionOrder(ExecutionOrders.Late)] // after the runner's move of this step
public sealed class OnRunParticleSpawner : Component
{
    public ControlledCapsuleCollider? m_Collider;
    public float m_LowThreshold;
    public float m_HighThreshold;
    public ParticleBurst? m_ParticleSystem;
    public int m_LowEmissionCount;
    public int m_HighEmissionCount;

    protected override void FixedUpdate()
    {
        ControlledCapsuleCollider? c = m_Collider;
        if (c == null || !c.IsGrounded()) return;
        Vec2 v = c.GetVelocity();
        Vec2 n = c.GetGroundedInfo().GetNormal();
        float s = Vec2.Dot(v, CState.GetDirectionAlongNormal(v, n));
        // With thresholds 2 and 6, a speed of 1.9 emits nothing, 2 or 5.9 the low count, and 6 the
        // high one; the counts are per step, so a steady run keeps emitting.
        if (s < m_LowThreshold) return;
        Dust.EmitAt(m_ParticleSystem, c.GetGroundedInfo().GetPoint(), new Vec3(n.x, n.y, 0f),
            s >= m_HighThreshold ? m_HighEmissionCount : m_LowEmissionCount);
    }
}
