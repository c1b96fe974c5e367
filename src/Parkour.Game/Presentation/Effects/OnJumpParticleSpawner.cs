/*
 * Listens for the controller's OnJump while enabled and, at each jump, picks one contact from the
 * capsule's current state, ground before wall before open air, then passes its point and normal to
 * Dust.EmitAt.
 */
using Parkour.Engine.Numerics;
using Parkour.Engine.Rendering;
using Parkour.Engine.Scene;
using Parkour.Game.Collision;
using Parkour.Game.Control;

namespace Parkour.Game.Presentation;

/// <summary>A puff of dust where a jump pushes off: the ground, the wall beside the runner, or under it in the air.</summary>
public sealed class OnJumpParticleSpawner : Component
{
    public GroundedCharacterController? m_CharacterController;
    public ControlledCapsuleCollider? m_Collider;
    public ParticleBurst? m_ParticleSystem;
    public int m_EmissionCount;

    /// <summary>
    /// A controller assigned after enabling is not heard until the component is enabled again.
    /// </summary>
    protected override void OnEnable() => m_CharacterController?.OnJump.AddListener(SpawnParticles);
    protected override void OnDisable() => m_CharacterController?.OnJump.RemoveListener(SpawnParticles);

    public void SpawnParticles()
    {
        ControlledCapsuleCollider? c = m_Collider;
        if (c == null) return;
        if (c.IsGrounded())
        {
            Vec2 n = c.GetGroundedInfo().GetNormal();
            Dust.EmitAt(m_ParticleSystem, c.GetGroundedInfo().GetPoint(), new Vec3(n.x, n.y, 0f), m_EmissionCount);
        }
        else if (c.GetSideCastInfo().m_WallCastCount > 1)
        {
            // Reached only off the ground, so a jump beside a wall while grounded still puffs at
            // the floor; a cast count of 1 falls through to the air case.
            Vec2 n = c.GetSideCastInfo().GetSideNormal();
            Dust.EmitAt(m_ParticleSystem, c.GetSideCastInfo().GetSidePoint(), new Vec3(n.x, n.y, 0f), m_EmissionCount);
        }
        else
        {
            // No surface to read here: the point lies one radius below the lower centre, and up
            // serves as the normal.
            Vec3 up = c.GetUpDirection();
            Dust.EmitAt(m_ParticleSystem, c.GetDownCenter(false) - up * c.GetRadius(), up, m_EmissionCount);
        }
    }
}
