using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Game.Collision;

namespace Parkour.Game.Tests.Collision;

public class SideProbeTests
{
    // A runner standing on a floor at y = 0: its bottom sphere centre at 0.26, its top one at 1.76.
    private static readonly Vec3 s_Standing = CollisionScene.StandingAt(0f, 0f);

    [Theory]
    [InlineData(3f, 3, true, true)]    // a full-height wall: all three rays
    [InlineData(1.2f, 2, true, false)] // up to the waist and a bit: the bottom and middle rays
    [InlineData(0.5f, 1, false, false)] // a low block: the bottom ray only
    public void Wall_rays_count_how_much_of_the_height_touches(float wallTop, int count, bool partially, bool completely)
    {
        var scene = new CollisionScene();
        scene.AddRect(-5f, -1f, 5f, 0f, "Floor");
        BoxCollider wall = scene.AddRect(0.27f, 0f, 1f, wallTop, "Wall"); // 0.02 to the right
        ControlledCapsuleCollider collider = scene.AddRunner(s_Standing);

        CSideCastInfo side = collider.GetSideCastInfo();
        Assert.True(side.m_HasHitSide);
        Assert.Equal(count, side.m_WallCastCount);
        Assert.Equal(partially, collider.IsPartiallyTouchingWall());
        Assert.Equal(completely, collider.IsCompletelyTouchingWall());
        VecAssert.Near(new Vec2(-1f, 0f), side.GetSideNormal(), 1e-3f);
        Assert.Equal(0.02f, side.GetDistance(), 3);
        Assert.Same(wall.Transform, side.GetWallTransform());
    }

    [Fact]
    public void An_overhang_leaning_out_over_the_runner_is_no_wall()
    {
        var scene = new CollisionScene();
        ControlledCapsuleCollider collider = scene.AddRunner(new Vec3(0f, 10f, 0f));
        // A face 110 degrees from up (leaning 20 degrees past vertical), 0.02 from the head's side.
        Vec3 normal = Quat.AngleAxis(110f, Vec3.forward) * Vec3.up;
        Vec3 touch = collider.GetUpCenter(false) - normal * (0.25f + 0.02f);
        scene.AddBox(touch - normal * 2f, new Vec3(4f, 4f, 1f), 110f, "Overhang");
        collider.UpdateContextInfo();

        CSideCastInfo side = collider.GetSideCastInfo();
        Assert.True(side.m_HasHitSide);
        VecAssert.Near(new Vec2(normal.x, normal.y), side.GetSideNormal(), 1e-3f);
        Assert.Equal(0, side.m_WallCastCount);
    }

    [Fact]
    public void Only_hits_within_the_wall_angles_are_wall_cast()
    {
        var scene = new CollisionScene();
        BoxCollider wall = scene.AddRect(0.27f, 0f, 1f, 20f, "Wall");
        ControlledCapsuleCollider collider = scene.AddRunner(new Vec3(0f, 10f, 0f));
        var info = (CCSideCastInfo)collider.GetSideCastInfo();
        CastHit hit = new() { point = new Vec3(0.27f, 10f, 0f), normal = Vec3.left, distance = 0.07f, collider = wall };

        info.WallCast(hit);
        Assert.Equal(3, info.m_WallCastCount);

        info.WallCast(hit with { normal = Vec3.up });
        Assert.Equal(0, info.m_WallCastCount);
    }

    [Fact]
    public void Nothing_beside_clears_the_flags_and_keeps_the_last_hit()
    {
        var scene = new CollisionScene();
        BoxCollider wall = scene.AddRect(0.27f, 0f, 1f, 20f, "Wall");
        ControlledCapsuleCollider collider = scene.AddRunner(new Vec3(0f, 10f, 0f));
        Assert.Equal(3, collider.GetSideCastInfo().m_WallCastCount);

        collider.UpdateWithVelocity(new Vec2(-10f, 0f));

        Assert.False(collider.GetSideCastInfo().m_HasHitSide);
        Assert.Equal(0, collider.GetSideCastInfo().m_WallCastCount);
        Assert.Same(wall.Transform, collider.GetSideCastInfo().GetWallTransform());
    }

    [Theory]
    [InlineData(0.03f, 0.03f, -1f)] // a tie goes to the left list: its hit faces right, +x
    [InlineData(0.03f, 0.02f, 1f)]  // a strictly nearer right hit wins
    [InlineData(0.02f, 0.03f, -1f)]
    public void Nearest_side_wins_and_the_left_side_a_tie(float leftDistance, float rightDistance, float expectedSide)
    {
        var scene = new CollisionScene();
        ControlledCapsuleCollider collider = scene.AddRunner(new Vec3(0f, 10f, 0f));
        BoxCollider any = scene.AddRect(50f, 0f, 51f, 1f);
        var info = (CCSideCastInfo)collider.GetSideCastInfo();
        CastHit left = new() { point = new Vec3(-0.3f, 10f, 0f), normal = Vec3.right, distance = leftDistance, collider = any };
        CastHit farLeft = left with { distance = leftDistance + 0.01f };
        CastHit right = new() { point = new Vec3(0.3f, 10f, 0f), normal = Vec3.left, distance = rightDistance, collider = any };

        info.UpdateWithCollisions([farLeft, left], [right]);

        Assert.True(info.m_HasHitSide);
        Assert.Equal(-expectedSide, info.GetSideNormal().x);
        Assert.Equal(MathF.Min(leftDistance, rightDistance) - 0.05f, info.GetDistance(), 5);
    }

    [Fact]
    public void Correcting_rays_replace_a_rounded_normal_with_the_face_beside_it()
    {
        var scene = new CollisionScene();
        BoxCollider wall = scene.AddRect(0.3f, 0f, 1f, 20f, "Wall");
        ControlledCapsuleCollider collider = scene.AddRunner(new Vec3(0f, 10f, 0f));
        var info = (CCSideCastInfo)collider.GetSideCastInfo();
        // As if the sweep had met a bevel: a normal 40 degrees off the face it lies on.
        Vec3 bevel = Quat.AngleAxis(40f, Vec3.forward) * Vec3.left;
        CastHit rounded = new() { point = new Vec3(0.3f, 10f, 0f), normal = bevel, distance = 0.1f, collider = wall };

        info.UpdateWithCollisions([], [rounded]);

        VecAssert.Near(new Vec2(-1f, 0f), info.GetSideNormal(), 1e-3f);
        Assert.Equal(0.05f, info.GetDistance(), 5); // measured by the sweep, not by the rays
    }
    [Theory]
    [InlineData(true, true)]   // room to stand up: the probe still sweeps the standing height
    [InlineData(false, false)] // a ceiling keeps the runner down: only the crouched height counts
    public void Crouched_runner_still_feels_a_wall_at_standing_head_height(bool roomToStand, bool feelsIt)
    {
        var scene = new CollisionScene();
        ControlledCapsuleCollider collider = scene.AddRunner(s_Standing);
        collider.SetLength(0.5f, CapsuleResizeMethod.FromBottom, CapsuleResizeMethod.None); // head sphere now ends at 1.01
        scene.AddRect(0.27f, 1.4f, 1f, 3f, "Head-high wall"); // beside where the standing head would be
        if (!roomToStand) scene.AddRect(-1f, 1.9f, 0.27f, 3f, "Ceiling");

        collider.UpdateContextInfo();

        Assert.Equal(feelsIt, collider.GetSideCastInfo().m_HasHitSide);
    }

    [Theory]
    [InlineData(0.5f, 0)]  // at or below the lower sphere centre: rays go up from it (0.76, 1.51, 2.26)
    [InlineData(1.0f, 1)]  // between the centres: rays go up from the standing lower centre (0.26, 1.01, 1.76)
    [InlineData(1.3f, 1)]  // at or above the upper sphere centre: rays go down from it (1.26, 0.51, -0.24)
    public void Wall_rays_run_along_the_wall_from_the_sphere_centre_next_to_the_hit(float hitY, int count)
    {
        var scene = new CollisionScene();
        ControlledCapsuleCollider collider = scene.AddRunner(s_Standing);
        // Shortened about its centre: sphere centres at 0.76 and 1.26, standing ones at 0.26 and 1.76.
        collider.SetLength(0.5f, CapsuleResizeMethod.FromCenter, CapsuleResizeMethod.None);
        BoxCollider low = scene.AddRect(0.27f, -1f, 1f, 0.3f, "Low block");
        var info = (CCSideCastInfo)collider.GetSideCastInfo();

        info.WallCast(new CastHit { point = new Vec3(0.27f, hitY, 0f), normal = Vec3.left, distance = 0.07f, collider = low });

        Assert.Equal(count, info.m_WallCastCount);
    }
}
