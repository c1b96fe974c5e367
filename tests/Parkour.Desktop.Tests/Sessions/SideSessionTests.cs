/*
 * Checks that watching, practising and making a level can run beside the main game without
 * disturbing it. Some tests play whole headless runs through GameHost by way of Play and compare
 * the reports and files left in temporary data folders. Others ask a SessionHost directly which
 * sessions it would accept, or work a ControlMixer by hand to see how held keys and scripts cross
 * from one runtime to another.
 */
using Parkour.Desktop.Hosting;
using Parkour.Desktop.Input;
using Parkour.Desktop.Launch;
using Parkour.Desktop.Replays;
using Parkour.Desktop.Sessions;
using Parkour.Desktop.Tests.Levels;
using Parkour.Engine.Core;
using Parkour.Engine.Logging;
using Parkour.Game;
using Parkour.Game.GameFlow.Replays;
using Parkour.Game.GameFlow.Sessions;
using Parkour.Game.Input;

namespace Parkour.Desktop.Tests.Sessions;

/// <summary>Sessions beside the game: run by the host while the game waits, leaving the game exactly as it was.</summary>
public class SideSessionTests
{
    /// <summary>
    /// Runs the host once with a script and hands back its report, log and runtime. The script and
    /// report get fresh names, so runs may share a data folder. The callback adds the log sink when
    /// the host passes its runtime over, and an exit code other than Ok fails the test with the
    /// host's own error text.
    /// </summary>
    private static (string Report, LogCapture Log, Runtime Runtime) Play(string data, string script, int frames, params string[] more)
    {
        string scriptFile = Path.Combine(data, $"script-{Guid.NewGuid():N}.txt");
        File.WriteAllText(scriptFile, script);
        string report = Path.Combine(data, $"report-{Guid.NewGuid():N}.json");
        var log = new LogCapture();
        Runtime? runtime = null;
        var stderr = new StringWriter();
        int exit = GameHost.Run(["--headless", "--input-script", scriptFile, "--frames", frames.ToString(), "--data-dir", data,
            "--report", report, "--content", ShippedLevels.Root, .. more], r => { runtime = r; r.Log.AddSink(log); }, TextWriter.Null, stderr);
        Assert.True(exit == ExitCodes.Ok, stderr.ToString());
        return (File.ReadAllText(report), log, runtime!);
    }

    [Fact]
    public void Watching_this_run_from_the_end_screen_leaves_the_game_as_it_was()
    {
        // The solution finishes the level and the click is added as one more script line, so the
        // solution's text has to end in a line break. At 60 frames a second, 12 s is frame 720,
        // which leaves 180 of the 900 frames for what follows.
        string solution = File.ReadAllText(ShippedLevels.SolutionOf("W1L1"));
        string plain = Directory.CreateTempSubdirectory("parkour-session-").FullName;
        string watching = Directory.CreateTempSubdirectory("parkour-session-").FullName;
        (string played, _, _) = Play(plain, solution, 900, "--scene", "W1L1");
        (string watched, LogCapture log, _) = Play(watching, solution + "12.0 click Panel/Watch\n", 900, "--scene", "W1L1");
        // Proof that the viewing took place; without it, equal reports could also mean that
        // nothing was watched.
        Assert.Contains(log.Infos, l => l.StartsWith("Watched a run of W1L1 to its end", StringComparison.Ordinal));
        Assert.Equal(played, watched);
        Assert.Equal(File.ReadAllText(Path.Combine(plain, "timetrial.json")), File.ReadAllText(Path.Combine(watching, "timetrial.json")));
    }

    [Fact]
    public void A_practice_offers_no_run_to_watch()
    {
        string data = Directory.CreateTempSubdirectory("parkour-session-").FullName;
        (string report, LogCapture log, _) = Play(data, File.ReadAllText(ShippedLevels.SolutionOf("W1L1")) + "12.0 click Panel/Watch\n", 900, "--scene", "W1L1", "--practice", "0");
        // The practice finished and its end screen is up, with its "watch this run" not clickable.
        Assert.Contains($"\"{RunEventKind.Finish}\"", report);
        // The click finds no clickable button at that path, so it is logged as an error and no
        // viewing starts.
        Assert.Contains(log.Errors, l => l.Contains("'Panel/Watch'", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Infos, l => l.StartsWith("Watched", StringComparison.Ordinal));
    }

    [Fact]
    public void A_replay_is_offered_only_while_it_still_plays_on_this_content_and_practice_only_in_a_window()
    {
        string data = Directory.CreateTempSubdirectory("parkour-session-").FullName;
        // Finishing the level leaves a best replay in the data folder, which the next line reads
        // as the genuine one to alter.
        Play(data, File.ReadAllText(ShippedLevels.SolutionOf("W1L1")), 7200, "--scene", "W1L1", "--until-end");
        Replay kept = ReplayCommands.Read(Path.Combine(data, "replays", "best-W1L1.replay"));
        InputBindings bindings = InputBindings.Load(ShippedLevels.Root, out _);
        // Copies the replay's file table and spoils one entry, so that the level's file alone no
        // longer matches the content.
        var changed = new Dictionary<string, string>(kept.Files) { ["scenes/W1L1.json"] = "0000" };
        Replay stale = new()
        {
            GameVersion = kept.GameVersion, Level = kept.Level, Skin = kept.Skin, Seed = kept.Seed, Files = changed, Tape = kept.Tape, Result = kept.Result,
        };
        // Here the files still match and the version alone differs, so each cause of refusal is
        // tested by itself.
        Replay otherVersion = new()
        {
            GameVersion = "0.0-elsewhere", Level = kept.Level, Skin = kept.Skin, Seed = kept.Seed, Files = kept.Files, Tape = kept.Tape, Result = kept.Result,
        };
        var window = new SessionHost(ShippedLevels.Root, data, bindings, window: true);
        var headless = new SessionHost(ShippedLevels.Root, data, bindings, window: false);
        // Each row gives a session, whether it may run in a window and whether it may run
        // headless. The untouched replay passes in both, the two altered ones in neither, and
        // practising or making a level needs the window.
        foreach ((SideSession session, bool inWindow, bool alone) in new (SideSession, bool, bool)[]
        {
            (new WatchSession(kept), true, true),
            (new WatchSession(stale), false, false),
            (new WatchSession(otherVersion), false, false),
            (new PracticeSession("W1L1", 0, "Tovik"), true, false),
            (new MakeSession("W1L1"), true, false),
        })
        {
            Assert.True(window.CanRun(session) == inWindow, $"{session.What} in a window");
            Assert.True(headless.CanRun(session) == alone, $"{session.What} headless");
        }
    }

    [Fact]
    public void Start_points_are_counted_from_the_level_itself()
    {
        InputBindings bindings = InputBindings.Load(ShippedLevels.Root, out _);
        var host = new SessionHost(ShippedLevels.Root, Directory.CreateTempSubdirectory("parkour-session-").FullName, bindings, window: true);
        Assert.Equal(3, host.StartPoints("W1L6"));
        // A level that doesn't exist counts as having one start point, not zero and not an error.
        Assert.Equal(1, host.StartPoints("NoSuchLevel"));
    }

    private sealed class Holding(string control) : IControlSource
    {
        public bool Held = true;
        public void Read(Runtime runtime, ControlFrame frame)
        {
            if (Held) frame.HoldControl(control);
        }
    }

    [Fact]
    public void A_key_still_held_from_a_session_presses_nothing_until_it_is_let_go()
    {
        var runtime = new Runtime();
        var mixer = new ControlMixer(InputBindings.Load(ShippedLevels.Root, out _));
        var key = new Holding(GameControls.Cancel);
        mixer.Add(key);
        mixer.HoldBackUntilReleased();
        // The key is down for two polls and stays unseen, is let go in the third, and only the new
        // press in the fourth gets through. A mixer that held back for one poll only would fail on
        // the second row.
        foreach ((bool held, bool seen) in new[] { (true, false), (true, false), (false, false), (true, true) })
        {
            key.Held = held;
            mixer.Poll(runtime);
            Assert.Equal(seen, mixer.IsHeld(GameControls.Cancel));
        }
    }

    [Fact]
    public void A_script_moved_into_a_session_keeps_its_own_time()
    {
        InputBindings bindings = InputBindings.Load(ShippedLevels.Root, out _);
        string file = Path.Combine(Directory.CreateTempSubdirectory("parkour-session-").FullName, "s.txt");
        File.WriteAllText(file, "1.0 down Jump\n");
        var script = new ScriptedInput(InputScript.Load(file, bindings));
        Runtime game = new(), session = new();
        var gameControls = new ControlMixer(bindings);
        var sessionControls = new ControlMixer(bindings);
        gameControls.Add(script);
        // The mixers are not among the runtimes' devices, so these frames only move time on and
        // the test polls by hand. Thirty frames take the script to 0.5 s of its own time.
        for (int i = 0; i < 30; i++) game.Frame(1f / 60f);
        script.MoveTo(gameControls, game, sessionControls, session);
        // Half a second of the script has gone by: the press comes half a second into the session.
        for (int i = 0; i < 27; i++) session.Frame(1f / 60f);
        sessionControls.Poll(session);
        Assert.False(sessionControls.IsHeld(GameControls.Jump));
        // After 27 session frames the script stands at 0.95 s, just short of the press; after 33
        // it is at 1.05 s. Had its time started again at zero, it would be at 0.55 s and Jump
        // would still be up.
        for (int i = 0; i < 6; i++) session.Frame(1f / 60f);
        sessionControls.Poll(session);
        Assert.True(sessionControls.IsHeld(GameControls.Jump));
    }
}
