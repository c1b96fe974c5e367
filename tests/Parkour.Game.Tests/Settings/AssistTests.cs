/*
 * Switches assists on in the settings and checks what they do to the shipped runner, its lives and
 * the level's clock. The movement tests use an AbilityCourse, set the assist before the runner is
 * spawned, then hold and tap inputs for a counted number of frames. The tests of lives and speed
 * start W1L1 through a MenuPlayer and change the setting while the level is loaded. Cases that run
 * with an assist off as well as on also pin the shipped behaviour.
 */
using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;
using Parkour.Game.Abilities;
using Parkour.Game.Control;
using Parkour.Game.GameFlow;
using Parkour.Game.GameFlow.TimeTrial;
using Parkour.Game.Input;
using Parkour.Game.Settings;
using Parkour.Game.Tests.Abilities;
using Parkour.Game.Tests.Levels;

namespace Parkour.Game.Tests.Settings;

/// <summary>Each assist on the shipped runner, one frame being one physics step of 0.02 s.</summary>
public sealed class AssistTests
{
    private static void Assist(Runtime runtime, Action<PlayerSettings> edit) => SettingsStore.Of(runtime).Change(edit);

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Extra_air_jumps_add_to_the_runners_own_and_come_back_on_landing(int extra)
    {
        var c = new AbilityCourse().Floor();
        Assist(c.Runtime, s => s.ExtraAirJumps = extra);
        c.Spawn(0f);
        c.Hold("Jump");
        c.Frames(8);
        c.Release("Jump");
        // Four taps are one more than the largest number of air jumps expected, 1 + 2 = 3, so a
        // tap too many must be refused in each case. The check for ground makes sure that no tap
        // counts as a jump from the floor.
        for (int i = 0; i < 4; i++)
        {
            c.Frames(6);
            c.Tap("Jump");
            Assert.False(c.Collider.IsGrounded());
        }
        Assert.Equal(1 + extra, c.Started().Count(m => m == "DoubleJump"));

        c.FramesUntil(() => c.Collider.IsGrounded(), limit: 600);
        // One more frame after touching down, so that the refill has happened before it is read.
        c.Frames();
        Assert.Equal(1 + extra, c.Module<DoubleJumpModule>("DoubleJump").m_DoubleJumpsLeft);
    }

    /// <summary>A press 0.14 s after running off a ledge: an air jump as shipped, still the ordinary jump with the assist.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Wider_windows_double_the_grace_after_leaving_the_ground(bool wide)
    {
        // The floor ends at x = 0, and the runner starts three units before that edge and runs off
        // it.
        var c = new AbilityCourse().Floor(maxX: 0f);
        Assist(c.Runtime, s => s.WideJumpWindows = wide);
        c.Spawn(-3f);
        c.Hold("Right");
        c.FramesUntil(() => !c.Collider.IsGrounded());
        c.Frames(6);

        c.Tap("Jump");

        // An ordinary jump is not listed among the started abilities. With the assist the list is
        // therefore empty and the air jump is still unused; without it the tap has spent that air
        // jump.
        Assert.Equal(wide ? [] : ["DoubleJump"], c.Started());
        Assert.Equal(wide ? 1 : 0, c.Module<DoubleJumpModule>("DoubleJump").m_DoubleJumpsLeft);
    }

    /// <summary>A press about 0.14 s before landing, with no air jump left: lost as shipped, a jump on landing with the assist.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Wider_windows_double_the_jump_buffer_before_landing(bool wide)
    {
        var c = new AbilityCourse().Floor();
        Assist(c.Runtime, s => s.WideJumpWindows = wide);
        c.Spawn(0f, bottom: 6f, settle: 1);
        // Emptied after the spawn, so that the tap in the air cannot be used up as an air jump and
        // only the buffer can turn it into a jump.
        c.Module<DoubleJumpModule>("DoubleJump").m_DoubleJumpsLeft = 0;
        c.FramesUntil(() => c.Bottom < 3f);
        c.Tap("Jump");

        c.FramesUntil(() => c.Collider.IsGrounded());
        c.Frames(3);

        // An upward speed over 20 within three frames of landing means that the early press became
        // a jump.
        Assert.Equal(wide, c.Velocity.y > 20f);
    }

    [Fact]
    public void Assists_reach_only_the_players_runner_never_a_bot()
    {
        var c = new AbilityCourse().Floor();
        Assist(c.Runtime, s => { s.ExtraAirJumps = 2; s.WideJumpWindows = true; });
        c.Spawn(0f, template: "Characters/Bot");
        // Makes sure the template really is a bot; with a human runner the two checks below would
        // say nothing about bots.
        Assert.True(c.Runner.GetComponent<CharacterInputReader>()!.isBot);
        Assert.Equal(0, c.Controller.GetExtraAirJumps());
        // Equal times mean that the wider window was not applied to this runner.
        Assert.Equal(c.Controller.GetGroundedToleranceTime(), c.Controller.GetJumpGraceTime());
    }

    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 3)]
    public void Invincible_falls_and_hazards_put_the_runner_back_without_a_life(bool invincible, int livesAfter)
    {
        var player = new MenuPlayer(firstScene: "W1L1");
        Assist(player.Runtime, s => s.Invincible = invincible);
        GameController game = GameController.instance!;
        GameObject runner = PlayerLookup.FindHumanRunner(player.Runtime)!;
        Vec3 start = runner.Transform.Position;
        player.Run.RunSeconds(0.5f);
        // Moved away from the start first, so that being back at start.x shows a real respawn.
        runner.Transform.Position = start + new Vec3(8f, 0f, 0f);

        DeathTrigger.Kill(player.Runtime, runner.GetComponent<CharacterControllerBase>());
        player.Run.Run(2);

        Assert.Equal(livesAfter, game.lifes);
        Assert.Equal(start.x, runner.Transform.Position.x, 1);
        Assert.Contains(player.Runtime.Reports.Events, e => e.Kind == RunEventKind.Respawn);
        if (!invincible) return;
        // However often: the game-over screen never comes.
        for (int i = 0; i < 5; i++) DeathTrigger.Kill(player.Runtime, runner.GetComponent<CharacterControllerBase>());
        // The kills so far outnumber the three lives, so if each cost a life the game would be
        // over by now.
        player.Run.Run(2);
        Assert.Equal(3, game.lifes);
        Assert.Null(player.Runtime.FindObjectOfType<GameOverCanvas>());
    }

    [Fact]
    public void Half_speed_slows_the_levels_clock_and_the_runner_but_not_the_menu_or_the_death_beat()
    {
        var player = new MenuPlayer(firstScene: "W1L1");
        GameClock clock = player.Runtime.Clock;
        LevelTimer timer = player.Runtime.FindObjectOfType<LevelTimer>()!;
        Assist(player.Runtime, s => s.GameSpeed = 50);
        // The setting is a percentage and the clock holds a factor, so 50 becomes 0.5.
        Assert.Equal(0.5f, clock.GameSpeed);

        float game = clock.FrameTime, real = clock.RealTime;
        int steps = timer.Steps;
        player.Run.RunSeconds(2f);
        Assert.Equal((clock.RealTime - real) / 2f, clock.FrameTime - game, 3);
        // Two real seconds at half speed are one second of level time, or 50 steps of 0.02 s, give
        // or take one for a step already begun.
        Assert.InRange(timer.Steps - steps, 49, 51); // one second of level time in two

        // The death beat (hidden runner, then back) lasts its half second of real time.
        GameObject runner = PlayerLookup.FindHumanRunner(player.Runtime)!;
        var beat = runner.GetComponent<Parkour.Game.Presentation.DeathBeat>()!;
        DeathTrigger.Kill(player.Runtime, runner.GetComponent<CharacterControllerBase>());
        // Together the two waits are 0.6 s of real time. A beat counted in slowed time would last
        // a full second and would still be running at the second check.
        player.Run.RunSeconds(0.4f);
        Assert.True(beat.IsDying);
        player.Run.RunSeconds(0.2f);
        Assert.False(beat.IsDying);

        player.Runtime.Scenes.LoadScene(SceneNames.MainMenu);
        player.Run.Run(2);
        // In the menu the clock is back at full speed while the player's choice of 50 stays
        // stored.
        Assert.Equal(1f, clock.GameSpeed);
        Assert.Equal(50, SettingsStore.Of(player.Runtime).Current.GameSpeed);
    }
}
