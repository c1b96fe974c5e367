using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Game.Collision;

namespace Parkour.Game.Tests.Collision;

/// <summary>
/// A runner in the air with its capsule centred at (0, 10): head sphere centre at 10.75, top at 11.
/// Ledges are block tops 0.1 below the top, with their faces 0.02 beside the capsule.
/// </summary>
public class EdgeProbeTests
{
    private static readonly Vec3 s_Center = new(0f, 10f, 0f);
    private const float c_LedgeTop = 10.9f;

    [Theory]
    [InlineData(false, 0f, 1f)]     // a ledge on the right only
    [InlineData(true, 0f, 1f)]      // ledges at the same height both sides: the right one
    [InlineData(true, 0.05f, -1f)]  // the left ledge is higher, its grab ray strictly shorter
    public void Ledge_beside_the_head_gives_a_hanging_pose(bool leftLedge, float leftRaise, float side)
    {
        var scene = new CollisionScene();
        BoxCollider right = scene.AddRect(0.27f, 0f, 2f, c_LedgeTop, "Right ledge");
        BoxCollider? left = leftLedge ? scene.AddRect(-2f, 0f, -0.27f, c_LedgeTop + leftRaise, "Left ledge") : null;
        ControlledCapsuleCollider collider = scene.AddRunner(s_Center);

        Assert.True(collider.IsTouchingEdge());
        CEdgeCastInfo edge = collider.GetEdgeCastInfo();
        float top = side > 0 ? c_LedgeTop : c_LedgeTop + leftRaise;
        VecAssert.Near(new Vec3(0.32f * side, top, 0f), edge.GetEdgePoint(), 1e-3f);
        VecAssert.Near(Vec3.up, edge.GetEdgeNormal(), 1e-3f);
        VecAssert.Near(new Vec3(-side, 0f, 0f), edge.GetWallNormal(), 1e-3f);
        VecAssert.Near(Vec3.up, edge.GetUpDirection(), 1e-3f);
        // Hanging: the head's side 0.07 off the wall, the head 0.25 under the ledge top.
        VecAssert.Near(new Vec3(0f, top - 0.25f, 0f), edge.GetProposedHeadPoint(), 1e-3f);
        Assert.Same(side > 0 ? right.Transform : left!.Transform, edge.GetEdgeTransform());
        // Probing only ever moves copies.
        VecAssert.Near(s_Center, collider.Transform.Position);
    }

    [Fact]
    public void Something_between_the_head_and_the_ledge_hides_it()
    {
        var scene = new CollisionScene();
        scene.AddRect(0.27f, 0f, 2f, c_LedgeTop, "Ledge");
        scene.AddRect(0.1f, 11.02f, 0.2f, 11.2f, "Low beam"); // just over the head, short of the grab ray
        ControlledCapsuleCollider collider = scene.AddRunner(s_Center);

        Assert.False(collider.IsTouchingEdge());
    }

    [Fact]
    public void A_hanging_pose_that_would_not_fit_is_no_edge()
    {
        var scene = new CollisionScene();
        scene.AddRect(0.27f, 0f, 2f, c_LedgeTop, "Ledge");
        scene.AddRect(-2f, 0f, 2f, 8.97f, "Floor"); // hanging 0.1 lower would put the feet in the floor
        ControlledCapsuleCollider collider = scene.AddRunner(s_Center);

        Assert.False(collider.IsTouchingEdge());
    }

    [Theory]
    [InlineData(false, true)] // nothing under the lip: hang against an upright wall
    [InlineData(true, false)] // the face under the lip is a 30 degree slope: nothing to hang against
    public void A_lip_over_a_gentle_slope_is_no_edge(bool slopeUnder, bool isEdge)
    {
        var scene = new CollisionScene();
        scene.AddRect(0.27f, 10.76f, 3f, c_LedgeTop, "Lip"); // just above the head sphere centre
        if (slopeUnder)
        {
            // Its top face crosses the head's height at x = 0.8, out of the capsule's way.
            Quat tilt = Quat.AngleAxis(30f, Vec3.forward);
            scene.AddBox(new Vec3(0.8f, 10.75f, 0f) - tilt * Vec3.up * 0.1f, new Vec3(0.8f, 0.2f, 1f), 30f, "Slope");
        }
        ControlledCapsuleCollider collider = scene.AddRunner(s_Center);

        Assert.Equal(isEdge, collider.IsTouchingEdge());
    }

    [Fact]
    public void A_ledge_out_of_reach_is_no_edge_and_keeps_the_last_one()
    {
        var scene = new CollisionScene();
        BoxCollider ledge = scene.AddRect(0.27f, 0f, 2f, c_LedgeTop, "Ledge");
        ControlledCapsuleCollider collider = scene.AddRunner(s_Center);
        Assert.True(collider.IsTouchingEdge());

        collider.UpdateWithVelocity(new Vec2(0f, -50f)); // one metre down: the ledge top is above the grab rays

        Assert.False(collider.IsTouchingEdge());
        Assert.Same(ledge.Transform, collider.GetEdgeCastInfo().GetEdgeTransform());
    }
    [Fact]
    public void A_ledge_atop_a_leaning_wall_is_searched_for_along_the_wall()
    {
        var scene = new CollisionScene();
        // A wall whose face leans back 10 degrees, ledge corner at (0.3, 10.9), its top square to the face.
        Quat lean = Quat.AngleAxis(-10f, Vec3.forward);
        Vec3 corner = new(0.3f, 10.9f, 0f);
        Vec3 faceUp = lean * Vec3.up, faceNormal = lean * Vec3.left;
        scene.AddBox(corner + lean * new Vec3(1f, -10f, 0f), new Vec3(2f, 20f, 1f), -10f, "Leaning wall");
        // An upright runner whose feet are 0.02 off the face; the face slants away above them, so straight
        // down beside the head there is no ledge, only along the wall.
        Vec3 feet = corner - faceUp * 1.6f + faceNormal * 0.27f;
        ControlledCapsuleCollider collider = scene.AddRunner(feet + Vec3.up * 0.75f);

        Assert.True(collider.IsTouchingEdge());
        CEdgeCastInfo edge = collider.GetEdgeCastInfo();
        VecAssert.Near(faceUp, edge.GetUpDirection(), 1e-3f);
        VecAssert.Near(faceNormal, edge.GetWallNormal(), 1e-3f);
        VecAssert.Near(faceUp, edge.GetEdgeNormal(), 1e-3f);
        Vec3 onTop = edge.GetEdgePoint() - corner;
        Assert.Equal(0f, Vec3.Dot(onTop, faceUp), 3);
        Assert.InRange(Vec3.Dot(onTop, -faceNormal), 0.001f, 0.07f); // just beyond the corner
        // Hanging along the wall: the head a radius under the top and clear of the face.
        Vec3 head = edge.GetProposedHeadPoint();
        Assert.Equal(-0.25f, Vec3.Dot(head - corner, faceUp), 3);
        Assert.InRange(Vec3.Dot(head - corner, faceNormal), 0.25f, 0.32f);
    }
}
