/*
 * Kills runners in a small trigger level and checks what a death changes: place, lives, game over
 * screen, camera and visible body. Some tests call Die, others put the runner into or above the
 * pit with PutDown and let frames run. A player's death costs a life and leads back to the respawn
 * point the switcher currently holds, while a bot's death costs nothing. Each test builds its own
 * level, so lives and respawn point start afresh.
 */
using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Engine.Scene;
using Parkour.Game.GameFlow;

namespace Parkour.Game.Tests.Levels;

public class DeathAndRespawnTests
{
    /// <summary>
    /// Measures distance instead of equality, so a runner that settles by less than 0.1 after the
    /// respawn still counts as being there.
    /// </summary>
    private static void AssertAt(Vec3 expected, GameObject runner)
        => Assert.True((runner.Transform.Position - expected).magnitude < 0.1f, $"{runner.Name} at {runner.Transform.Position}, expected {expected}");

    [Fact]
    public void Level_start_puts_every_runner_at_point_zero_and_is_announced_once()
    {
        var level = new TriggerLevel(withBot: true);
        AssertAt(TriggerLevel.StartPoints[0], level.Player);
        AssertAt(TriggerLevel.StartPoints[0], level.Bot!);
        Assert.Equal(0, level.Switcher.m_CurrentIndex);
        // Two runners were placed but one announcement was heard, so the event belongs to the
        // level and not to each runner.
        Assert.Equal(1, level.Listener.Heard);

        level.Die(level.Player);
        Assert.Equal(1, level.Listener.Heard); // a respawn is not a level start
    }

    [Fact]
    public void A_player_death_with_lives_left_costs_one_life_and_respawns_without_game_over()
    {
        var level = new TriggerLevel();
        Assert.Equal(3, level.Game.lifes);
        // Moved well away from the start first, so that the snap onto the respawn point can be
        // seen. The z of -10 is the depth that must survive it.
        level.Camera.Position = new Vec3(33f, 7f, -10f);

        level.Die(level.Player);

        AssertAt(TriggerLevel.StartPoints[0], level.Player);
        Assert.Equal(2, level.Game.lifes);
        Assert.Equal(0, level.Count<GameOverCanvas>());
        // The camera was snapped onto the respawn point in the side plane and kept its depth.
        Assert.Equal(TriggerLevel.StartPoints[0] + new Vec3(0f, 0f, -10f), level.Camera.Position);
        Assert.Contains("Death by Tovik", level.Run.Log.Infos);
    }

    [Fact]
    public void The_last_life_respawns_first_and_then_shows_one_game_over_screen()
    {
        var level = new TriggerLevel();
        // With one life left, the next death takes the count to zero, which is what opens the
        // screen.
        level.Game.lifes = 1;

        level.Die(level.Player);
        AssertAt(TriggerLevel.StartPoints[0], level.Player);
        Assert.Equal(0, level.Game.lifes);
        Assert.Equal(1, level.Count<GameOverCanvas>());

        // Falling again behind the screen respawns but opens no second screen.
        level.Die(level.Player);
        AssertAt(TriggerLevel.StartPoints[0], level.Player);
        // The count stops at zero: a second death does not take it to -1.
        Assert.Equal(0, level.Game.lifes);
        Assert.Equal(1, level.Count<GameOverCanvas>());
        // Counted in the reports as well, because a screen count of one would not show a second
        // game over event.
        Assert.Single(level.Runtime.Reports.Events, e => e.Kind == RunEventKind.GameOver);
    }

    [Fact]
    public void A_bot_death_takes_no_life_opens_no_screen_and_leaves_the_camera()
    {
        var level = new TriggerLevel(withBot: true);
        // At zero lives a bot's death mistaken for a player's would open the game over screen, so
        // the check below would notice it.
        level.Game.lifes = 0;
        Vec3 cam = level.Camera.Position;

        level.Die(level.Bot!);

        AssertAt(TriggerLevel.StartPoints[0], level.Bot!);
        Assert.Equal(0, level.Game.lifes);
        Assert.Equal(0, level.Count<GameOverCanvas>());
        Assert.Equal(cam, level.Camera.Position);
    }

    [Fact]
    public void Passing_point_two_then_point_one_leaves_the_respawn_at_one()
    {
        var level = new TriggerLevel();
        // The higher point is touched first on purpose. A rule that kept the furthest point
        // reached would leave the index at 2 and fail here; the last point touched is what counts.
        level.PutDown(level.Player, TriggerLevel.StartPoints[2]);
        Assert.Equal(2, level.Switcher.m_CurrentIndex);
        level.PutDown(level.Player, TriggerLevel.StartPoints[1]);
        Assert.Equal(1, level.Switcher.m_CurrentIndex);

        level.Die(level.Player);
        AssertAt(TriggerLevel.StartPoints[1], level.Player);
    }

    [Fact]
    public void A_death_is_seen_where_it_happened_and_the_runner_waits_a_beat_unseen_before_playing_on()
    {
        var level = new TriggerLevel();
        // Body, controller and flash are fetched before the death, so the checks before and after
        // the wait look at the same objects. Single also requires that exactly one flash exists
        // before anyone has died.
        GameObject body = level.Player.Transform.Find("Visual")!.GameObject;
        var controller = level.Player.GetComponent<Parkour.Game.Control.CharacterControllerBase>()!;
        GameObject flash = level.Runtime.Objects.Single(o => o.Name == "Death Flash");
        level.PutDown(level.Player, TriggerLevel.Pit);

        // the rules are as before: back at the respawn point at once, one life less
        AssertAt(TriggerLevel.StartPoints[0], level.Player);
        Assert.Equal(2, level.Game.lifes);
        // the flash is where it died; the runner waits there unseen and still
        Assert.True(flash.ActiveSelf);
        Assert.True((flash.Transform.Position - TriggerLevel.Pit).magnitude < 1.5f);
        Assert.False(body.ActiveSelf);
        // These checks hold only during the wait, so they must come straight after PutDown, before
        // more time is run.
        Assert.True(controller.IsMovementLocked());

        // Must be longer than the wait after a death; body, flash and movement lock are all
        // expected to have changed back by then.
        level.Run.RunSeconds(0.6f);
        Assert.True(body.ActiveSelf);
        Assert.False(flash.ActiveSelf);
        Assert.False(controller.IsMovementLocked());
    }

    [Fact]
    public void Anything_without_a_controlled_capsule_falls_through_the_death_volume_unharmed()
    {
        var level = new TriggerLevel();
        GameObject crate = level.Runtime.CreateObject("Crate");
        crate.AddComponent<BoxCollider>().Size = new Vec3(0.5f, 0.5f, 0.5f);
        // Kinematic, so gravity does not move the crate. It stays inside the death volume for all
        // three frames, and its position can be compared exactly at the end.
        crate.AddComponent<Rigidbody>().IsKinematic = true;
        crate.Transform.Position = TriggerLevel.Pit;
        level.Run.Run(3);

        Assert.DoesNotContain(level.Run.Log.Infos, l => l.StartsWith("Death by", StringComparison.Ordinal));
        Assert.Equal(3, level.Game.lifes);
        Assert.Equal(TriggerLevel.Pit, crate.Transform.Position);
    }
    [Fact]
    public void A_runner_killed_by_a_hard_fall_stands_still_at_the_respawn_point()
    {
        // A fall fast enough for a landing roll must leave nothing behind to roll with after the respawn.
        var level = new TriggerLevel();
        // A single frame only sets the runner high above the pit; the fall, the death and the
        // respawn all take place in the seconds run next.
        level.PutDown(level.Player, TriggerLevel.Pit + new Vec3(0f, 40f, 0f), frames: 1);
        level.Run.RunSeconds(2.5f);

        Assert.Equal(2, level.Game.lifes);
        AssertAt(TriggerLevel.StartPoints[0], level.Player);
        var manager = level.Player.GetComponent<Parkour.Game.Control.CharacterControllerBase>()!.GetAbilityModuleManager()!;
        // Two separate checks: no landing ability was reported at any time in the run, and no
        // ability module is still active at its end.
        Assert.DoesNotContain(level.Runtime.Reports.Events, e => e.Kind == RunEventKind.Ability && e.Detail.Contains("Landing", StringComparison.Ordinal));
        Assert.Null(manager.GetCurrentModule());
    }
}
