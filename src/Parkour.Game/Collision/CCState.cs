using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;

namespace Parkour.Game.Collision;

/// <summary>The probe records of one capsule collider and the capsule casts its movement and probes share.</summary>
public sealed class CCState : CState
{
    public readonly CCGroundedInfo m_GroundedInfo = new();
    public readonly CCSideCastInfo m_SideCastInfo = new();
    public readonly CCEdgeCastInfo m_EdgeCastInfo = new();

    /// <summary>Every hit of the sweep, unsorted, in a new list owned by the caller (never null).</summary>
    public static List<CastHit> CorrectCapsuleCastAll(PhysicsWorld a_Physics, Vec3 a_Bot, Vec3 a_Top, float a_Rad, Vec3 a_Direction, float a_Distance, int a_LayerMask)
    {
        var hits = new List<CastHit>();
        CorrectCapsuleCastAll(a_Physics, a_Bot, a_Top, a_Rad, a_Direction, a_Distance, a_LayerMask, hits);
        return hits;
    }

    /// <summary>Every hit of the sweep, unsorted, written into a list the caller keeps between steps.</summary>
    public static void CorrectCapsuleCastAll(PhysicsWorld a_Physics, Vec3 a_Bot, Vec3 a_Top, float a_Rad, Vec3 a_Direction, float a_Distance, int a_LayerMask, List<CastHit> o_Hits)
    {
        o_Hits.Clear();
        a_Physics.CapsuleCastAll(a_Bot, a_Top, a_Rad, a_Direction, a_Distance, o_Hits, a_LayerMask);
    }

    public static bool CorrectCapsuleCast(PhysicsWorld a_Physics, Vec3 a_Bot, Vec3 a_Top, float a_Rad, Vec3 a_Direction, float a_Distance, int a_LayerMask)
        => a_Physics.CapsuleCast(a_Bot, a_Top, a_Rad, a_Direction, out _, a_Distance, a_LayerMask);

    public void Init(ControlledCapsuleCollider a_CapsuleCollider)
    {
        m_GroundedInfo.Init(a_CapsuleCollider);
        m_SideCastInfo.Init(a_CapsuleCollider);
        m_EdgeCastInfo.Init(a_CapsuleCollider);
    }

    public void UpdateGroundedInfo(List<CastHit> a_RaycastHits) => m_GroundedInfo.UpdateWithCollisions(a_RaycastHits);

    /// <summary>The hits of the sweep to the left come first.</summary>
    public void UpdateSideCastInfo(List<CastHit> leftHitResults, List<CastHit> rightHitResults)
        => m_SideCastInfo.UpdateWithCollisions(leftHitResults, rightHitResults);

    /// <summary>Casts for itself from what the side probe left, so run it last.</summary>
    public void UpdateEdgeCastInfo() => m_EdgeCastInfo.UpdateWithCollisions();
}
