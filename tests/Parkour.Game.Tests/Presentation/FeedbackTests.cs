/*
 * Plays the shipped level W1L1 and checks what the player sees after a star is picked up, after a
 * finish is reported and after a death. Each test boots its own run, lets half a second pass,
 * finds the human runner, triggers the event and steps a few frames before it looks at the scene.
 * Both end by requiring a log without errors.
 */
using Parkour.Engine.Numerics;
using Parkour.Engine.Rendering;
using Parkour.Engine.Scene;
using Parkour.Engine.UI;
using Parkour.Game.GameFlow;
using Parkour.Game.Tests.Levels;

namespace Parkour.Game.Tests.Presentation;

public class FeedbackTests
{
    [Fact]
    public void A_star_sparkles_as_it_goes_the_finish_throws_confetti_and_the_corner_counts_only_stars()
    {
        var run = ShippedContent.NewRun();
        run.Boot("W1L1");
        run.RunSeconds(0.5f);
        GameObject player = PlayerLookup.FindHumanRunner(run.Runtime)!;
        // Placed right on the runner, the star is picked up within the next three frames without
        // any steering.
        GameObject star = run.Runtime.Instantiate("Star", player.Transform.Position, Quat.identity)!;
        run.Run(3);
        Assert.True(star.IsDestroyed);
        // A sparkle without a parent does not hang from the star, so it can still be found after
        // the star is destroyed.
        ParticleBurst sparkle = run.Runtime.FindObjectsOfType<ParticleBurst>().Single(b => b.GameObject.Name == "Sparkle" && b.Transform.Parent == null);
        Assert.True(sparkle.Count > 0);

        UIText corner = run.Runtime.FindObjectsOfType<UIText>().Single(t => t.GameObject.Name == "Stars");
        Assert.Equal("1", corner.Text);
        // the finish adds its bonus point to the score, and the corner still shows the one star
        GameController.instance!.CurrentScore += 1;
        // Raised by hand, so the runner need not reach the finish; the score was put up by one
        // just before for the same reason.
        run.Runtime.Reports.Raise(RunEventKind.Finish, "2");
        run.Run(2);
        Assert.Equal("1", corner.Text);
        Assert.All(run.Runtime.FindObjectsOfType<ParticleBurst>().Where(b => b.GameObject.Name.StartsWith("Confetti")), b => Assert.True(b.Count > 0));
        Assert.Equal(3, run.Runtime.FindObjectsOfType<ParticleBurst>().Count(b => b.GameObject.Name.StartsWith("Confetti")));
        run.RunSeconds(1f);
        Assert.True(sparkle.IsDestroyed); // gone once its sparks have faded
        Assert.Empty(run.Log.Errors);
    }

    [Fact]
    public void The_players_death_tints_the_screen_for_a_moment()
    {
        var run = ShippedContent.NewRun();
        run.Boot("W1L1");
        run.RunSeconds(0.5f);
        var flash = run.Runtime.FindObjectOfType<Parkour.Game.Presentation.DeathScreenFlash>()!;
        Assert.Equal(0f, flash.Strength);
        GameObject player = PlayerLookup.FindHumanRunner(run.Runtime)!;
        DeathTrigger.Kill(run.Runtime, player.GetComponent<Parkour.Game.Control.CharacterControllerBase>());
        run.Run(2);
        // Two frames in, the tint may already be fading, hence a range; half a second later it
        // must be exactly 0.
        Assert.InRange(flash.Strength, 0.8f, 1f);
        run.RunSeconds(0.5f);
        Assert.Equal(0f, flash.Strength);
        Assert.Empty(run.Log.Errors);
    }
}
