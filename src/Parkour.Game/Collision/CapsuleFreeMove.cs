using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Engine.Scene;

namespace Parkour.Game.Collision;

/// <summary>
/// Moves the runner's capsule without entering solid geometry: it sweeps the move, stops at the first thing in the
/// way (leaving out one object, the carrier or pusher that causes the move) and slides what is left along it.
/// </summary>
internal sealed class CapsuleFreeMove
{
    // A hair smaller than the capsule, so the floor it stands on and walls it leans on do not stop a move along them.
    private const float c_Skin = 0.02f;
    private const float c_Gap = 0.002f;

    private readonly List<CastHit> m_Hits = new();

    /// <summary>Moves the capsule by up to the given amount; returns how much of it could not be made.</summary>
    public Vec3 Move(ControlledCapsuleCollider a_Collider, Vec3 a_Move, Transform? a_Ignore)
    {
        Vec3 left = a_Move;
        for (int pass = 0; pass < 2 && left.sqrMagnitude > 1e-12f; pass++)
        {
            float length = left.magnitude;
            Vec3 dir = left / length;
            float free = FreeDistance(a_Collider, dir, length, a_Ignore, out Vec3 normal);
            a_Collider.GetCapsuleTransform().Move(dir * free);
            left -= dir * free;
            if (free >= length) return Vec3.zero;
            // Slide the rest along what stopped it; whatever presses into it is lost.
            left -= normal * MathF.Min(0f, Vec3.Dot(left, normal));
        }
        return left;
    }

    /// <summary>How far the capsule can go along a direction before it meets anything but the ignored object.</summary>
    public float FreeDistance(ControlledCapsuleCollider a_Collider, Vec3 a_Direction, float a_Length, Transform? a_Ignore, out Vec3 o_Normal)
    {
        CapsuleTransform capsule = a_Collider.GetCapsuleTransform();
        float radius = a_Collider.GetRadius() - c_Skin;
        a_Collider.Physics.CapsuleCastAll(capsule.GetDownCenter(false), capsule.GetUpCenter(false), radius, a_Direction,
            a_Length + c_Skin, m_Hits, a_Collider.m_LayerMask);
        float best = a_Length;
        o_Normal = Vec3.zero;
        foreach (CastHit hit in m_Hits)
        {
            // Already inside (distance 0): not in the way of this move; the volume guard deals with it.
            if (hit.distance <= 0f || hit.collider.IsTrigger) continue;
            Transform t = hit.transform;
            if (t == a_Collider.Transform || t.IsChildOf(a_Collider.Transform)) continue;
            if (a_Ignore != null && (t == a_Ignore || t.IsChildOf(a_Ignore))) continue;
            float d = MathF.Max(0f, hit.distance - c_Skin - c_Gap);
            if (d < best)
            {
                best = d;
                o_Normal = hit.normal;
            }
        }
        return best;
    }
}
