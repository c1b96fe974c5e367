/*
 * Runs the shipped runner through crouching, sliding, sprinting and landing, and checks which
 * ability module is current and whether the capsule fits where it is. The slide tests share
 * SlideInto, which brings the runner sliding into a tunnel with crouch still held; the caller then
 * releases it and watches what follows. Waits go through FramesUntil, which throws when its limit
 * passes, so a state that is not reached fails the test at that point.
 */
using Parkour.Engine.Physics;
using Parkour.Game.Abilities;

namespace Parkour.Game.Tests.Abilities;

/// <summary>Crouch, slide, sprint and the landing roll, on the shipped runner.</summary>
public class GroundAbilityTests
{
    /// <summary>
    /// Capsule length as GetLength reports it, without the round ends: a crouch of length 0.5 still
    /// does not fit under a roof at 0.9.
    /// </summary>
    private const float Standing = 1.5f;

    [Fact]
    public void Crouching_halves_the_runner_and_a_low_ceiling_keeps_it_down()
    {
        var c = new AbilityCourse().Floor().Spawn(0f);
        c.Hold("Crouch");
        c.Frames(2);
        Assert.Equal("Crouch", c.Current);
        Assert.Equal(0.5f, c.Collider.GetLength());
        // The capsule shrinks from the top, so its bottom stays on the floor.
        Assert.Equal(0f, c.Bottom, 2);

        // Added once the runner is down, with its underside at 1.3: room for a crouch but not for
        // standing. Releasing the button must then leave the crouch running until the box is
        // destroyed.
        BoxCollider ceiling = c.Box(-2f, 1.3f, 2f, 2f, "Ceiling");
        c.Release("Crouch");
        c.Frames(5);
        Assert.Equal("Crouch", c.Current);

        c.Runtime.DestroyImmediate(ceiling.GameObject);
        c.Frames(2);
        Assert.Null(c.Current);
        Assert.Equal(Standing, c.Collider.GetLength());
    }

    /// <summary>Runs right at full speed, then holds crouch with a tunnel ahead whose roof is at the given height.</summary>
    private static AbilityCourse SlideInto(float roof, bool crouchLocked)
    {
        var c = new AbilityCourse().Floor(maxX: 80f);
        c.Box(14f, roof, 40f, roof + 2f, "Tunnel roof");
        c.Spawn(0f);
        // Locked before the run, so that the slide has no crouch to hand over to.
        if (crouchLocked) c.Module<CrouchingModule>("Crouch").SetLocked(true);
        c.Hold("Right");
        // The speed has to be reached before the roof begins at x 14, since the slide must start
        // in the open.
        c.FramesUntil(() => c.Velocity.x > 17f, 80);
        c.Release("Right");
        c.Hold("Crouch");
        c.FramesUntil(() => c.Current == "Slide", 5);
        // Two units past the tunnel's mouth, so the runner is properly under the roof when the
        // caller takes over.
        c.FramesUntil(() => c.Position.x > 16f, 60);
        Assert.Equal("Slide", c.Current);
        return c;
    }

    [Fact]
    public void A_slide_that_slows_under_a_low_roof_hands_over_to_the_crouch()
    {
        var c = SlideInto(1.3f, crouchLocked: false);
        // With the button up the runner would stand, but the roof forbids it, so the crouch takes
        // over although nobody holds it.
        c.Release("Crouch");
        c.FramesUntil(() => c.Current != "Slide", 200);

        Assert.Equal("Crouch", c.Current);
        Assert.InRange(c.Position.x, 14f, 40f);
        Assert.True(c.Collider.GetCapsuleTransform().CanExistHere());
    }

    [Fact]
    public void A_slide_under_a_roof_with_the_crouch_locked_goes_on_and_never_grows_into_it()
    {
        var c = SlideInto(1.3f, crouchLocked: true);
        c.Release("Crouch");
        for (int i = 0; i < 150; i++)
        {
            c.Frames();
            // Checked at each step and not just at the end, because an overlap could be pushed out
            // again before the loop finishes.
            Assert.True(c.Collider.GetCapsuleTransform().CanExistHere(), $"grew into the roof at step {i}, {c.Current}");
        }
        Assert.InRange(c.Position.x, 14f, 40f);
        Assert.Equal("Slide", c.Current);
    }

    [Theory]
    [InlineData("Right", 0.9f)] // lower than a crouch: the crouch walks out at the slide's height
    [InlineData("Left", 0.9f)]
    [InlineData("Right", 1.3f)]
    public void A_slide_that_stops_under_a_low_roof_crouch_walks_out_and_stands_up(string way, float roof)
    {
        var c = SlideInto(roof, crouchLocked: false);
        c.Release("Crouch");
        c.FramesUntil(() => c.Current != "Slide", 200);
        c.Hold(way);
        // Goes on until no ability is running and the runner is half a unit clear of the roof,
        // which spans x 14 to 40. The 400 steps are a cap, so the checks after the loop tell a
        // real exit from running out of steps.
        for (int i = 0; i < 400 && (c.Current != null || c.Position.x is > 13.5f and < 40.5f); i++)
        {
            c.Frames();
            Assert.True(c.Collider.GetCapsuleTransform().CanExistHere(), $"grew into the roof at step {i}, {c.Current}");
        }
        Assert.False(c.Position.x is > 13.5f and < 40.5f, $"still under the roof at {c.Position}, {c.Current}");
        Assert.Equal(Standing, c.Collider.GetLength());
    }

    [Fact]
    public void A_slow_runner_crouches_instead_of_sliding()
    {
        var c = new AbilityCourse().Floor().Spawn(0f);
        // A light deflection keeps the runner moving, but too slowly for a slide, so the same
        // button gives a crouch.
        c.Stick(0.3f, 0f);
        c.Frames(10);
        c.Hold("Crouch");
        c.Frames(2);
        Assert.Equal("Crouch", c.Current);
        Assert.DoesNotContain("Slide", c.Started());
    }

    [Fact]
    public void Sprinting_runs_faster_than_the_ordinary_top_speed()
    {
        var c = new AbilityCourse().Floor(maxX: 200f).Spawn(0f);
        c.Hold("Right");
        c.Hold("Sprint");
        // Sixty frames leave time to build up speed; the floor is lengthened to 200 so that it
        // does not run out meanwhile.
        c.Frames(60);

        Assert.Equal("Sprint", c.Current);
        Assert.True(c.Velocity.x > 24f, $"sprinted at {c.Velocity}");
        Assert.Equal("Sprint", c.Manager.GetCurrentModule()!.GetSpriteState());
    }

    [Theory]
    [InlineData(30f, true)]  // a long drop rolls
    [InlineData(0f, false)]  // a full jump on flat ground does not
    public void Only_a_hard_landing_rolls(float dropHeight, bool rolls)
    {
        var c = new AbilityCourse().Floor().Spawn(0f, bottom: dropHeight, settle: 1);
        // A height of 0 starts on the floor, so a held jump supplies the landing to be judged.
        if (dropHeight == 0f)
        {
            c.Hold("Jump");
            c.Frames(30);
            c.Release("Jump");
        }
        c.FramesUntil(() => c.Collider.IsGrounded(), 200);
        c.Frames(2);

        Assert.Equal(rolls, c.Started().Contains("Landing"));
        if (!rolls) return;
        // Two frames after touching down the roll must still be running, and it has to end by
        // itself within 40 more.
        Assert.Equal("FrontRoll", c.Manager.GetCurrentModule()!.GetSpriteState());
        c.FramesUntil(() => c.Current != "Landing", 40);
    }
}
