/*
 * Compares the world pose a Transform reports with one worked out afresh from the local poses of
 * its parents. Walked does that working out, Bits turns both results into integers, and
 * AssertFollows demands that they match exactly. The first test goes through a short chain of
 * changes with positions that can be checked by hand; the second makes 600 random changes to a
 * small forest. Reads are part of the test: a pose has to be read, and so kept, before a later
 * change can find it out of date.
 */
using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;

namespace Parkour.Engine.Tests.Core;

/// <summary>World poses are kept between reads; every change above a transform must still reach it.</summary>
public class WorldPoseTests
{
    // The world pose worked out by walking up the parents from the local poses.
    private static (Vec3 position, Quat rotation, Vec3 scale) Walked(Transform t)
    {
        // A root has no parent to follow, so its local pose is its world pose; this also ends the
        // recursion.
        if (t.Parent == null) return (t.LocalPosition, t.LocalRotation, t.LocalScale);
        var (p, r, s) = Walked(t.Parent);
        // The parent's scale comes first, then its turn, then its position. With a parent at the
        // origin, scaled by 2 and turned 90 degrees about z, a local (1, 0, 0) becomes (2, 0, 0)
        // and then (0, 2, 0).
        return (p + r * Vec3.Scale(s, t.LocalPosition), r * t.LocalRotation, Vec3.Scale(s, t.LocalScale));
    }

    /// <summary>
    /// Integers tell 0 from -0, which compare equal as floats, so even a change in the order of the
    /// arithmetic can show up.
    /// </summary>
    private static int[] Bits(Vec3 p, Quat r, Vec3 s) =>
    [
        BitConverter.SingleToInt32Bits(p.x), BitConverter.SingleToInt32Bits(p.y), BitConverter.SingleToInt32Bits(p.z),
        BitConverter.SingleToInt32Bits(r.x), BitConverter.SingleToInt32Bits(r.y), BitConverter.SingleToInt32Bits(r.z),
        BitConverter.SingleToInt32Bits(r.w),
        BitConverter.SingleToInt32Bits(s.x), BitConverter.SingleToInt32Bits(s.y), BitConverter.SingleToInt32Bits(s.z),
    ];

    private static void AssertFollows(Transform t)
    {
        var (p, r, s) = Walked(t);
        Assert.True(Bits(p, r, s).SequenceEqual(Bits(t.Position, t.Rotation, t.LossyScale)),
            $"{t.Name}: world pose {t.Position} {t.Rotation} {t.LossyScale}, walked {p} {r} {s}");
    }

    [Fact]
    public void A_grandchild_follows_every_move_turn_scale_and_reparenting_above_it()
    {
        var rt = new Runtime();
        Transform top = rt.CreateObject("top").Transform;
        Transform arm = rt.CreateObject("arm", top).Transform;
        Transform hand = rt.CreateObject("hand", arm).Transform;
        Transform other = rt.CreateObject("other").Transform;
        arm.LocalPosition = new Vec3(1f, 0f, 0f);
        hand.LocalPosition = new Vec3(1f, 0f, 0f);
        other.Position = new Vec3(10f, 0f, 0f);
        Assert.Equal(new Vec3(2f, 0f, 0f), hand.Position); // read once, so it is kept

        top.Rotation = Quat.Euler(0f, 0f, 90f);
        Assert.Equal(new Vec3(0f, 2f, 0f), hand.Position);
        Assert.Equal(new Vec3(0f, 0f, 90f), hand.EulerAngles);

        // The turned arm and hand each lie 1 up from their parent; doubled, that makes 2 + 2 = 4.
        top.LocalScale = new Vec3(2f, 2f, 2f);
        Assert.Equal(new Vec3(0f, 4f, 0f), hand.Position);
        Assert.Equal(new Vec3(2f, 2f, 2f), hand.LossyScale);

        top.Position = new Vec3(0f, -4f, 0f);
        Assert.Equal(Vec3.zero, hand.Position);

        // The arm keeps its local (1, 0, 0), so the hand lands at 10 + 1 + 1 = 12, and the turn
        // and scale of top no longer reach it.
        arm.SetParent(other, worldPositionStays: false);
        Assert.Equal(new Vec3(12f, 0f, 0f), hand.Position);
        Assert.Equal(Quat.identity, hand.Rotation);
        other.Position = new Vec3(20f, 0f, 0f);
        Assert.Equal(new Vec3(22f, 0f, 0f), hand.Position);

        // A destroyed hand is no longer its arm's child, yet it still reads its pose through the arm.
        rt.DestroyImmediate(hand.GameObject);
        other.Position = new Vec3(30f, 0f, 0f);
        Assert.Equal(new Vec3(32f, 0f, 0f), hand.Position);
        // And so does anything put under it afterwards.
        Transform nail = rt.CreateObject("nail", hand).Transform;
        nail.LocalPosition = new Vec3(0f, 1f, 0f);
        Assert.Equal(new Vec3(32f, 1f, 0f), nail.Position);
        other.Position = new Vec3(40f, 0f, 0f);
        Assert.Equal(new Vec3(42f, 1f, 0f), nail.Position);
        foreach (Transform t in new[] { top, arm, hand, other, nail }) AssertFollows(t);
    }

    [Fact]
    public void Kept_world_poses_are_the_walked_ones_to_the_bit_through_any_sequence_of_changes()
    {
        var rt = new Runtime();
        // Two trees at first: n0 carries the chain n1, n2, n3 and also n4, while n5 carries n6.
        // Reparenting then mixes them.
        Transform[] nodes = new Transform[7];
        nodes[0] = rt.CreateObject("n0").Transform;
        nodes[1] = rt.CreateObject("n1", nodes[0]).Transform;
        nodes[2] = rt.CreateObject("n2", nodes[1]).Transform;
        nodes[3] = rt.CreateObject("n3", nodes[2]).Transform;
        nodes[4] = rt.CreateObject("n4", nodes[0]).Transform;
        nodes[5] = rt.CreateObject("n5").Transform;
        nodes[6] = rt.CreateObject("n6", nodes[5]).Transform;
        // The fixed seed makes a failing sequence come back on the next run.
        var random = new Random(11);
        float Any(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        Vec3 AnyPoint() => new(Any(-5f, 5f), Any(-5f, 5f), Any(-1f, 1f));
        Quat AnyTurn() => Quat.Euler(Any(-180f, 180f), Any(-180f, 180f), Any(-180f, 180f));

        for (int step = 0; step < 600; step++)
        {
            Transform t = nodes[random.Next(nodes.Length)];
            switch (random.Next(8))
            {
                case 0: _ = t.Position; break; // reads keep poses that later changes must drop
                case 1: t.LocalPosition = AnyPoint(); break;
                case 2: t.LocalRotation = AnyTurn(); break;
                // Scales stay well away from zero, since a zero scale could not be undone when a
                // world position is turned into a local one.
                case 3: t.LocalScale = new Vec3(Any(0.5f, 2f), Any(0.5f, 2f), 1f); break;
                case 4: t.Position = AnyPoint(); break;
                case 5: t.Rotation = AnyTurn(); break;
                case 6: t.LocalPosition = t.LocalPosition; break; // the pose it has: nothing changes
                case 7:
                    // One pick in four asks for no parent. The others may name t itself or a node
                    // below it, and such a pick must not close a loop, or Walked would never reach
                    // a root.
                    Transform? parent = random.Next(4) == 0 ? null : nodes[random.Next(nodes.Length)];
                    t.SetParent(parent, worldPositionStays: random.Next(2) == 0);
                    break;
            }
            // Some read, some not: a pose kept above one left to work out must not hide a change from it.
            foreach (Transform n in nodes)
                if (random.Next(2) == 0) AssertFollows(n);
        }
        // The loop skips about half of the nodes at each step; here all seven are checked.
        foreach (Transform n in nodes) AssertFollows(n);
    }
}
