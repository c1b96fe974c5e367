/*
 * In each physics step, after the runner's move, projects the capsule's velocity on the direction
 * along the wall and, from the threshold up, bursts at the side contact through Dust.EmitAt.
 */
using Parkour.Engine.Numerics;
using Parkour.Engine.Rendering;
using Parkour.Engine.Scene;
using Parkour.Game.Collision;

namespace Parkour.Game.Presentation;

/// <summary>Dust scraped off the wall while the runner slides along it.</summary>
[ExecutionOrder(ExecutionOrders.Late)] // after the runner's move of this step
public sealed class OnWallSlideParticleSpawner : Component
{
    public ControlledCapsuleCollider? m_Collider;
    public float m_Threshold;
    public ParticleBurst? m_ParticleSystem;
    public int m_EmissionCount;

    protected override void FixedUpdate()
    {
        ControlledCapsuleCollider? c = m_Collider;
        // Side point and normal are used only from a count of 2, the same bar that
        // OnJumpParticleSpawner sets for a wall jump.
        if (c == null || c.GetSideCastInfo().m_WallCastCount < 2) return;
        Vec2 v = c.GetVelocity();
        Vec2 n = c.GetSideCastInfo().GetSideNormal();
        float s = Vec2.Dot(v, CState.GetDirectionAlongNormal(v, n));
        if (s < m_Threshold) return;
        Dust.EmitAt(m_ParticleSystem, c.GetSideCastInfo().GetSidePoint(), new Vec3(n.x, n.y, 0f), m_EmissionCount);
    }
}
