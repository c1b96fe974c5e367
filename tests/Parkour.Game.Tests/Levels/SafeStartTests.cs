using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Engine.Scene;
using Parkour.Game.GameFlow;
using Parkour.Game.LevelObjects;

namespace Parkour.Game.Tests.Levels;

/// <summary>
/// A runner put back at a start point must be able to stand there: no arrow line, laser sweep, hammer stroke or
/// swing of a moving death volume reaches the spot a standing runner fills at any start point of a shipped level.
/// </summary>
public class SafeStartTests
{
    // Where a runner standing at a start point is, around the point (its capsule centre): half a width each way
    // with some room, from the floor to the top of the head.
    private const float HalfWidth = 0.45f;
    private const float Below = 1.05f;
    private const float Above = 1.0f;
    private const int RunnerMask = ~(1 << GameLayers.Player);

    public static TheoryData<string> Levels() => ShippedContent.LevelScenes();

    [Theory]
    [MemberData(nameof(Levels))]
    public void No_hazard_reaches_a_start_point(string scene)
    {
        var run = ShippedContent.NewRun();
        run.Boot(scene);
        run.Run(2);
        Runtime rt = run.Runtime;
        InSceneLevelSwitcher switcher = InSceneLevelSwitcher.Get(rt)!;
        var starts = switcher.m_Levels.Select(l => l.GetSpawnPosition()).ToArray();
        var problems = new List<string>();

        foreach (FiringGun gun in rt.FindObjectsOfType<FiringGun>())
        {
            Vec3 from = gun.Transform.Position;
            Vec3 dir = gun.direction.normalized;
            float reach = rt.Physics.Raycast(from, dir, out CastHit hit, 200f, RunnerMask) ? hit.distance : 200f;
            Check(problems, starts, gun.Name, from, from + dir * reach, 0.15f);
        }

        foreach (Laser laser in rt.FindObjectsOfType<Laser>())
        {
            Vec3 from = (laser.origin ?? laser.Transform).Position;
            Transform[] aims = laser.targets;
            for (int leg = 0; leg < aims.Length; leg++)
            {
                Vec3 a = aims[leg].Position, b = aims[(leg + 1) % aims.Length].Position;
                for (int i = 0; i <= 64; i++)
                {
                    Vec3 towards = Vec3.Lerp(a, b, i / 64f) - from;
                    Vec3 dir = towards.normalized;
                    float reach = MathF.Max(towards.magnitude, laser.m_Reach);
                    if (rt.Physics.Raycast(from, dir, out CastHit hit, reach, laser.m_LayerMask & RunnerMask)) reach = hit.distance;
                    Check(problems, starts, laser.Name, from, from + dir * reach, 0.05f);
                }
            }
        }

        foreach (Hammer hammer in rt.FindObjectsOfType<Hammer>())
        {
            // The head's volume anywhere on its stroke, from its rest to where it strikes.
            Vec3 now = hammer.hammer!.Transform.Position;
            CheckStroke(problems, starts, hammer.Name, hammer.hammer.GetComponent<BoxCollider>()!.Bounds,
                hammer.RestPos!.Position - now, hammer.HitPos!.Position - now);
        }

        foreach (Mover mover in rt.FindObjectsOfType<Mover>())
        {
            // A death volume a mover carries (a stamp, an urchin ball), anywhere between the two ends of its swing.
            Vec3 along = (mover.m_MoveAlignedToRotation ? mover.Transform.Rotation * mover.m_Direction : mover.m_Direction).normalized * mover.m_MaxDistance;
            Vec3 now = mover.Transform.Position;
            foreach (DeathTrigger death in mover.GetComponentsInChildren<DeathTrigger>())
                foreach (Collider volume in death.GetComponents<Collider>())
                    CheckStroke(problems, starts, death.Name, volume.Bounds, mover.m_StartPosition - along - now, mover.m_StartPosition + along - now);
        }

        Assert.True(problems.Count == 0, scene + ": " + string.Join("; ", problems.Distinct()));
    }

    // The volume's box moved by each of two offsets, and everything between.
    private static void CheckStroke(List<string> problems, Vec3[] starts, string hazard, (Vec3 min, Vec3 max) a_Volume, Vec3 a_From, Vec3 a_To)
    {
        Vec3 low = Vec3.Min(a_Volume.min + a_From, a_Volume.min + a_To), high = Vec3.Max(a_Volume.max + a_From, a_Volume.max + a_To);
        foreach (Vec3 s in starts)
        {
            (Vec3 a, Vec3 b) = StandingBox(s, 0f);
            if (a.x < high.x && b.x > low.x && a.y < high.y && b.y > low.y && a.z < high.z && b.z > low.z)
                problems.Add($"{hazard} strikes the start point at {s}");
        }
    }

    private static (Vec3 min, Vec3 max) StandingBox(Vec3 a_Start, float a_Room)
    {
        Vec3 room = new(HalfWidth + a_Room, a_Room, HalfWidth + a_Room);
        return (a_Start - new Vec3(0f, Below, 0f) - room, a_Start + new Vec3(0f, Above, 0f) + room);
    }

    private static void Check(List<string> problems, Vec3[] starts, string hazard, Vec3 from, Vec3 to, float thickness)
    {
        foreach (Vec3 s in starts)
        {
            (Vec3 min, Vec3 max) = StandingBox(s, thickness);
            if (SegmentMeetsBox(from, to, min, max)) problems.Add($"{hazard} reaches the start point at {s}");
        }
    }

    // Clips the segment against the box, slab by slab; what is left of it lies inside.
    private static bool SegmentMeetsBox(Vec3 a, Vec3 b, Vec3 min, Vec3 max)
    {
        float t0 = 0f, t1 = 1f;
        return Slab(a.x, b.x - a.x, min.x, max.x, ref t0, ref t1) && Slab(a.y, b.y - a.y, min.y, max.y, ref t0, ref t1)
            && Slab(a.z, b.z - a.z, min.z, max.z, ref t0, ref t1);
    }

    private static bool Slab(float start, float delta, float min, float max, ref float t0, ref float t1)
    {
        if (MathF.Abs(delta) < 1e-6f) return start >= min && start <= max;
        float near = (min - start) / delta, far = (max - start) / delta;
        if (near > far) (near, far) = (far, near);
        t0 = MathF.Max(t0, near);
        t1 = MathF.Min(t1, far);
        return t0 <= t1;
    }
}
