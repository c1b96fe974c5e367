/*
 * Checks a platform that lets bodies through from below by ignoring them one by one and moving its
 * plank to another layer. Level builds the floor, a plank and the trigger volume around it that
 * carries the platform component. Some tests let runners jump through, so the volume does the
 * work; others keep the runners far away and call DisableForObject, EnableForObject or ResetStart
 * themselves. Three things must agree afterwards: the list of ignored colliders, the physics
 * ignore pairs and the plank's layer.
 */
using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Engine.Scene;
using Parkour.Game.Control;
using Parkour.Game.LevelObjects;
using Parkour.Game.Tests.Control;

namespace Parkour.Game.Tests.LevelObjects;

/// <summary>Platforms solid from above and passable from below, with one runner or two.</summary>
public class OneWayPlatformTests
{
    private const float PlatformTop = 3.5f;

    /// <summary>
    /// The plank is 0.5 thick with its top at 3.5, and the volume reaches 0.5 past it on both
    /// sides. The layer can be chosen so that a test can tell a restored layer from the default
    /// one, and a volume bottom of 1.9 reaches down to runners standing on the floor.
    /// </summary>
    private static (TemplateLevel level, OneWayPlatform platform) Level(string layer = "Default", float volumeBottom = 2.1f)
    {
        var level = new TemplateLevel();
        level.Box(-50f, -1f, 50f, 0f, "Floor");
        BoxCollider plank = level.Box(-2f, PlatformTop - 0.5f, 2f, PlatformTop, "Plank");
        plank.GameObject.Layer = level.Runtime.Layers.NameToLayer(layer);
        GameObject volume = level.Trigger(-2.5f, volumeBottom, 2.5f, PlatformTop);
        var platform = volume.AddComponent<OneWayPlatform>();
        platform.m_PlatformCollider = plank;
        return (level, platform);
    }

    /// <summary>
    /// The platform keeps its list by collider, so the tests must pass the same capsule that
    /// physics reports for the runner.
    /// </summary>
    private static Collider Body(GameObject runner) => runner.GetComponent<CapsuleCollider>()!;

    [Fact]
    public void A_runner_jumps_up_through_and_then_stands_on_it()
    {
        var (level, platform) = Level();
        GameObject runner = level.Runner("Characters/Tovik", TemplateLevel.StandingAt(0f));
        var collider = runner.GetComponent<Parkour.Game.Collision.ControlledCapsuleCollider>()!;
        level.Frames(5);

        level.Pad.Hold("Jump");
        bool passed = false;
        for (int i = 0; i < 150; i++)
        {
            level.Frames(1);
            // Gathered over the frames, since the runner is ignored for a short while on its way
            // up and must be solid to the plank again by the end.
            passed |= platform.IsIgnoringCollider(Body(runner));
        }

        Assert.True(passed, "the platform never let the runner through");
        Assert.True(collider.IsGrounded());
        // The centre of the capsule's lower end less its radius gives the height of the feet,
        // compared to one decimal.
        Assert.Equal(PlatformTop, collider.GetDownCenter(false).y - collider.GetRadius(), 1);
        Assert.False(platform.IsIgnoringCollider(Body(runner)));
        Assert.Equal(Layers.Default, platform.m_PlatformCollider!.GameObject.Layer);
    }

    [Fact]
    public void With_two_bodies_inside_it_stays_passable_until_the_last_one_leaves_and_then_takes_its_own_layer_back()
    {
        // A layer other than the default one, so a platform that put back Default instead of the
        // plank's own layer would be caught.
        var (level, platform) = Level("Water");
        // Both runners stand far left of the volume, which begins at x -2.5, so the direct calls
        // below are what changes the platform's state.
        GameObject a = level.Runner("Characters/Tovik", new Vec3(-10f, 1.02f, 0f));
        GameObject b = level.Runner("Characters/Bot", new Vec3(-12f, 1.02f, 0f));
        level.Frames(1);
        int passable = level.Runtime.Layers.NameToLayer("Ignore Raycast");

        platform.DisableForObject(Body(a));
        platform.DisableForObject(Body(b));
        // Adding the first body again must not count twice: the list stays at two, and a single
        // EnableForObject is enough to remove it.
        platform.DisableForObject(Body(a));
        Assert.Equal(2, platform.m_IgnoredColliders.Count);

        platform.EnableForObject(Body(a));
        // The layer stays passable for as long as one body is inside, while the ignore pair ends
        // at once for the body that left.
        Assert.Equal(passable, platform.m_PlatformCollider!.GameObject.Layer);
        Assert.True(platform.IsIgnoringCollider(Body(b)));
        Assert.True(level.Runtime.Physics.GetIgnoreCollision(platform.m_PlatformCollider, Body(b)));
        Assert.False(level.Runtime.Physics.GetIgnoreCollision(platform.m_PlatformCollider, Body(a)));

        platform.EnableForObject(Body(b));
        Assert.Equal(level.Runtime.Layers.NameToLayer("Water"), platform.m_PlatformCollider.GameObject.Layer);
    }

    [Fact]
    public void A_second_runner_rising_through_is_not_stopped_once_the_first_one_has_cleared_the_plank()
    {
        // A low volume: runners standing under the plank are already inside it.
        var (level, platform) = Level(volumeBottom: 1.9f);
        GameObject first = level.Runner("Characters/Tovik", TemplateLevel.StandingAt(-0.6f));
        GameObject second = level.Runner("Characters/Tovik", TemplateLevel.StandingAt(0.6f));
        var secondCollider = second.GetComponent<Parkour.Game.Collision.ControlledCapsuleCollider>()!;
        level.Frames(5);
        // Both runners are inside the volume before either is launched, so the second is already
        // being ignored when the first leaves.
        Assert.True(platform.IsIgnoringCollider(Body(second)));

        first.GetComponent<GroundedCharacterController>()!.LaunchCharacter(new Vec2(0f, 34f), true);
        level.Frames(12);
        // The first runner has left the volume by now, which is the moment when the plank could
        // wrongly turn solid for the second.
        Assert.False(platform.IsIgnoringCollider(Body(first)));
        second.GetComponent<GroundedCharacterController>()!.LaunchCharacter(new Vec2(0f, 30f), true);
        float highest = 0f;
        for (int i = 0; i < 40; i++)
        {
            level.Frames(1);
            // Keeps the peak height of the feet, because the runner may have come down again when
            // the 40 frames are over.
            highest = MathF.Max(highest, secondCollider.GetDownCenter(false).y - secondCollider.GetRadius());
        }

        Assert.True(highest > PlatformTop, $"the second runner got no higher than {highest}");
    }

    [Fact]
    public void A_reset_makes_it_solid_for_everyone()
    {
        var (level, platform) = Level();
        GameObject a = level.Runner("Characters/Tovik", new Vec3(-10f, 1.02f, 0f));
        GameObject b = level.Runner("Characters/Bot", new Vec3(-12f, 1.02f, 0f));
        level.Frames(1);
        platform.DisableForObject(Body(a));
        platform.DisableForObject(Body(b));

        // Called while both bodies are still listed and with no EnableForObject before it, so the
        // reset alone has to undo the list, the layer and both ignore pairs.
        platform.ResetStart();

        Assert.Empty(platform.m_IgnoredColliders);
        Assert.Equal(Layers.Default, platform.m_PlatformCollider!.GameObject.Layer);
        Assert.False(level.Runtime.Physics.GetIgnoreCollision(platform.m_PlatformCollider, Body(a)));
        Assert.False(level.Runtime.Physics.GetIgnoreCollision(platform.m_PlatformCollider, Body(b)));
    }
}
