using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;

namespace Parkour.Game.Collision;

/// <summary>
/// Knows without a query that a sphere meets nothing: a wider sphere around an earlier centre met nothing, the asked one
/// lies inside it, and no change on its layers has touched the box it read since. The water, zipline and climbable
/// searches ask twice a step from nearly the same spot and almost always find nothing.
/// </summary>
internal sealed class KeptEmptySphere
{
    /// <summary>How far the asker may move from the searched centre before the wider sphere is searched again.</summary>
    public const float Reach = 0.5f;

    // Kept well inside the wider sphere, far above the shape tests' rounding.
    private const float Slack = 0.01f;

    private readonly QueryFootprint m_Footprint = new();
    private PhysicsWorld? m_World;
    private Vec3 m_Center;
    private float m_Radius;
    private int m_LayerMask;
    private QueryTriggers m_Triggers;

    /// <summary>True only when an overlap of this sphere would find nothing; false says nothing (query it).</summary>
    public bool IsSurelyEmpty(PhysicsWorld a_Physics, Vec3 a_Center, float a_Radius, int a_LayerMask, QueryTriggers a_Triggers)
    {
        // Most levels have no water, cable or climbable at all.
        if (a_Physics.NothingOn(a_LayerMask)) return true;
        if (a_Physics == m_World && a_LayerMask == m_LayerMask && a_Triggers == m_Triggers && a_Radius == m_Radius
            && Vec3.Distance(a_Center, m_Center) <= Reach - Slack && a_Physics.Holds(m_Footprint))
            return true;

        m_World = null;
        if (!(a_Radius >= 0f) || !float.IsFinite(a_Radius)) return false;
        bool empty;
        using (a_Physics.RecordFootprint(m_Footprint))
            empty = !a_Physics.CheckSphere(a_Center, a_Radius + Reach, a_LayerMask, a_Triggers);
        if (!empty) return false;
        m_World = a_Physics;
        m_Center = a_Center;
        m_Radius = a_Radius;
        m_LayerMask = a_LayerMask;
        m_Triggers = a_Triggers;
        return true;
    }
}
