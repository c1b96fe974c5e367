using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using static Parkour.Engine.Numerics.BitExact;

namespace Parkour.Game.Collision;

/// <summary>
/// Whether the live capsule could turn to an up direction, kept between asks: the wall abilities ask it several
/// times a step from the same pose (to apply, to stay, to turn), and the answer only changes with the question,
/// the capsule or the part of the world the overlap read.
/// </summary>
internal sealed class CapsuleTurnCheck
{
    private readonly QueryFootprint m_Footprint = new();
    private PhysicsWorld? m_World;
    private Vec3 m_Position, m_UpDirection, m_NewUpDirection;
    private float m_Length, m_Radius, m_RotateMargin;
    private int m_LayerMask;
    private RotateMethod m_Method;
    private bool m_CanTurn;

    /// <summary>The answer, asked again, kept for the asks that follow.</summary>
    public bool CanRotate(ControlledCapsuleCollider a_Owner, CapsuleTransform a_Live, Vec3 a_NewUpDirection, RotateMethod a_Method)
    {
        if (IsKept(a_Owner, a_Live, a_NewUpDirection, a_Method)) return m_CanTurn;
        PhysicsWorld physics = a_Owner.Physics;
        bool live = a_Live.m_CapsuleCollider == a_Owner && !a_Live.m_IsCopy;
        bool canTurn;
        using (physics.RecordFootprint(m_Footprint)) canTurn = a_Live.CanRotate(a_NewUpDirection, a_Method);
        // A check that ran from another capsule than the live one is not kept.
        if (!live) m_Footprint.Clear();
        m_World = physics;
        m_Position = a_Live.m_Position;
        m_UpDirection = a_Live.m_UpDirection;
        m_NewUpDirection = a_NewUpDirection;
        m_Length = a_Live.m_Length;
        m_Radius = a_Owner.m_Radius;
        m_RotateMargin = a_Owner.m_RotateCastMargin;
        m_LayerMask = a_Owner.m_LayerMask;
        m_Method = a_Method;
        m_CanTurn = canTurn;
        return canTurn;
    }

    /// <summary>
    /// The kept answer when it is for this question, else the check itself without keeping it: a turn made once from
    /// each pose (aligning to the ground while running) would only pay for keeping an answer never asked again.
    /// </summary>
    public bool CanRotateOnce(ControlledCapsuleCollider a_Owner, CapsuleTransform a_Live, Vec3 a_NewUpDirection, RotateMethod a_Method)
        => IsKept(a_Owner, a_Live, a_NewUpDirection, a_Method) ? m_CanTurn : a_Live.CanRotate(a_NewUpDirection, a_Method);

    private bool IsKept(ControlledCapsuleCollider a_Owner, CapsuleTransform a_Live, Vec3 a_NewUpDirection, RotateMethod a_Method)
    {
        PhysicsWorld physics = a_Owner.Physics;
        return a_Live.m_CapsuleCollider == a_Owner && !a_Live.m_IsCopy && physics == m_World && a_Method == m_Method
            && a_Owner.m_LayerMask == m_LayerMask && Same(a_Live.m_Position, m_Position) && Same(a_Live.m_UpDirection, m_UpDirection)
            && Same(a_NewUpDirection, m_NewUpDirection) && Same(a_Live.m_Length, m_Length)
            && Same(a_Owner.m_Radius, m_Radius) && Same(a_Owner.m_RotateCastMargin, m_RotateMargin)
            && physics.Holds(m_Footprint);
    }
}
