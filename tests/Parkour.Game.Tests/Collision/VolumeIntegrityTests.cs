using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Game.Collision;

namespace Parkour.Game.Tests.Collision;

public class VolumeIntegrityTests
{
    private static readonly Vec3 s_Center = new(0f, 5f, 0f);

    [Fact]
    public void Start_up_fits_the_body_to_the_capsule()
    {
        var scene = new CollisionScene();
        CapsuleVolumeIntegrity guard = scene.AddGuardedRunner(s_Center);
        CapsuleCollider body = guard.m_CapsuleCollider!;
        Assert.Equal(0.25f, body.Radius);

        // Crouched to 0.5: the body is 0.5 + 2 x 0.25 tall.
        guard.m_ControlledCollider!.SetLength(0.5f, CapsuleResizeMethod.FromBottom, CapsuleResizeMethod.None);
        scene.Frame();
        Assert.Equal(1f, body.Height, 5);
        Assert.Empty(scene.Log.Errors);
    }

    [Fact]
    public void Missing_partners_are_reported_and_switch_the_guard_off()
    {
        var scene = new CollisionScene();
        ControlledCapsuleCollider runner = scene.AddRunner(s_Center);
        CapsuleVolumeIntegrity guard = runner.GameObject.AddComponent<CapsuleVolumeIntegrity>();
        scene.AddRect(-1f, 0f, 1f, 10f); // crushing the runner: a working guard would say so

        scene.Frame();

        Assert.Equal(["Missing references on CapsuleVolumeIntegrity"], scene.Log.Errors);
        Assert.False(guard.Enabled);
        Assert.False(guard.IsBeingSquished());
    }

    [Theory]
    [InlineData(0.015f, true, 0.015f)]  // pushed back out by the penetration
    [InlineData(0.015f, false, 0f)]     // switched off: left alone
    [InlineData(0.05f, true, 0f)]       // deeper than the check distance: not this guard's job
    public void A_shallow_push_into_the_side_is_undone(float penetration, bool active, float expectedPush)
    {
        var scene = new CollisionScene();
        CapsuleVolumeIntegrity guard = scene.AddGuardedRunner(s_Center, g => g.m_IsActive = active);
        scene.AddRect(0.25f - penetration, 0f, 2f, 10f, "Pusher");

        scene.Frame();

        Assert.Equal(-expectedPush, guard.Transform.Position.x, 4);
        Assert.Equal(s_Center.y, guard.Transform.Position.y, 4);
        // A push refreshes the context at once: the pusher is felt beside the runner.
        Assert.Equal(expectedPush > 0f, guard.m_ControlledCollider!.GetSideCastInfo().m_HasHitSide);
    }

    [Theory]
    [InlineData(0.25f, true, false)] // touching the surface only
    [InlineData(0.04f, true, true)]  // within 0.05 of the axis
    [InlineData(0.04f, false, false)] // switched off never reports crushing
    public void Crushing_means_reaching_the_core(float faceX, bool active, bool squished)
    {
        var scene = new CollisionScene();
        CapsuleVolumeIntegrity guard = scene.AddGuardedRunner(s_Center, g => g.m_IsActive = active);
        scene.AddRect(faceX, 0f, 2f, 10f, "Wall");

        scene.Frame();

        Assert.Equal(squished, guard.IsBeingSquished());
    }
}
