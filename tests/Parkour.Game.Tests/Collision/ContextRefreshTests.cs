using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Engine.Scene;
using Parkour.Game.Collision;

namespace Parkour.Game.Tests.Collision;

/// <summary>
/// A context refresh from the same pose may keep what the last one found, but never past a change of the level,
/// of the probes' settings or of the capsule: each of these changes what the next refresh finds.
/// </summary>
public class ContextRefreshTests
{
    public static TheoryData<string> Changes => new()
    {
        "the ground turns passable (its layer leaves the mask)",
        "the ground is switched off",
        "the ground drops away",
        "the ground probe is shortened",
        "the mask leaves the ground's layer out",
        "the capsule is lifted",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_refresh_at_the_same_pose_sees_every_change_since_the_last(string change)
    {
        var scene = new CollisionScene();
        BoxCollider ground = scene.AddRect(-5f, -1f, 5f, 0f, "Ground");
        ControlledCapsuleCollider collider = scene.AddRunner(CollisionScene.StandingAt(0f, 0f), c => c.m_LayerMask = 1 << Layers.Default);
        collider.UpdateContextInfo();
        collider.UpdateContextInfo();
        Assert.True(collider.IsGrounded());

        switch (change)
        {
            case "the ground turns passable (its layer leaves the mask)": ground.GameObject.Layer = 3; break;
            case "the ground is switched off": ground.Enabled = false; break;
            case "the ground drops away": ground.Transform.Position += new Vec3(0f, -0.5f, 0f); break;
            case "the ground probe is shortened": collider.m_GroundedCheckDistance = 0f; collider.m_GroundedMargin = 0f; break;
            case "the mask leaves the ground's layer out": collider.m_LayerMask = 1 << 3; break;
            case "the capsule is lifted": collider.GetCapsuleTransform().Move(new Vec3(0f, 0.5f, 0f)); break;
        }
        collider.UpdateContextInfo();
        Assert.False(collider.IsGrounded());
    }
}
