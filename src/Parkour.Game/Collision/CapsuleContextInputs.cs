/*
 * Read gathers the values from the collider, its live capsule and the probe records into one
 * struct, and SameAs compares two such readings field by field. The struct keeps no reference to
 * the collider, so a reading can be held while the collider moves on and then be compared with a
 * newer one. A setting that a probe newly depends on needs a field, a line in Read and a term in
 * SameAs; without them two readings could match although the probes would answer differently.
 */
using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;
using static Parkour.Engine.Numerics.BitExact;

namespace Parkour.Game.Collision;

/// <summary>
/// Everything of the collider that its context probes read: the live capsule, the scene object's pose and every
/// probe setting. Two equal readings (bit for bit) with an unchanged world give the same ground, wall and ledge context.
/// </summary>
internal struct CapsuleContextInputs
{
    /// <summary>
    /// The object's pose is kept beside the capsule's because the ledge probe takes its right
    /// direction from the scene object, not from the capsule.
    /// </summary>
    private Vec3 m_Position, m_UpDirection, m_ObjectPosition;
    private Quat m_ObjectRotation;
    /// <summary>
    /// m_Length is the live capsule's current length, m_DefaultLength the collider's configured
    /// one, which sets the spacing of the wall rays.
    /// </summary>
    private float m_Length, m_DefaultLength, m_Radius;
    private CapsuleResizeMethod m_ResizeMethod;
    private int m_LayerMask;
    /// <summary>
    /// True only when the live capsule is the collider's own, not a copy, and all three probe
    /// records point at that collider. A default struct has false here, so it matches nothing, not
    /// even another default one.
    /// </summary>
    private bool m_Live;
    /// <summary>
    /// The grounded limit matters to all three probes: it caps ground slopes and is the lower bound
    /// for walls and for the wall under a ledge.
    /// </summary>
    private float m_MaxGrounded, m_MaxWall, m_MaxGrab, m_MaxEdgeAlign;
    private float m_GroundedDistance, m_SideDistance, m_WallDistance, m_EdgeHorizontal, m_EdgeVertical, m_EdgeAlignDistance;
    private float m_GroundedMargin, m_SideMargin, m_WallMargin, m_EdgeVerticalMargin, m_RotateMargin, m_ResizeMargin;

    /// <summary>
    /// Takes the settings straight from the fields and casts nothing; all three arguments must be
    /// non-null.
    /// </summary>
    public static CapsuleContextInputs Read(ControlledCapsuleCollider c, CapsuleTransform live, CCState state)
    {
        Transform t = c.Transform;
        return new CapsuleContextInputs
        {
            m_Position = live.m_Position,
            m_UpDirection = live.m_UpDirection,
            m_Length = live.m_Length,
            m_ResizeMethod = live.m_LastResizeMethod,
            m_Live = live.m_CapsuleCollider == c && !live.m_IsCopy && state.m_GroundedInfo.m_CapsuleCollider == c
                && state.m_SideCastInfo.m_CapsuleCollider == c && state.m_EdgeCastInfo.m_CapsuleCollider == c,
            m_ObjectPosition = t.Position,
            m_ObjectRotation = t.Rotation,
            m_DefaultLength = c.m_Length,
            m_Radius = c.m_Radius,
            m_LayerMask = c.m_LayerMask,
            m_MaxGrounded = c.m_MaximumGroundedAngle,
            m_MaxWall = c.m_MaximumWallAngle,
            m_MaxGrab = c.m_MaxGrabAngle,
            m_MaxEdgeAlign = c.m_MaxEdgeAlignAngle,
            m_GroundedDistance = c.m_GroundedCheckDistance,
            m_SideDistance = c.m_SideCastDistance,
            m_WallDistance = c.m_WallCastDistance,
            m_EdgeHorizontal = c.m_EdgeCastHorizontalDistance,
            m_EdgeVertical = c.m_EdgeCastVerticalDistance,
            m_EdgeAlignDistance = c.m_EdgeAlignProbeDistance,
            m_GroundedMargin = c.m_GroundedMargin,
            m_SideMargin = c.m_SideCastMargin,
            m_WallMargin = c.m_WallCastMargin,
            m_EdgeVerticalMargin = c.m_EdgeCastVerticalMargin,
            m_RotateMargin = c.m_RotateCastMargin,
            m_ResizeMargin = c.m_ResizeCastMargin,
        };
    }

    /// <summary>The same reading, bit for bit (a zero's sign and a NaN's payload count), of a collider probing as itself.</summary>
    public readonly bool SameAs(in CapsuleContextInputs o)
        => m_Live && o.m_Live && m_LayerMask == o.m_LayerMask && m_ResizeMethod == o.m_ResizeMethod
            && Same(m_Position, o.m_Position) && Same(m_UpDirection, o.m_UpDirection) && Same(m_ObjectPosition, o.m_ObjectPosition)
            && Same(m_ObjectRotation, o.m_ObjectRotation)
            && Same(m_Length, o.m_Length) && Same(m_DefaultLength, o.m_DefaultLength) && Same(m_Radius, o.m_Radius)
            && Same(m_MaxGrounded, o.m_MaxGrounded) && Same(m_MaxWall, o.m_MaxWall) && Same(m_MaxGrab, o.m_MaxGrab)
            && Same(m_MaxEdgeAlign, o.m_MaxEdgeAlign) && Same(m_GroundedDistance, o.m_GroundedDistance)
            && Same(m_SideDistance, o.m_SideDistance) && Same(m_WallDistance, o.m_WallDistance)
            && Same(m_EdgeHorizontal, o.m_EdgeHorizontal) && Same(m_EdgeVertical, o.m_EdgeVertical)
            && Same(m_EdgeAlignDistance, o.m_EdgeAlignDistance) && Same(m_GroundedMargin, o.m_GroundedMargin)
            && Same(m_SideMargin, o.m_SideMargin) && Same(m_WallMargin, o.m_WallMargin)
            && Same(m_EdgeVerticalMargin, o.m_EdgeVerticalMargin) && Same(m_RotateMargin, o.m_RotateMargin)
            && Same(m_ResizeMargin, o.m_ResizeMargin);
}
