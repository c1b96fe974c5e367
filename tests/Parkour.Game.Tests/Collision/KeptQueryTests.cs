/*
 * Checks that kept collision answers are dropped once something they depend on changes. The two
 * theories ask one question twice, so that the second ask can be served from the kept answer, then
 * alter one input chosen by a string and expect the opposite result. Those strings must match the
 * case labels exactly: the switches have no default, so a name without a case changes nothing and
 * the final assertion fails. The fact covers the other direction, where a turn found free becomes
 * blocked.
 */
using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Engine.Scene;
using Parkour.Game.Collision;

namespace Parkour.Game.Tests.Collision;

/// <summary>
/// The turn check and the wall slide's floor ray keep their last answer for the same question, but never past a
/// change of the level, of the mask or of the capsule: each of these changes what the next ask finds.
/// </summary>
public class KeptQueryTests
{
    // A block just right of a runner in the air: leaning 45 degrees to the right runs the capsule into it.
    private static readonly Vec3 s_LeanRight = new Vec3(1f, 1f, 0f).normalized;

    public static TheoryData<string> TurnChanges => new()
    {
        "the block is switched off",
        "the block moves away",
        "the block turns passable (its layer leaves the mask)",
        "the mask leaves the block's layer out",
        "the capsule moves away",
        "the turn asked is upright",
        "the turn is about the top",
    };

    [Theory]
    [MemberData(nameof(TurnChanges))]
    public void A_turn_check_at_the_same_pose_sees_every_change_since_the_last(string change)
    {
        var scene = new CollisionScene();
        // The upright runner's side is at x = 0.25 and the block starts at 0.5, so standing
        // straight is free. A 45 degree lean about the bottom carries the head more than 1 unit to
        // the right, into the block.
        BoxCollider block = scene.AddRect(0.5f, 9f, 1.5f, 12f, "Block");
        ControlledCapsuleCollider collider = scene.AddRunner(new Vec3(0f, 10f, 0f), c => c.m_LayerMask = 1 << Layers.Default);
        Vec3 asked = s_LeanRight;
        RotateMethod method = RotateMethod.FromBottom;
        Assert.False(collider.CanAlignWithNormal(asked, method));
        // The repeat gives the kept answer a chance to be used before the change, and shows that
        // it agrees with the fresh one.
        Assert.False(collider.CanAlignWithNormal(asked, method));

        switch (change)
        {
            case "the block is switched off": block.Enabled = false; break;
            case "the block moves away": block.Transform.Position += new Vec3(5f, 0f, 0f); break;
            case "the block turns passable (its layer leaves the mask)": block.GameObject.Layer = 3; break;
            case "the mask leaves the block's layer out": collider.m_LayerMask = 1 << 3; break;
            // From x = -2 the leaning head still ends left of x = 0, clear of the block.
            case "the capsule moves away": collider.GetCapsuleTransform().Move(new Vec3(-2f, 0f, 0f)); break;
            case "the turn asked is upright": asked = Vec3.up; break;
            // Turning about the top swings the feet left, away from the block.
            case "the turn is about the top": method = RotateMethod.FromTop; break;
        }
        Assert.True(collider.CanAlignWithNormal(asked, method));
    }

    [Fact]
    public void A_block_arriving_beside_the_runner_stops_a_turn_found_free()
    {
        var scene = new CollisionScene();
        ControlledCapsuleCollider collider = scene.AddRunner(new Vec3(0f, 10f, 0f), c => c.m_LayerMask = 1 << Layers.Default);
        Assert.True(collider.CanAlignWithNormal(s_LeanRight, RotateMethod.FromBottom));

        // Runner, mask and asked turn stay the same here, so the new collider alone has to make
        // the kept "free" answer invalid.
        scene.AddRect(0.5f, 9f, 1.5f, 12f, "Block");
        Assert.False(collider.CanAlignWithNormal(s_LeanRight, RotateMethod.FromBottom));
        // The turn itself asks the same question and must refuse too.
        Vec3 upBefore = collider.GetUpDirection();
        collider.RotateToAlignWithNormal(s_LeanRight, RotateMethod.FromBottom);
        Assert.Equal(upBefore, collider.GetUpDirection());
    }

    public static TheoryData<string> RayChanges => new()
    {
        "the floor is switched off",
        "the floor drops away",
        "the mask leaves the floor's layer out",
        "the ray starts higher",
        "the ray points up",
        "the ray is shortened",
    };

    [Theory]
    [MemberData(nameof(RayChanges))]
    public void A_kept_ray_sees_every_change_since_the_last(string change)
    {
        var scene = new CollisionScene();
        BoxCollider floor = scene.AddRect(-5f, -1f, 5f, 0f, "Floor");
        PhysicsWorld physics = scene.Runtime.Physics;
        var ray = new KeptRaycast();
        // The ray runs from y = 0.3 down to -0.2 and meets the floor's top at 0. Starting at 2 it
        // ends at 1.5, with length 0.2 it ends at 0.1, and a floor lowered by 1 lies below its
        // end, so those changes all turn the hit into a miss.
        Vec3 origin = new(0f, 0.3f, 0f), direction = Vec3.down;
        float length = 0.5f;
        int mask = 1 << Layers.Default;
        Assert.True(ray.Raycast(physics, origin, direction, out CastHit first, length, mask));
        Assert.True(ray.Raycast(physics, origin, direction, out CastHit again, length, mask));
        Assert.Equal(first.distance, again.distance);
        // A kept answer has to return the whole hit, collider and distance included, and not just
        // true.
        Assert.Same(floor, again.collider);

        switch (change)
        {
            case "the floor is switched off": floor.Enabled = false; break;
            case "the floor drops away": floor.Transform.Position += new Vec3(0f, -1f, 0f); break;
            case "the mask leaves the floor's layer out": mask = 1 << 3; break;
            case "the ray starts higher": origin = new Vec3(0f, 2f, 0f); break;
            case "the ray points up": direction = Vec3.up; break;
            case "the ray is shortened": length = 0.2f; break;
        }
        Assert.False(ray.Raycast(physics, origin, direction, out _, length, mask));
    }
}
