/*
 * Turns the hits of a downward cast into one answer about the ground. UpdateWithCollisions filters
 * the hits by height and slope, keeps the nearest and sets m_IsGrounded; the getters then read
 * that stored hit. Init must have supplied the collider first, or each update reports no ground.
 */
using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Engine.Scene;

namespace Parkour.Game.Collision;

/// <summary>Picks the ground under the capsule from the hits of its downward sphere cast.</summary>
public sealed class CCGroundedInfo : CGroundedInfo
{
    public ControlledCapsuleCollider? m_CapsuleCollider;
    public readonly List<CastHit> m_ValidHits = new();
    /// <summary>
    /// Written only when ground is found and not cleared on a miss, which is why GetPoint and
    /// GetNormal check m_IsGrounded first.
    /// </summary>
    public CastHit m_MostValidHit;

    public void Init(ControlledCapsuleCollider a_CapsuleCollider) => m_CapsuleCollider = a_CapsuleCollider;

    public void UpdateWithCollisions(List<CastHit> a_Collisions)
    {
        m_ValidHits.Clear();
        m_IsGrounded = false;
        if (m_CapsuleCollider == null) return;
        float bottomHeight = Vec3.Dot(m_CapsuleCollider.GetDownCenter(false), Vec3.up);
        float maxAngle = m_CapsuleCollider.GetMaxGroundedAngle();
        foreach (CastHit hit in a_Collisions)
        {
            // Only the lower hemisphere stands on things: a step's side is never ground, whatever its normal.
            if (Vec3.Dot(hit.point, Vec3.up) < bottomHeight && Vec3.Angle(Vec3.up, hit.normal) < maxAngle)
                m_ValidHits.Add(hit);
        }
        if (m_ValidHits.Count == 0) return;

        CastHit nearest = m_ValidHits[0];
        for (int i = 1; i < m_ValidHits.Count; i++)
            if (m_ValidHits[i].distance < nearest.distance) nearest = m_ValidHits[i];
        m_MostValidHit = nearest;
        m_IsGrounded = true;
    }

    public override Vec3 GetPoint() => m_IsGrounded ? m_MostValidHit.point : Vec3.zero;
    public override Vec2 GetNormal() => m_IsGrounded ? new Vec2(m_MostValidHit.normal.x, m_MostValidHit.normal.y) : Vec2.up;

    /// <summary>
    /// With normal (0, 1) and speed (-3, 0) the tangent (1, 0) is flipped to (-1, 0); a speed
    /// without x gives zero.
    /// </summary>
    public override Vec2 GetWalkDirection(Vec2 a_Speed)
        => a_Speed.x != 0f && m_IsGrounded ? CState.GetDirectionAlongNormal(a_Speed, GetNormal()) : Vec2.zero;

    public override Transform? GetGroundTransform() => m_MostValidHit.collider?.Transform;
}
