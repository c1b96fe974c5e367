/*
 * Checks which side sessions a level offers (watching a kept run, practising, making) and how a
 * request reaches the host. A screen asks through the SideSessions desk, which holds an accepted
 * session until Take removes it. Host stands in for the program that runs sessions, with a
 * predicate deciding what it accepts, so button states can be compared with its answers. The menu
 * tests find the shared choices panel in a real menu runtime, open it from a tile or directly, and
 * read the desk afterwards.
 */
using Parkour.Engine.Core;
using Parkour.Engine.Logging;
using Parkour.Engine.Storage;
using Parkour.Engine.UI.Screens;
using Parkour.Game.GameFlow;
using Parkour.Game.GameFlow.Menus;
using Parkour.Game.GameFlow.Replays;
using Parkour.Game.GameFlow.Sessions;
using Parkour.Game.Tests.Levels;

namespace Parkour.Game.Tests.GameFlow;

/// <summary>What a level offers beside playing it: its kept runs to watch and practice from a chosen start point, asked of the host.</summary>
public class LevelChoicesTests
{
    /// <summary>
    /// Answers with the same number of start points for whatever level is asked.
    /// </summary>
    private sealed class Host(int startPoints, Func<SideSession, bool> canRun) : ISideSessionHost
    {
        public bool CanRun(SideSession session) => canRun(session);
        public int StartPoints(string level) => startPoints;
    }

    /// <summary>
    /// Builds a run with a one-frame tape. The content argument is recorded against the level's
    /// scene file, so a run made on other content can be imitated by passing something other than
    /// "fresh".
    /// </summary>
    private static Replay Attempt(string level, bool finished, float time, string content = "fresh")
    {
        var tape = new InputTape(["Jump"]);
        tape.Add(new TapeFrame { Delta = 1f / 60f });
        return new Replay
        {
            GameVersion = "1", Level = level, Skin = "Tovik", Seed = 1, Files = new Dictionary<string, string> { ["scenes/" + level + ".json"] = content },
            Result = new ReplayResult(finished, 5, time, 0), Tape = tape,
        };
    }

    [Fact]
    public void An_ask_is_refused_with_one_line_unless_a_host_can_run_it()
    {
        var log = new LogCapture();
        var logger = new Logger(() => 0f);
        logger.AddSink(log);
        var session = new PracticeSession("W1L1", 0, "Tovik");
        // The rows are no host, a host that refuses, and a host that accepts. Only the last may
        // leave a session on the desk.
        foreach ((ISideSessionHost? host, bool taken) in new (ISideSessionHost?, bool)[]
        {
            (null, false), (new Host(1, _ => false), false), (new Host(1, _ => true), true),
        })
        {
            // Clearing the log makes the comparison below see only this round's line.
            log.Clear();
            var desk = new SideSessions { Host = host };
            Assert.Equal(taken, desk.Ask(session, logger));
            Assert.Equal(taken ? [] : ["Not available here: practising W1L1"], log.Infos.ToArray());
            Assert.Same(taken ? session : null, desk.Take());
            // Taking empties the desk, so the same request cannot be started twice.
            Assert.Null(desk.Take());
        }
    }

    private static LevelChoices ChoicesOf(Runtime runtime) => runtime.FindObjectOfType<LevelChoices>(includeInactive: true)!;

    /// <summary>
    /// Finds the tile even while its grid is hidden. Single throws if no tile matches or more than
    /// one does.
    /// </summary>
    private static Level Tile(Runtime runtime, int world, int level)
        => runtime.FindObjectsOfType<Level>(includeInactive: true).Single(l => l.world!.WorldId == world && l.Name == level.ToString());

    [Fact]
    public void A_tile_offers_only_the_kept_runs_of_its_level_that_still_play_here()
    {
        var player = new MenuPlayer();
        Runtime runtime = player.Runtime;
        var files = new MemoryDataFiles();
        var store = new ReplayStore(files, runtime.Log);
        // A finish that beat the best is kept as the level's best beside the best time.
        foreach (Replay finished in new[] { Attempt("W1L1", finished: true, 9.5f), Attempt("W1L3", finished: true, 20f, content: "changed since") })
        {
            // Keep provides the last run, while the best is written directly to the files under
            // its own name.
            store.Keep(finished);
            files.Write(ReplayStore.BestName(finished.Level), ReplayFile.Write(finished));
        }
        store.Keep(Attempt("W1L2", finished: false, 3f));
        runtime.Singletons.Set(store);
        // Only watch sessions are checked against the recorded content. Other kinds are accepted,
        // which is why the make session below can run.
        SideSessions.Of(runtime).Host = new Host(1, s => s is not WatchSession w || w.Replay.Files.Values.All(h => h == "fresh"));

        // Level 1 has a finished run on current content, so both buttons work. Level 2 has only an
        // unfinished run, level 3 has runs on changed content, and level 4 has nothing kept.
        foreach ((int level, bool best, bool last) in new[] { (1, true, true), (2, false, true), (3, false, false), (4, false, false) })
        {
            Tile(runtime, 1, level).ShowChoices();
            LevelChoices choices = ChoicesOf(runtime);
            Assert.Equal("W1L" + level, choices.LevelName);
            Assert.True(choices.watchBest!.Interactable == best, $"watch best of W1L{level}");
            Assert.True(choices.watchLast!.Interactable == last, $"watch last of W1L{level}");
            // Make mode is for the player's own levels: a shipped one never offers it, though the host could open it.
            Assert.True(SideSessions.Of(runtime).CanRun(new MakeSession("W1L" + level)));
            Assert.False(choices.make!.GameObject.ActiveSelf);
            choices.GetComponent<Screen>()!.Close();
        }

        Tile(runtime, 1, 1).ShowChoices();
        ChoicesOf(runtime).WatchBest();
        WatchSession asked = Assert.IsType<WatchSession>(SideSessions.Of(runtime).Take());
        Assert.Equal(("W1L1", 9.5f), (asked.Replay.Level, asked.Replay.Result.Time));
        // Back from watching, the player finds the grid, not the choices.
        Assert.False(ChoicesOf(runtime).GetComponent<Screen>()!.IsOpen);
    }

    /// <summary>
    /// With three start points, indexed from 0, stepping back from 0 wraps to 2, which the label
    /// shows as 3. Two steps forward then go 2, 0, 1, so practice starts from index 1.
    /// </summary>
    [Fact]
    public void Practice_starts_where_chosen_and_the_choice_goes_round()
    {
        var player = new MenuPlayer();
        Runtime runtime = player.Runtime;
        SideSessions.Of(runtime).Host = new Host(3, _ => true);
        LevelChoices choices = ChoicesOf(runtime);
        choices.OpenFor("W1L6", "World 1, level 6");
        choices.PreviousStart();
        Assert.Equal((2, "from start point 3 of 3"), (choices.StartPoint, choices.startText!.Text));
        choices.NextStart();
        choices.NextStart();
        choices.Practise();
        Assert.Equal(new PracticeSession("W1L6", 1, PreferenceKeys.DefaultCharacter), SideSessions.Of(runtime).Take());

        // With a refusing host the button is disabled, and calling the method directly must still
        // leave the desk empty.
        SideSessions.Of(runtime).Host = new Host(3, _ => false);
        choices.OpenFor("W1L6", "World 1, level 6");
        Assert.False(choices.practice!.Interactable);
        choices.Practise();
        Assert.Null(SideSessions.Of(runtime).Take());
    }

    [Fact]
    public void The_pause_panel_offers_practice_of_the_level_under_way_from_the_start_point_reached()
    {
        var player = new MenuPlayer(firstScene: "W1L6");
        Runtime runtime = player.Runtime;
        player.Run.Run(30);
        // The host claims 99 start points but the panel must show 3, so the count has to come from
        // the level under way.
        SideSessions.Of(runtime).Host = new Host(99, _ => true);
        // Pretends the player has reached the second start point, which the panel must preselect.
        InSceneLevelSwitcher.Get(runtime)!.m_CurrentIndex = 1;
        LevelChoices choices = ChoicesOf(runtime);
        choices.OpenForThisLevel();
        Assert.Equal(("W1L6", 1, 3), (choices.LevelName, choices.StartPoint, choices.StartPointCount));
        // Watching is hidden here, not merely disabled as it is on a menu tile without a run.
        Assert.False(choices.watchBest!.GameObject.ActiveSelf);
        choices.Practise();
        Assert.Equal(new PracticeSession("W1L6", 1, PreferenceKeys.DefaultCharacter), SideSessions.Of(runtime).Take());
    }
}
