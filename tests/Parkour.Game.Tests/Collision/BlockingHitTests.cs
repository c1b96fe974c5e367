/*
 * Feeds hand-made hit lists to ControlledCapsuleCollider.ChooseBlockingHit and checks the index it
 * picks and the distance it reports. Each row of Cases is one call with the same motion to the
 * right. When no hit qualifies, the index is -1 and the distance is the full sweep length.
 */
using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Game.Collision;

namespace Parkour.Game.Tests.Collision;

/// <summary>Which sweep hit stops the capsule: the margin is 0.5, so the sweep starts 0.5 behind the capsule.</summary>
public class BlockingHitTests
{
    private static readonly Vec3 s_Right = new(0.2f, 0f, 0f);
    /// <summary>
    /// The motion of 0.2 plus the margin of 0.5. A surface touching the capsule is therefore hit at
    /// 0.5, and one 0.05 inside it at 0.45, the smallest distance accepted here.
    /// </summary>
    private const float c_Distance = 0.7f;
    private const float c_Margin = 0.5f;

    private static CastHit Hit(float distance, float nx, float ny = 0f) => new() { distance = distance, normal = new Vec3(nx, ny, 0f) };

    public static TheoryData<string, CastHit[], int, float> Cases => new()
    {
        { "nothing hit", [], -1, c_Distance },
        { "facing the motion", [Hit(0.6f, -1f)], 0, 0.6f },
        { "facing away", [Hit(0.6f, 1f)], -1, c_Distance },
        { "grazing (floor under a walk)", [Hit(0.6f, 0f, 1f)], -1, c_Distance },
        { "overlapping at the start", [Hit(0f, -1f)], -1, c_Distance },
        { "deeper than a tenth of the margin", [Hit(0.44f, -1f)], -1, c_Distance },
        { "exactly a tenth of the margin deep", [Hit(0.45f, -1f)], 0, 0.45f },
        { "beyond the sweep", [Hit(0.7f, -1f)], -1, c_Distance },
        { "nearest wins", [Hit(0.65f, -1f), Hit(0.55f, -1f), Hit(0.6f, -1f)], 1, 0.55f },
        { "tie goes to the later one", [Hit(0.55f, -1f), Hit(0.55f, -0.8f, 0.6f)], 1, 0.55f },
        { "nearest facing away is skipped", [Hit(0.52f, 1f), Hit(0.6f, -1f)], 1, 0.6f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Chooses_the_nearest_hit_facing_the_motion(string _, CastHit[] hits, int expected, float expectedBest)
    {
        int chosen = ControlledCapsuleCollider.ChooseBlockingHit(hits.ToList(), s_Right, c_Distance, c_Margin, out float best);
        Assert.Equal(expected, chosen);
        // Exact comparison works because the result is one of the distances passed in, not a
        // computed one.
        Assert.Equal(expectedBest, best);
    }
}
