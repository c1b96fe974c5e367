using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Engine.Scene;

namespace Parkour.Engine.Tests.Physics;

/// <summary>
/// Casts checked against the overlap test on many seeded random layouts: a reported hit must be the first moment
/// the swept capsule touches, and a miss must never pass through the shape.
/// </summary>
public class SweepAgreementTests
{
    [Theory]
    [InlineData(0, 1)] // boxes turned about z only, the side-view case
    [InlineData(1, 2)] // boxes turned any way, spheres, capsules and triangle meshes
    [InlineData(2, 3)] // boxes not turned at all, as most level blocks stand
    public void Casts_agree_with_overlap_tests(int shapes, int seed)
    {
        var random = new Random(seed);
        float R(float a, float b) => a + (float)random.NextDouble() * (b - a);
        Vec3 RV(float s) => new(R(-s, s), R(-s, s), R(-s, s));

        int hits = 0, misses = 0;
        for (int n = 0; n < 300; n++)
        {
            var rt = new Runtime();
            GameObject go = rt.CreateObject("target");
            go.Transform.Position = RV(0.5f);
            int kind = shapes == 1 ? random.Next(4) : 0;
            switch (kind)
            {
                case 0:
                    go.Transform.Rotation = shapes switch
                    {
                        0 => Quat.Euler(0f, 0f, R(0f, 360f)),
                        1 => Quat.Euler(R(0f, 360f), R(0f, 360f), R(0f, 360f)),
                        _ => Quat.identity,
                    };
                    go.AddComponent<BoxCollider>().Size = new Vec3(R(0.2f, 3f), R(0.2f, 3f), R(0.2f, 3f));
                    break;
                case 1:
                    go.AddComponent<SphereCollider>().Radius = R(0.1f, 1f);
                    break;
                case 3: // a loose tetrahedron of triangles
                    var mesh = go.AddComponent<MeshCollider>();
                    mesh.Vertices = [RV(1f), RV(1f), RV(1f), RV(1f)];
                    mesh.Triangles = [0, 1, 2, 0, 3, 1, 1, 3, 2, 2, 3, 0];
                    break;
                default:
                    go.Transform.Rotation = Quat.Euler(R(0f, 360f), R(0f, 360f), R(0f, 360f));
                    var c = go.AddComponent<CapsuleCollider>();
                    c.Radius = R(0.1f, 0.6f);
                    c.Height = R(0.2f, 3f);
                    break;
            }

            float r = R(0.05f, 0.5f);
            Vec3 axis = shapes == 0 ? new Vec3(R(-1f, 1f), R(-1f, 1f), 0f) : RV(1f);
            Vec3 p1 = RV(3f);
            if (shapes == 0) p1.z = R(-0.3f, 0.3f);
            Vec3 p2 = p1 + axis * R(0f, 1.5f);
            Vec3 toward = (go.Transform.Position - (p1 + p2) * 0.5f).normalized;
            Vec3 dir = (toward + RV(0.6f)).normalized;
            const float maxDist = 6f;
            PhysicsWorld ph = rt.Physics;
            if (ph.CheckCapsule(p1, p2, r)) continue; // starts inside: covered elsewhere

            string where = $"case {n}: p1 {p1} p2 {p2} r {r} dir {dir}";
            if (ph.CapsuleCast(p1, p2, r, dir, out CastHit hit, maxDist))
            {
                hits++;
                float t = hit.distance;
                Assert.False(ph.CheckCapsule(p1 + dir * (t - 2e-3f), p2 + dir * (t - 2e-3f), r), "already touching before the hit, " + where);
                Assert.True(ph.CheckCapsule(p1 + dir * (t + 1e-3f), p2 + dir * (t + 1e-3f), r + 2e-3f), "not touching at the hit, " + where);
                Assert.True(Vec3.Dot(hit.normal, dir) <= 1e-4f, "normal faces along the sweep, " + where);
                Assert.Equal(1f, hit.normal.magnitude, 3);
            }
            else
            {
                misses++;
                for (float t = 0f; t <= maxDist; t += 0.01f)
                    Assert.False(ph.CheckCapsule(p1 + dir * t, p2 + dir * t, r - 0.01f), $"passed through at {t}, " + where);
            }
        }
        Assert.True(hits > 50 && misses > 20, $"hits {hits}, misses {misses}: the layouts do not test both ways");
    }
}

/// <summary>
/// Sweeps and distances skip the turn into and out of an unturned box's frame, standing in for it by adding zero.
/// That holds only while turning by the identity changes nothing but a negative zero (which adding zero makes positive).
/// </summary>
public class UnturnedFrameTests
{
    [Fact]
    public void Turning_by_the_identity_is_adding_zero_bit_for_bit()
    {
        float[] values = [-0f, 0f, -1.5f, 2.25f, 1e-30f, -3e38f, float.Epsilon, -float.Epsilon];
        var identities = new[] { System.Numerics.Quaternion.Identity, new System.Numerics.Quaternion(-0f, -0f, -0f, 1f), new System.Numerics.Quaternion(0f, -0f, 0f, 1f) };
        foreach (var q in identities)
        foreach (float x in values)
        foreach (float y in values)
        foreach (float z in values)
        {
            var v = new System.Numerics.Vector3(x, y, z);
            System.Numerics.Vector3 turned = System.Numerics.Vector3.Transform(v, q), added = v + System.Numerics.Vector3.Zero;
            Assert.True(Bits(turned.X) == Bits(added.X) && Bits(turned.Y) == Bits(added.Y) && Bits(turned.Z) == Bits(added.Z),
                $"{v} turned by {q} is {turned}, not {added}");
        }
    }

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);
}
