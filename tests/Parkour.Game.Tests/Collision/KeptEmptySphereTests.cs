/*
 * Compares the answers of KeptEmptySphere with a plain CheckSphere on the same question. One test
 * first lets the sphere keep an empty result, then changes a single thing in the level or in the
 * question and asks again. The other walks the sphere into a block in small steps, so kept answers
 * and new searches alternate along the way.
 */
using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Game.Collision;

namespace Parkour.Game.Tests.Collision;

/// <summary>
/// A search found empty stays empty without a query only while nothing it could meet has come near: the water,
/// cable and climbable searches may never miss what a plain overlap would find.
/// </summary>
public class KeptEmptySphereTests
{
    /// <summary>
    /// Three separate layers: the one searched, one holding a block the mask leaves out, and one
    /// with no collider until a case adds it.
    /// </summary>
    private const int Asked = 4, Other = 5, Empty = 6;
    private const float Radius = 0.5f;
    private const int Mask = 1 << Asked;

    // The block's near face starts 0.2 past the wider sphere searched from the origin.
    private const float NearFace = Radius + KeptEmptySphere.Reach + 0.2f;

    /// <summary>
    /// The flag says whether a plain overlap meets something once the change is made.
    /// </summary>
    public static TheoryData<string, bool> Changes => new()
    {
        { "nothing", false },
        { "the asker moves a little, within reach", false },
        { "the asker moves past its reach onto the block", true },
        { "the block moves into the sphere", true },
        { "a block appears inside the sphere", true },
        { "a block inside the sphere joins the asked layer", true },
        { "a trigger inside the sphere is asked for with triggers", true },
        { "the mask takes in a block's layer inside the sphere", true },
        { "the radius grows onto the block", true },
        { "a block far away moves", false },
        { "a block appears inside the sphere on a layer that had none", true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Never_says_empty_where_an_overlap_would_meet_something(string change, bool meets)
    {
        var scene = new CollisionScene();
        PhysicsWorld physics = scene.Runtime.Physics;
        BoxCollider block = scene.AddRect(NearFace, -1f, NearFace + 1f, 1f);
        block.GameObject.Layer = Asked;
        BoxCollider far = scene.AddRect(40f, -1f, 41f, 1f);
        far.GameObject.Layer = Asked;
        // This block and the trigger below both sit at the origin, inside the sphere, yet the
        // first question misses them: one by its layer, the other because triggers are ignored.
        BoxCollider inside = scene.AddRect(-0.1f, -0.1f, 0.1f, 0.1f);
        inside.GameObject.Layer = Other;
        BoxCollider trigger = scene.AddRect(-0.1f, -0.1f, 0.1f, 0.1f);
        trigger.GameObject.Layer = Asked;
        trigger.IsTrigger = true;

        var kept = new KeptEmptySphere();
        // The first ask has nothing kept and must search; the second repeats it, so a kept result
        // is in place before the change.
        Assert.True(kept.IsSurelyEmpty(physics, Vec3.zero, Radius, Mask, QueryTriggers.Ignore));
        Assert.True(kept.IsSurelyEmpty(physics, Vec3.zero, Radius, Mask, QueryTriggers.Ignore));

        Vec3 center = Vec3.zero;
        float radius = Radius;
        int mask = Mask;
        QueryTriggers triggers = QueryTriggers.Ignore;
        // "nothing" has no case here, so the question is repeated as it was.
        switch (change)
        {
            case "the asker moves a little, within reach": center = new Vec3(0.3f, 0f, 0f); break;
            // The sphere then extends to x = 1.3, and the block's face is at 0.7 plus Reach, so
            // this case needs a Reach below 0.6 to meet the block.
            case "the asker moves past its reach onto the block": center = new Vec3(0.8f, 0f, 0f); break;
            case "the block moves into the sphere": block.Transform.Position -= new Vec3(0.9f, 0f, 0f); break;
            case "a block appears inside the sphere": scene.AddRect(0.2f, -0.1f, 0.3f, 0.1f).GameObject.Layer = Asked; break;
            case "a block inside the sphere joins the asked layer": inside.GameObject.Layer = Asked; break;
            case "a trigger inside the sphere is asked for with triggers": triggers = QueryTriggers.Collide; break;
            case "the mask takes in a block's layer inside the sphere": mask |= 1 << Other; break;
            // The centre stays put; a result kept for the smaller radius must not answer for a
            // larger one.
            case "the radius grows onto the block": radius = NearFace + 0.1f; break;
            case "a block far away moves": far.Transform.Position += new Vec3(5f, 0f, 0f); break;
            case "a block appears inside the sphere on a layer that had none":
                mask = 1 << Empty;
                // Asked while the layer is still unused, so an empty answer for it exists before
                // the block appears there.
                Assert.True(kept.IsSurelyEmpty(physics, center, radius, mask, triggers));
                scene.AddRect(0.2f, -0.1f, 0.3f, 0.1f).GameObject.Layer = Empty;
                break;
        }

        // Checks the table itself against the physics, so a wrongly placed block fails here and
        // not as a fault of the kept sphere.
        Assert.Equal(meets, physics.CheckSphere(center, radius, mask, triggers));
        // Stricter than never being wrong: in the harmless cases it must really say empty, so
        // always answering false would fail.
        Assert.Equal(!meets, kept.IsSurelyEmpty(physics, center, radius, mask, triggers));
    }

    [Fact]
    public void Near_something_it_never_says_empty()
    {
        var scene = new CollisionScene();
        PhysicsWorld physics = scene.Runtime.Physics;
        scene.AddRect(NearFace, -1f, NearFace + 1f, 1f).GameObject.Layer = Asked;
        var kept = new KeptEmptySphere();
        // Walking towards the block in small steps: each ask is either kept empty or searched again, never wrong.
        bool saidEmpty = false, met = false;
        // Contact begins near x = NearFace - 0.5, so the walk covers both free space and overlap.
        for (float x = 0f; x < NearFace + 0.5f; x += 0.05f)
        {
            var at = new Vec3(x, 0f, 0f);
            bool empty = kept.IsSurelyEmpty(physics, at, Radius, Mask, QueryTriggers.Ignore);
            bool meets = physics.CheckSphere(at, Radius, Mask);
            // Only one direction is forbidden. Not saying empty in free space is allowed, since it
            // merely costs the caller a real query.
            Assert.False(meets && empty, $"said empty at x = {x}");
            saidEmpty |= empty;
            met |= meets;
        }
        // Without both outcomes seen along the walk, the assert in the loop could pass without
        // testing anything.
        Assert.True(saidEmpty && met);
    }
}
