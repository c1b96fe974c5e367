/*
 * Condenses the hits of a left and a right sweep into one side contact and a wall-ray count from 0
 * to 3. UpdateWithCollisions picks the side with the nearer hit, CorrectNormal may swap that hit
 * for a short ray's, and WallCast then probes along the resulting normal. The order matters,
 * because WallCast judges the slope and aims its rays by the corrected normal. A miss resets only
 * the flag and the count, so the stored hit and distance stay from the last contact and callers
 * test m_HasHitSide first.
 */
using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Engine.Scene;

namespace Parkour.Game.Collision;

/// <summary>Picks the nearest thing beside the capsule, re-measures its normal, and counts how much of the capsule's height touches it as a wall.</summary>
public sealed class CCSideCastInfo : CSideCastInfo
{
    private const float c_CorrectionOffset = 0.02f;
    private const float c_CorrectionSpread = 0.01f;
    private const float c_CorrectionLength = 0.03f;
    /// <summary>
    /// Compared with the dot of two unit normals: below 0.95, about 18 degrees apart, they count as
    /// different faces.
    /// </summary>
    private const float c_SameNormal = 0.95f;

    public ControlledCapsuleCollider? m_CapsuleCollider;

    public void Init(ControlledCapsuleCollider a_CapsuleCollider) => m_CapsuleCollider = a_CapsuleCollider;

    public void UpdateWithCollisions(List<CastHit> leftHitResults, List<CastHit> rightHitResults)
    {
        m_WallCastCount = 0;
        m_HasHitSide = false;
        if (m_CapsuleCollider == null) return;
        if (leftHitResults.Count == 0 && rightHitResults.Count == 0) return;

        List<CastHit> chosen;
        if (rightHitResults.Count == 0) chosen = leftHitResults;
        else if (leftHitResults.Count == 0) chosen = rightHitResults;
        else
        {
            // On a tie the left side wins.
            float nearestLeft = leftHitResults[NearestIndex(leftHitResults)].distance;
            chosen = rightHitResults[NearestIndex(rightHitResults)].distance < nearestLeft ? rightHitResults : leftHitResults;
        }

        m_HasHitSide = true;
        m_MostValidHit = chosen[NearestIndex(chosen)];
        // Taken before CorrectNormal, which may replace the hit with one whose distance is
        // measured from a ray start just off the surface, not from the capsule.
        float sweepDistance = m_MostValidHit.distance;
        CorrectNormal();
        m_Distance = sweepDistance - m_CapsuleCollider.GetSideCastMargin();
        WallCast(m_MostValidHit);
    }

    // The sweep's normal can be a rounded edge's; two short rays beside the hit measure the face itself.
    private void CorrectNormal()
    {
        ControlledCapsuleCollider collider = m_CapsuleCollider!;
        PhysicsWorld physics = collider.Physics;
        int mask = collider.GetLayerMask();
        Vec3 p = m_MostValidHit.point;
        Vec3 n = m_MostValidHit.normal;
        Vec3 along = CState.GetDirectionAlongNormal(Vec3.up, n);
        Vec3 start = p + n * c_CorrectionOffset;
        // Each ray starts 0.02 off the surface and is 0.03 long, so it reaches 0.01 past the hit
        // point's depth along the normal.
        bool hit1 = physics.Raycast(start + along * c_CorrectionSpread, -n, out CastHit ray1, c_CorrectionLength, mask);
        bool hit2 = physics.Raycast(start - along * c_CorrectionSpread, -n, out CastHit ray2, c_CorrectionLength, mask);
        if (hit1 && hit2)
        {
            float c1 = Vec3.Dot(n, ray1.normal);
            float c2 = Vec3.Dot(n, ray2.normal);
            // When both rays hit, both must disagree with the sweep before it is overruled, and
            // the one closer to the sweep's normal wins. With dots 0.7 and 0.2 ray1 is taken; with
            // 0.99 and 0.2 the sweep's hit stays.
            if (c1 < c_SameNormal && c2 < c_SameNormal) m_MostValidHit = c1 > c2 ? ray1 : ray2;
        }
        else if (hit1)
        {
            if (Vec3.Dot(n, ray1.normal) < c_SameNormal) m_MostValidHit = ray1;
        }
        else if (hit2)
        {
            if (Vec3.Dot(n, ray2.normal) < c_SameNormal) m_MostValidHit = ray2;
        }
    }

    /// <summary>Casts three short rays into a wall-like hit along the wall's height and counts the ones that touch.</summary>
    public void WallCast(CastHit a_SidecastHit)
    {
        ControlledCapsuleCollider? collider = m_CapsuleCollider;
        if (collider == null) return;
        Vec3 n = a_SidecastHit.normal;
        float angle = Vec3.Angle(Vec3.up, n);
        // Slopes shallow enough to be ground and faces leaning past the wall limit get no rays and
        // count 0.
        if (angle > collider.GetMaxWallAngle() || angle < collider.GetMaxGroundedAngle())
        {
            m_WallCastCount = 0;
            return;
        }

        CapsuleTransform live = collider.LiveCapsuleTransform;
        Vec3 p = a_SidecastHit.point;
        Vec3 u = live.GetUpDirection();
        Vec3 along = CState.GetDirectionAlongNormal(Vec3.up, n);
        float length = collider.GetDefaultLength();
        // Moves the ray starts from the capsule's axis towards the wall, to one margin short of
        // the radius. With radius 0.5, margin 0.1 and cast distance 0.2, a ray starts 0.4 out, is
        // 0.3 long and ends 0.7 out, 0.2 beyond the radius.
        Vec3 inset = n * (collider.GetRadius() - collider.GetWallCastMargin());
        Vec3 down = live.GetDownCenter(false);
        Vec3 up = live.GetUpCenter(false);

        Vec3 far, anchor, middle;
        // Heights are compared along the capsule's own up direction, so the three cases also hold
        // for a leaning capsule.
        float height = Vec3.Dot(u, p);
        if (height <= Vec3.Dot(u, down))
        {
            // Touched at or below the lower centre: the rays spread from there up the wall, at 0,
            // half and the full default length.
            far = down + along * length - inset; anchor = down - inset; middle = down + along * (length * 0.5f) - inset;
        }
        else if (height >= Vec3.Dot(u, up))
        {
            far = up - along * length - inset; anchor = up - inset; middle = up - along * (length * 0.5f) - inset;
        }
        else
        {
            Vec3 standingDown = live.GetDownCenter(true);
            far = standingDown + along * length - inset; anchor = standingDown - inset; middle = standingDown + along * (length * 0.5f) - inset;
        }

        PhysicsWorld physics = collider.Physics;
        int mask = collider.GetLayerMask();
        float reach = collider.GetWallCastMargin() + collider.GetWallCastDistance();
        int count = 0;
        if (physics.Raycast(far, -n, out _, reach, mask)) count++;
        if (physics.Raycast(anchor, -n, out _, reach, mask)) count++;
        if (physics.Raycast(middle, -n, out _, reach, mask)) count++;
        m_WallCastCount = count;
    }

    /// <summary>
    /// Gives 0 for an empty list as well, so callers check Count before indexing. Among equal
    /// distances the earliest hit wins.
    /// </summary>
    private static int NearestIndex(List<CastHit> a_Hits)
    {
        int best = 0;
        for (int i = 1; i < a_Hits.Count; i++)
            if (a_Hits[i].distance < a_Hits[best].distance) best = i;
        return best;
    }

    public override Vec2 GetSideNormal() => new(m_MostValidHit.normal.x, m_MostValidHit.normal.y);
    public override Vec3 GetSidePoint() => m_MostValidHit.point;
    public override float GetDistance() => m_Distance;
    public override Transform? GetWallTransform() => m_MostValidHit.collider?.Transform;
}
