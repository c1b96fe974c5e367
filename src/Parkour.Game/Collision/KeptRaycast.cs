using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using static Parkour.Engine.Numerics.BitExact;

namespace Parkour.Game.Collision;

/// <summary>
/// One ray's answer kept between asks: an ability asked several times a step from the same pose casts the same ray,
/// which meets the same thing while the ray and the part of the world it read stay the same.
/// </summary>
internal sealed class KeptRaycast
{
    private readonly QueryFootprint m_Footprint = new();
    private PhysicsWorld? m_World;
    private Vec3 m_Origin, m_Direction;
    private float m_MaxDistance;
    private int m_LayerMask;
    private bool m_Hit;
    private CastHit m_CastHit;

    public bool Raycast(PhysicsWorld a_Physics, Vec3 a_Origin, Vec3 a_Direction, out CastHit o_Hit, float a_MaxDistance, int a_LayerMask)
    {
        if (a_Physics == m_World && a_LayerMask == m_LayerMask && Same(a_Origin, m_Origin) && Same(a_Direction, m_Direction)
            && Same(a_MaxDistance, m_MaxDistance) && a_Physics.Holds(m_Footprint))
        {
            o_Hit = m_CastHit;
            return m_Hit;
        }

        using (a_Physics.RecordFootprint(m_Footprint))
            m_Hit = a_Physics.Raycast(a_Origin, a_Direction, out m_CastHit, a_MaxDistance, a_LayerMask);
        m_World = a_Physics;
        m_Origin = a_Origin;
        m_Direction = a_Direction;
        m_MaxDistance = a_MaxDistance;
        m_LayerMask = a_LayerMask;
        o_Hit = m_CastHit;
        return m_Hit;
    }
}
