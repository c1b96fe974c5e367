using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Engine.Scene;

namespace Parkour.Game.Collision;

/// <summary>
/// Looks for a ledge top just beside and above the head, in a frame leaned to the wall the runner touches,
/// and works out where the head would hang from it and whether the capsule could turn to hang there.
/// </summary>
public sealed class CCEdgeCastInfo : CEdgeCastInfo
{
    private const float c_WallProbeOffset = 0.2f;
    private const float c_WallProbeRise = 0.05f;
    private const float c_WallProbeLength = 0.3f;

    public ControlledCapsuleCollider? m_CapsuleCollider;
    public Vec3 m_UpDirection;
    public Vec3 m_ProposedHeadPosition;
    public Vec3 m_WallNormal;
    public Vec3 m_EdgePoint;
    public Vec3 m_EdgeNormal;
    public Transform? m_EdgeTransform;

    private readonly CapsuleTransform m_HangingCapsule = new();

    public void Init(ControlledCapsuleCollider a_CapsuleCollider) => m_CapsuleCollider = a_CapsuleCollider;

    public void UpdateWithCollisions()
    {
        m_HasHitEdge = false;
        ControlledCapsuleCollider? collider = m_CapsuleCollider;
        if (collider == null) return;
        PhysicsWorld physics = collider.Physics;
        int mask = collider.GetLayerMask();
        float radius = collider.GetRadius();
        CapsuleTransform live = collider.LiveCapsuleTransform;

        Vec3 head = live.GetUpCenter(false);
        Vec3 up = live.GetUpDirection();
        Vec3 right = collider.Transform.Right;

        // Lean the search frame to the face of the wall beside the runner.
        CSideCastInfo side = collider.GetSideCastInfo();
        if (side.m_HasHitSide)
        {
            Vec2 sideNormal = side.GetSideNormal();
            var n = new Vec3(sideNormal.x, sideNormal.y, 0f);
            Vec3 sp = side.GetSidePoint();
            Vec3 along = CState.GetDirectionAlongNormal(Vec3.up, n);
            if (physics.Raycast(sp + n * c_WallProbeOffset + along * c_WallProbeRise, -n, out CastHit wallHit, c_WallProbeLength, mask))
            {
                Vec3 wallUp = CState.GetDirectionAlongNormal(Vec3.up, wallHit.normal);
                Quat q = Quat.FromToRotation(live.GetUpDirection(), wallUp);
                head = wallHit.point + q * (head - wallHit.point);
                up = wallUp;
                right = Vec3.Cross(wallUp, Vec3.forward);
            }
        }

        // Two grab rays down beside the head, one each side.
        float sideReach = radius + collider.GetEdgeCastHorizontalDistance();
        Vec3 top = head + up * (radius + collider.GetEdgeCastVerticalMargin());
        Vec3 sideOffset = right * sideReach;
        float grabLength = (collider.GetEdgeCastVerticalDistance() + collider.GetEdgeCastVerticalMargin()) * up.magnitude;
        float maxGrab = collider.GetMaxGrabAngle();
        bool countsA = physics.Raycast(top + sideOffset, -up, out CastHit rayA, grabLength, mask) && Vec3.Angle(rayA.normal, up) < maxGrab;
        bool countsB = physics.Raycast(top - sideOffset, -up, out CastHit rayB, grabLength, mask) && Vec3.Angle(rayB.normal, up) < maxGrab;
        if (!countsA && !countsB) return;

        bool useB = countsB && (!countsA || rayB.distance < rayA.distance);
        CastHit edge = useB ? rayB : rayA;
        Vec3 towardsLedge = useB ? -right : right;

        // The head must have room to reach over the ledge.
        if (physics.Raycast(top, towardsLedge, out _, sideReach, mask)) return;

        Vec3 edgeNormal = edge.normal;
        Vec3 alongLedge = CState.GetDirectionAlongNormal(towardsLedge, edgeNormal);
        Vec3 wallNormal = CState.GetDirectionAlongNormal(-alongLedge, Vec3.up);
        if (physics.Raycast(head, alongLedge, out CastHit alignHit, radius + collider.GetEdgeAlignProbeDistance(), mask)
            && Vec3.Angle(alignHit.normal, Vec3.up) < collider.GetMaxEdgeAlignAngle())
        {
            wallNormal = alignHit.normal;
        }

        Vec3 hangUp = CState.GetDirectionAlongNormal(Vec3.up, wallNormal);
        Vec3 edgePoint = edge.point;
        Vec3 proposedHead = edgePoint + wallNormal * sideReach - hangUp * radius;

        // Slide the grab point along the ledge top until the hanging head clears the wall.
        if (physics.Raycast(proposedHead, -wallNormal, out CastHit fitHit, radius, mask) && fitHit.distance < radius)
        {
            Vec3 back = -CState.GetDirectionAlongNormal(alongLedge, edgeNormal);
            float facing = Vec3.Dot(back, fitHit.normal);
            // A wall face (nearly) parallel to the ledge gives no way to slide: the slide would run off far beyond
            // where the grab rays looked (a turning block's corner flung the runner millions of units). Keep the
            // grab point then.
            float slide = facing != 0f ? (radius - fitHit.distance) / facing : float.PositiveInfinity;
            if (MathF.Abs(slide) <= sideReach)
            {
                edgePoint += back * slide;
                edge.point = edgePoint;
                proposedHead = edgePoint + wallNormal * sideReach - hangUp * radius;
            }
        }

        collider.GetCapsuleTransformCopy(m_HangingCapsule);
        m_HangingCapsule.SetUpCenter(proposedHead);

        float wallAngle = Vec3.Angle(Vec3.up, wallNormal);
        if (wallAngle > collider.GetMaxWallAngle() || wallAngle < collider.GetMaxGroundedAngle()) return;
        if (!m_HangingCapsule.CanRotate(hangUp, RotateMethod.FromTop)) return;

        m_EdgePoint = edge.point;
        m_EdgeNormal = edgeNormal;
        m_EdgeTransform = edge.collider?.Transform;
        m_WallNormal = wallNormal;
        m_UpDirection = hangUp;
        m_ProposedHeadPosition = proposedHead;
        m_HasHitEdge = true;
    }

    public override Vec3 GetUpDirection() => m_UpDirection;
    public override Vec3 GetProposedHeadPoint() => m_ProposedHeadPosition;
    public override Vec3 GetWallNormal() => m_WallNormal;
    public override Vec3 GetEdgeNormal() => m_EdgeNormal;
    public override Vec3 GetEdgePoint() => m_EdgePoint;
    public override Transform? GetEdgeTransform() => m_EdgeTransform;
}
