/*
 * Checks practice runs and the take-over of a replay, both through real headless games.
 * PracticeTests plays scripts with GameHost.Run and looks at the report, the data folder and the
 * finished Runtime. TakeOverTests first records a run, then starts two ReplayRuns from it and
 * brings both to the same frame. One goes on as a replay while the other gets the same controls
 * from RestOfTape, and the two runners are compared frame by frame.
 */
using System.Text.Json;
using Parkour.Desktop.Hosting;
using Parkour.Desktop.Input;
using Parkour.Desktop.Launch;
using Parkour.Desktop.Replays;
using Parkour.Desktop.Tests.Levels;
using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Game;
using Parkour.Game.GameFlow;
using Parkour.Game.GameFlow.Replays;

namespace Parkour.Desktop.Tests.Replays;

/// <summary>Practice runs: they start where asked, deaths cost no lives, and nothing of them is kept.</summary>
public class PracticeTests
{
    private static (JsonElement Report, string Data, Runtime Runtime) Play(string scene, string script, int frames, params string[] more)
    {
        string work = Directory.CreateTempSubdirectory("parkour-practice-").FullName;
        string scriptFile = Path.Combine(work, "script.txt");
        File.WriteAllText(scriptFile, script);
        string report = Path.Combine(work, "report.json");
        string data = Path.Combine(work, "data");
        Runtime? runtime = null;
        var stderr = new StringWriter();
        // With "--until-end" the frame count is an upper limit. The callback keeps the Runtime the
        // host made, so that a test can still ask it questions after the run.
        int exit = GameHost.Run(["--headless", "--scene", scene, "--input-script", scriptFile, "--frames", frames.ToString(), "--until-end",
            "--data-dir", data, "--report", report, "--content", ShippedLevels.Root, .. more], r => runtime = r, TextWriter.Null, stderr);
        Assert.True(exit == ExitCodes.Ok, stderr.ToString());
        return (JsonDocument.Parse(File.ReadAllBytes(report)).RootElement.Clone(), data, runtime!);
    }

    private static IEnumerable<string> Kinds(JsonElement report) => report.GetProperty("events").EnumerateArray().Select(e => e.GetProperty("kind").GetString()!);

    [Fact]
    public void A_finished_practice_keeps_no_score_time_ghost_stars_or_replay()
    {
        (JsonElement report, string data, _) = Play("W1L1", File.ReadAllText(ShippedLevels.SolutionOf("W1L1")), 7200, "--practice", "0");
        // The run must really have finished; otherwise the missing scores and files below would
        // prove nothing.
        Assert.Contains(RunEventKind.Finish, Kinds(report));
        Assert.DoesNotContain(RunEventKind.NewBest, Kinds(report));
        Assert.Equal(0, report.GetProperty("totalStars").GetInt32());
        Assert.False(File.Exists(Path.Combine(data, "timetrial.json")));
        Assert.Empty(Directory.GetFiles(data, "ghost-*"));
        // The replays folder may exist, as long as it is empty.
        Assert.False(Directory.Exists(Path.Combine(data, "replays")) && Directory.EnumerateFiles(Path.Combine(data, "replays")).Any());
        // The preferences file must have been written, or this read throws. Its plain text is
        // searched, so a key that merely contains the level's name or "Total" also fails the test.
        string prefs = File.ReadAllText(Path.Combine(data, "prefs.json"));
        Assert.DoesNotContain("W1L1", prefs);
        Assert.DoesNotContain("Total", prefs);
    }

    [Fact]
    public void Deaths_in_practice_cost_no_lives()
    {
        // Running straight on falls off W1L2's first edge again and again.
        const string intoThePit = "0.5 down Right\n";
        (JsonElement played, _, _) = Play("W1L2", intoThePit, 1500);
        (JsonElement practised, _, _) = Play("W1L2", intoThePit, 1500, "--practice", "0");
        Assert.Contains(RunEventKind.GameOver, Kinds(played));
        // Three deaths are as many as there are lives, enough to end an ordinary run, yet the
        // practised one still reports 3 below.
        Assert.True(Kinds(practised).Count(k => k == RunEventKind.Death) >= 3);
        Assert.DoesNotContain(RunEventKind.GameOver, Kinds(practised));
        Assert.Equal(3, practised.GetProperty("lifes").GetInt32());
    }

    [Fact]
    public void A_practice_starts_at_the_start_point_asked()
    {
        (JsonElement report, _, Runtime runtime) = Play("W1L6", "", 20, "--practice", "2");
        InSceneLevelSwitcher switcher = InSceneLevelSwitcher.Get(runtime)!;
        Vec3 start = switcher.m_Levels[2].GetSpawnPosition();
        JsonElement player = report.GetProperty("player");
        Assert.InRange(player.GetProperty("x").GetSingle(), start.x - 1f, start.x + 1f);
        Assert.InRange(player.GetProperty("y").GetSingle(), start.y - 2f, start.y + 2f);
        Assert.Equal(2, switcher.m_CurrentIndex);
    }
}

/// <summary>Taking over a replay: the runner goes on from exactly the state the replay had reached.</summary>
public class TakeOverTests
{
    /// <summary>Plays the rest of a tape from a frame on, as a player who did the same again would.</summary>
    private sealed class RestOfTape(InputTape tape, int from) : IControlSource
    {
        private int m_Next = from;
        public void Read(Runtime runtime, ControlFrame frame)
        {
            // After the last frame nothing is held any more, so the runner is left without input.
            if (m_Next >= tape.Count) return;
            // Each Read uses up one tape frame, so the source stays in step only while it is read
            // once per game frame. The held controls are indices into the tape's own Controls
            // list.
            TapeFrame f = tape[m_Next++];
            for (int i = 0; i < tape.Controls.Count; i++)
                if (f.IsHeld(i)) frame.HoldControl(tape.Controls[i]);
        }
    }

    private static Vec3 Runner(Runtime runtime) => PlayerLookup.FindHumanRunner(runtime)!.Transform.Position;

    [Fact]
    public void After_a_take_over_the_runner_moves_as_in_the_replay_step_for_step()
    {
        string work = Directory.CreateTempSubdirectory("parkour-takeover-").FullName;
        int exit = GameHost.Run(["--headless", "--scene", "W1L1", "--input-script", ShippedLevels.SolutionOf("W1L1"), "--frames", "7200",
            "--until-end", "--data-dir", work, "--content", ShippedLevels.Root], null, TextWriter.Null, TextWriter.Null);
        Assert.Equal(ExitCodes.Ok, exit);
        Replay replay = ReplayCommands.Read(Path.Combine(work, "replays", "last-1.replay"));
        InputBindings bindings = InputBindings.Load(ShippedLevels.Root, out _);
        const int takeOverAt = 200;

        ReplayRun watched = ReplayRun.Start(replay, ShippedLevels.Root, bindings);
        // Plays tape frames 0 to 199, so frame 200 is the next one for the replay, for RestOfTape
        // and for the loop below.
        watched.PlayTo(takeOverAt);
        ReplayRun taken = ReplayRun.Start(replay, ShippedLevels.Root, bindings);
        taken.PlayTo(takeOverAt);
        Assert.Equal(Runner(watched.Runtime), Runner(taken.Runtime));
        taken.TakeOver(mixer => mixer.Add(new RestOfTape(replay.Tape, takeOverAt)));
        PracticeRun.BeginHere(taken.Runtime);

        for (int p = takeOverAt; p < replay.Tape.Count; p++)
        {
            // The taken-over game must get the tape's own frame lengths, because they decide when
            // its fixed steps fall.
            float delta = replay.Tape[p].Delta;
            watched.Step();
            taken.Runtime.Frame(delta);
            Vec3 a = Runner(watched.Runtime), b = Runner(taken.Runtime);
            // Compared exactly, with no tolerance: a tiny difference would grow over the following
            // frames, and the message names the first one that differs.
            Assert.True(a.x == b.x && a.y == b.y, $"frame {p}: replay at ({a.x}, {a.y}), taken over at ({b.x}, {b.y})");
        }
        Assert.Equal(watched.Runtime.Clock.FixedStepCount, taken.Runtime.Clock.FixedStepCount);
    }
}
