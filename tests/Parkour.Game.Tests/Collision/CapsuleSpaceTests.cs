using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Game.Collision;

namespace Parkour.Game.Tests.Collision;

/// <summary>The free-space questions a capsule record answers before abilities commit a move, turn or resize.</summary>
public class CapsuleSpaceTests
{
    private static readonly Vec3 s_Center = new(0f, 5f, 0f);

    [Fact]
    public void Resizing_tests_the_centre_with_the_full_radius_and_the_ends_with_the_margin()
    {
        var scene = new CollisionScene();
        ControlledCapsuleCollider collider = scene.AddRunner(s_Center);
        // A wall 0.01 inside the full radius: only the full-radius test touches it.
        scene.AddRect(0.24f, 0f, 1f, 10f);
        CapsuleTransform live = collider.GetCapsuleTransform();

        Assert.False(live.CanBeResized(1.5f, CapsuleResizeMethod.FromCenter));
        Assert.True(live.CanBeResized(1.5f, CapsuleResizeMethod.FromTop));
        Assert.True(live.CanBeResized(1.5f, CapsuleResizeMethod.FromBottom));
    }

    [Fact]
    public void Resizing_with_no_method_is_always_allowed()
    {
        var scene = new CollisionScene();
        ControlledCapsuleCollider collider = scene.AddRunner(s_Center);
        scene.AddRect(-5f, 0f, 5f, 10f); // buried in rock

        Assert.True(collider.CanBeResized(1.5f, CapsuleResizeMethod.None));
        Assert.False(collider.CanBeResized(1.5f, CapsuleResizeMethod.FromBottom));
        Assert.False(collider.GetCapsuleTransform().CanExistHere());
    }

    [Theory]
    [InlineData(1.2f, true)]  // the grown capsule stays short of the slab
    [InlineData(2.0f, false)] // it would reach into it
    public void Growing_from_the_bottom_tests_only_the_grown_capsule_above_the_feet(float length, bool free)
    {
        var scene = new CollisionScene();
        ControlledCapsuleCollider collider = scene.AddRunner(s_Center);
        CapsuleTransform live = collider.GetCapsuleTransform();
        live.SetLength(0.5f, CapsuleResizeMethod.FromBottom, CapsuleResizeMethod.None);
        float feet = live.GetDownCenter(false).y;
        scene.AddRect(-5f, feet + 1.2f + 0.25f + 0.05f, 5f, feet + 3f);

        Assert.Equal(free, live.CanBeResized(length, CapsuleResizeMethod.FromBottom));
    }

    [Fact]
    public void Turning_about_the_centre_needs_only_the_centre_sphere_free()
    {
        var scene = new CollisionScene();
        ControlledCapsuleCollider collider = scene.AddRunner(s_Center);
        // A block to the right at the feet, where a capsule turned about its feet would lie.
        scene.AddRect(0.5f, 4.0f, 2f, 4.5f);
        CapsuleTransform live = collider.GetCapsuleTransform();

        Assert.True(live.CanRotate(Vec3.right, RotateMethod.FromCenter));
        Assert.False(live.CanRotate(Vec3.right, RotateMethod.FromBottom));
        Assert.True(collider.CanAlignWithNormal(Vec3.right, RotateMethod.FromCenter));
    }

    [Fact]
    public void Blocked_alignment_leaves_the_capsule_as_it_was()
    {
        var scene = new CollisionScene();
        ControlledCapsuleCollider collider = scene.AddRunner(s_Center);
        // A block left of the head, where a capsule turned right about its head would lie.
        scene.AddRect(-2f, 5.5f, -0.5f, 6f);

        collider.RotateToAlignWithNormal(Vec3.right, RotateMethod.FromTop);
        VecAssert.Near(Vec3.up, collider.GetUpDirection());

        collider.RotateToAlignWithNormal(Vec3.left, RotateMethod.FromTop);
        VecAssert.Near(Vec3.left, collider.GetUpDirection());
        VecAssert.Near(Vec3.left, collider.Transform.Up);
        VecAssert.Near(s_Center + Vec3.up * 0.75f, collider.GetUpCenter(false));
    }

    [Theory]
    [InlineData(-0.6f, true)]  // a wall 0.35 behind the back: moving away from what it leans on is free
    [InlineData(-0.26f, true)] // a wall touching the back (a hanging runner's wall)
    [InlineData(-0.9f, true)]  // a wall 0.65 behind the back, out of reach
    [InlineData(0.65f, false)] // a wall 0.4 ahead, within the move of 0.5
    [InlineData(0.95f, true)]  // a wall 0.7 ahead, beyond it
    public void CanMove_sweeps_from_a_margin_behind_the_capsule(float wallFaceX, bool free)
    {
        var scene = new CollisionScene();
        ControlledCapsuleCollider collider = scene.AddRunner(s_Center);
        if (wallFaceX < 0f) scene.AddRect(wallFaceX - 1f, 0f, wallFaceX, 10f);
        else scene.AddRect(wallFaceX, 0f, wallFaceX + 1f, 10f);

        Assert.Equal(free, collider.GetCapsuleTransform().CanMove(new Vec3(0.5f, 0f, 0f), false));
    }

    [Fact]
    public void Optional_margin_lets_a_move_slip_past_a_surface_it_would_graze()
    {
        var scene = new CollisionScene();
        ControlledCapsuleCollider collider = scene.AddRunner(s_Center);
        // A floor 0.02 into the bottom sphere: the full radius touches it, the shrunk one does not.
        scene.AddRect(-5f, 0f, 5f, s_Center.y - 0.98f);
        CapsuleTransform live = collider.GetCapsuleTransform();

        Assert.False(live.CanMove(new Vec3(0.3f, 0f, 0f), false));
        Assert.True(live.CanMove(new Vec3(0.3f, 0f, 0f), true));
    }

    [Fact]
    public void Squish_test_sees_only_what_reaches_the_core()
    {
        var scene = new CollisionScene();
        ControlledCapsuleCollider collider = scene.AddRunner(s_Center);
        BoxCollider wall = scene.AddRect(0.2f, 0f, 1f, 10f); // 0.05 into the capsule's side
        CapsuleTransform live = collider.GetCapsuleTransform();
        Assert.False(live.IsBeingSquished(0.05f));

        wall.Transform.Position += new Vec3(-0.16f, 0f, 0f); // 0.04 from the axis
        Assert.True(live.IsBeingSquished(0.05f));
    }
}
