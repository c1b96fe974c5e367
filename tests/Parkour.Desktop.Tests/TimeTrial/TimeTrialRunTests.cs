/*
 * Checks that the time trial keeps the best run, replays it as a ghost and leaves the rest of the
 * game alone. Play starts the real host on the test's data folder, hangs a PoseProbe into the
 * level and returns a Run built from the report, the log and the probe's notes. SlowerSolution
 * writes a delayed copy of the shipped input script, so a test can choose which of two runs is
 * faster. Records and ghost files pass from one Play to the next through the folder, so the order
 * of the calls decides what each test proves.
 */
using System.Globalization;
using System.Text.Json;
using Parkour.Desktop.Hosting;
using Parkour.Desktop.Launch;
using Parkour.Desktop.Tests.Levels;
using Parkour.Engine.Animation;
using Parkour.Engine.Core;
using Parkour.Engine.Logging;
using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Engine.Preferences;
using Parkour.Engine.Rendering;
using Parkour.Engine.Scene;
using Parkour.Engine.Storage;
using Parkour.Game;
using Parkour.Game.Control;
using Parkour.Game.GameFlow;
using Parkour.Game.GameFlow.TimeTrial;
using Parkour.Game.Presentation;

namespace Parkour.Desktop.Tests.TimeTrial;

/// <summary>
/// W1L1 played headless through the game's host, twice on one data folder: first by its solution, then by a
/// slower copy of it. A probe after the level clock notes, step by step, where the runner and the ghost stand.
/// </summary>
public sealed class TimeTrialRunTests : IDisposable
{
    private const string Scene = "W1L1";
    private const int Frames = 720;
    /// <summary>
    /// xUnit builds a new instance for each test case, so a case starts with an empty folder, and
    /// the runs within it share that folder.
    /// </summary>
    private readonly string m_Data = Directory.CreateTempSubdirectory("parkour-timetrial-").FullName;

    public void Dispose() => Directory.Delete(m_Data, recursive: true);

    [Fact]
    public void The_ghost_replays_the_best_run_step_for_step_and_a_slower_finish_keeps_it()
    {
        Run first = Play(ShippedLevels.SolutionOf(Scene));
        Assert.Empty(first.Errors);
        Assert.Null(first.GhostSteps);
        Assert.True(first.NewBest);
        // Both files are read before the second run, as that run works on the same folder and
        // could overwrite them.
        byte[] ghostFile = File.ReadAllBytes(Path.Combine(m_Data, GhostRecording.FileNameOf(Scene)));
        byte[] bestFile = File.ReadAllBytes(Path.Combine(m_Data, TimeTrialRecords.FileName));

        Run second = Play(SlowerSolution());
        Assert.Empty(second.Errors);
        Assert.False(second.NewBest);
        Assert.True(Centiseconds(second.Time) > Centiseconds(first.Time), $"{second.Time} is not slower than {first.Time}");

        // Step for step, the ghost stands where the runner stood in the recorded run, until that run's finish.
        Assert.NotNull(second.GhostSteps);
        // Steps are noted from 1 without gaps, so the count is also the number of the last step.
        // The sweep over the whole range below would fail on a missing key.
        int recorded = first.RunnerSteps.Count;
        Assert.True(recorded > 400, $"only {recorded} steps recorded");
        // A few telling steps come first because they fail with a message naming the step; the
        // full sweep follows.
        foreach (int step in new[] { 1, 2, 100, 333, recorded - 1, recorded })
        {
            Assert.True(second.GhostSteps!.TryGetValue(step, out Vec3 ghost), $"no ghost at step {step}");
            Assert.Equal(first.RunnerSteps[step], ghost);
        }
        Assert.All(Enumerable.Range(1, recorded), s => Assert.Equal(first.RunnerSteps[s], second.GhostSteps![s]));
        // Ahead of the slower runner once it stopped before the wheel.
        int late = recorded - 5;
        // Five steps before the recorded finish the slower runner has already lost its 0.7 s stop,
        // so the ghost must lead by more than one unit.
        Assert.True(second.GhostSteps![late].x > second.RunnerSteps[late].x + 1f);

        // The slower finish kept the best time and its run as they were.
        Assert.Equal(ghostFile, File.ReadAllBytes(Path.Combine(m_Data, GhostRecording.FileNameOf(Scene))));
        Assert.Equal(bestFile, File.ReadAllBytes(Path.Combine(m_Data, TimeTrialRecords.FileName)));

        // The star progress is what the game kept before there was a clock: two finishes of 19, nothing else.
        var prefs = new FilePreferences(m_Data, new Logger(() => 0f));
        // The level's own entry stays at 19 after the second finish while the total adds both up:
        // 19 + 19 = 38.
        Assert.Equal(19, prefs.GetInt(Scene));
        Assert.Equal(38, prefs.GetInt(PreferenceKeys.Total));
        Assert.DoesNotContain("time", prefs.ToString(), StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("ghost", prefs.ToString(), StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void The_ghost_wears_the_runners_body_see_through_and_plays_the_recorded_states_clip()
    {
        Run first = Play(ShippedLevels.SolutionOf(Scene));
        // The clip the runner's own body showed for each state it held a while (so the body had caught up).
        var clipOfState = new Dictionary<string, string>();
        // A clip counts for a state only when the two steps before had the same state too. With
        // Run at steps 10, 11 and 12, step 12 is the first that can tie a clip to Run. A later
        // match overwrites an earlier one.
        foreach ((int step, string state) in first.Bodies.RunnerStates)
            if (step > 2 && first.Bodies.RunnerStates.GetValueOrDefault(step - 2) == state && first.Bodies.RunnerStates.GetValueOrDefault(step - 1) == state
                && first.Bodies.RunnerClips.TryGetValue(step, out string? clip))
                clipOfState[state] = clip;
        Assert.Contains("Run", clipOfState.Values);
        Assert.True(clipOfState.Count >= 3, string.Join(", ", clipOfState));

        Run second = Play(SlowerSolution());
        Assert.Empty(second.Errors);
        Assert.NotEmpty(second.Bodies.GhostClips);
        int compared = 0;
        // The ghost at step n replays step n of the first run, so the expected clip is looked up
        // through the state the first runner had at that step. A ghost shown past the last noted
        // step would fail on the missing key.
        foreach ((int step, string shown) in second.Bodies.GhostClips)
        {
            // States that were never held long enough to have a known clip are skipped, which is
            // why the number of compared steps is checked after the loop.
            if (!clipOfState.TryGetValue(first.Bodies.RunnerStates[step], out string? expected)) continue;
            Assert.True(expected == shown, $"step {step} ({first.Bodies.RunnerStates[step]}): ghost plays '{shown}', the runner played '{expected}'");
            compared++;
        }
        Assert.True(compared > 300, $"only {compared} steps compared");
        // Without this a ghost that knew nothing but running and standing might still pass on a
        // level that is mostly running.
        Assert.Contains(second.Bodies.GhostClips.Values, c => c != "Run" && c != "Idle");
        // Every part of the body at the ghost's alpha, and the flat sprite put away.
        Assert.True(second.Bodies.GhostShapes > 10, $"{second.Bodies.GhostShapes} shapes");
        // The set gathers the alpha of every shape at every noted step, so a single entry means
        // that none of them ever differed.
        Assert.Equal([0.4f], second.Bodies.GhostAlphas);
        Assert.False(second.Bodies.GhostSpriteShown);
        Assert.True(second.Bodies.GhostSmoothed);
    }

    [Fact]
    public void A_faster_finish_replaces_the_best_and_its_run()
    {
        Run slow = Play(SlowerSolution());
        byte[] slowGhost = File.ReadAllBytes(Path.Combine(m_Data, GhostRecording.FileNameOf(Scene)));
        Run fast = Play(ShippedLevels.SolutionOf(Scene));
        Assert.True(fast.NewBest);
        Assert.NotNull(fast.GhostSteps);
        // The slower ghost falls behind at its stop before the wheel.
        int late = fast.RunnerSteps.Count - 5;
        Assert.True(fast.GhostSteps![late].x < fast.RunnerSteps[late].x - 1f);
        Assert.Equal(Centiseconds(fast.Time), Open().BestCentiseconds(Scene));
        Assert.True(Centiseconds(fast.Time) < Centiseconds(slow.Time));
        GhostRecording kept = GhostRecording.Parse(File.ReadAllBytes(Path.Combine(m_Data, GhostRecording.FileNameOf(Scene))), out _)!;
        // A length unlike the slower file's shows that the recording was replaced; the step count
        // and the last position then tie it to the faster run.
        Assert.NotEqual(slowGhost.Length, kept.Serialize().Length);
        Assert.Equal(fast.RunnerSteps.Count, kept.Count);
        Assert.Equal(fast.RunnerSteps[fast.RunnerSteps.Count], kept.PoseAt(kept.Count).Position);
    }

    /// <summary>
    /// Builds the records anew from the folder, so the answer comes from what the runs left on disk
    /// and not from an object still in memory.
    /// </summary>
    private TimeTrialRecords Open() => new(new FolderDataFiles(m_Data), new Logger(() => 0f));

    [Fact]
    public void No_ghost_option_plays_without_one_and_the_ghost_changes_nothing_in_the_run()
    {
        Play(ShippedLevels.SolutionOf(Scene));
        Run withGhost = Play(SlowerSolution());
        // Both slower runs meet the same recording on disk, since a slower finish leaves it alone;
        // the option is the one difference between them.
        Run without = Play(SlowerSolution(), "--no-ghost");
        Assert.NotNull(withGhost.GhostSteps);
        Assert.Null(without.GhostSteps);
        Assert.Empty(without.Errors);
        // Same stars, deaths, finish and time, at the same moments: the ghost touched nothing.
        Assert.Equal(without.Events, withGhost.Events);
    }

    [Fact]
    public void The_menu_switch_turns_the_ghost_off_for_the_next_runs()
    {
        Play(ShippedLevels.SolutionOf(Scene));
        string clicks = Path.Combine(m_Data, "clicks.txt");
        // One scripted click half a second in, on the object at this path in the menu. No scene is
        // named for this run, so the host opens where it does by default.
        File.WriteAllLines(clicks, ["0.50 click Canvas/Main/Ghost"]);
        var stderr = new StringWriter();
        int exit = GameHost.Run(["--headless", "--input-script", clicks, "--frames", "60", "--data-dir", m_Data,
            "--content", ShippedLevels.Root], null, TextWriter.Null, stderr);
        Assert.True(exit == ExitCodes.Ok, stderr.ToString());
        // The switch has to reach the data folder, because the next Play is a separate host run
        // that can learn of it only from there.
        Assert.False(Open().GhostEnabled);

        Run again = Play(SlowerSolution());
        Assert.Null(again.GhostSteps);
        // Switching the ghost off must not cost the player the recording.
        Assert.True(File.Exists(Path.Combine(m_Data, GhostRecording.FileNameOf(Scene))));
    }

    /// <summary>
    /// Each row names a kind of damage, which the switch below turns into bytes or a folder, and a
    /// phrase the log line must contain.
    /// </summary>
    [Theory]
    [InlineData("garbage", "not a recording")]
    [InlineData("truncated", "checksum")]
    [InlineData("empty", "empty")]
    [InlineData("another level's run", "a run of W1L2, not W1L1")]
    [InlineData("a pose far outside", "step 40 lies outside the level")]
    [InlineData("a folder", "a folder")]
    public void A_broken_or_absurd_recording_is_set_aside_with_one_line_and_the_level_still_plays(string damage, string why)
    {
        Play(ShippedLevels.SolutionOf(Scene));
        string ghostPath = Path.Combine(m_Data, GhostRecording.FileNameOf(Scene));
        byte[] whole = File.ReadAllBytes(ghostPath);
        GhostRecording kept = GhostRecording.Parse(whole, out _)!;
        // Sound files with a right checksum, but not a run of this level.
        byte[] Remade(string level, Func<int, Vec3, Vec3> move)
        {
            var run = new GhostRecording { Centiseconds = kept.Centiseconds, Level = level };
            for (int step = 1; step <= kept.Count; step++)
            {
                GhostPose pose = kept.PoseAt(step);
                run.Add(pose with { Position = move(step, pose.Position) });
            }
            return run.Serialize();
        }
        // The file goes first because a directory cannot be created under a name that a file still
        // holds.
        File.Delete(ghostPath);
        if (damage == "a folder") Directory.CreateDirectory(ghostPath);
        else File.WriteAllBytes(ghostPath, damage switch
        {
            "garbage" => "not a run at all"u8.ToArray(),
            "truncated" => whole[..(whole.Length / 2)],
            "another level's run" => Remade("W1L2", (_, p) => p),
            "a pose far outside" => Remade(Scene, (step, p) => step == 40 ? new Vec3(p.x, 1e30f, p.z) : p),
            _ => [],
        });

        Run again = Play(SlowerSolution());
        // No ghost, no error and exactly one information line: a bad recording must not count as a
        // failed run.
        Assert.Null(again.GhostSteps);
        Assert.Empty(again.Errors);
        string line = Assert.Single(again.Infos, l => l.StartsWith("Ghost of W1L1 ignored", StringComparison.Ordinal));
        Assert.Contains(why, line);
        // A time is reported only with a Time event, so this shows that the level was played to
        // its finish.
        Assert.NotNull(again.Time);
        Assert.False(File.Exists(ghostPath) || Directory.Exists(ghostPath), "the bad recording was left in the way");
        // The bad entry is renamed beside its old place. File system entries are listed, not files
        // alone, so that the folder case is found too.
        Assert.Single(Directory.GetFileSystemEntries(m_Data, GhostRecording.FileNameOf(Scene) + ".corrupt-*"));
    }

    /// <summary>
    /// What one Play yields. Time is null when the report has no Time event, GhostSteps is null
    /// when no active ghost was ever noted, and both step maps are keyed by the level clock's step
    /// number.
    /// </summary>
    private sealed record Run(string? Time, bool NewBest, List<string> Errors, List<string> Infos,
        Dictionary<int, Vec3> RunnerSteps, Dictionary<int, Vec3>? GhostSteps, List<string> Events, BodyNotes Bodies);

    /// <summary>What the runner's and the ghost's drawn bodies showed, step by step.</summary>
    private sealed class BodyNotes
    {
        public readonly Dictionary<int, string> RunnerStates = new(), RunnerClips = new(), GhostClips = new();
        /// <summary>
        /// A set, so equal alphas fold into one entry and a stray value stays visible at the end.
        /// </summary>
        public readonly SortedSet<float> GhostAlphas = new();
        /// <summary>
        /// Overwritten at each noted step, so it holds the count from the last step that had a
        /// ghost body.
        /// </summary>
        public int GhostShapes;
        /// <summary>
        /// Both flags are gathered with an or: one step is enough to set them, and they stay set.
        /// </summary>
        public bool GhostSpriteShown, GhostSmoothed;
    }

    /// <summary>
    /// Runs the level once to the end of its frames and returns what was seen. The probe fills the
    /// dictionaries while the host runs; the report is read only after the host has returned Ok.
    /// Extra arguments are added behind the standard ones.
    /// </summary>
    private Run Play(string script, params string[] extra)
    {
        string report = Path.Combine(m_Data, "report.json");
        var runner = new Dictionary<int, Vec3>();
        // Stays null until the probe first meets an active ghost, so that "no ghost" and "a ghost
        // with no steps" cannot be confused.
        Dictionary<int, Vec3>? ghost = null;
        var bodies = new BodyNotes();
        var log = new LogCapture();
        var stderr = new StringWriter();
        int exit = GameHost.Run([
            "--headless", "--scene", Scene, "--input-script", script, "--frames", Frames.ToString(CultureInfo.InvariantCulture),
            "--report", report, "--data-dir", m_Data, "--content", ShippedLevels.Root, .. extra,
        ], runtime =>
        {
            runtime.Log.AddSink(log);
            runtime.Scenes.SceneLoaded += name =>
            {
                // Other scenes may load in the same run; the probe belongs in the level alone.
                if (name != Scene) return;
                var probe = runtime.CreateObject("Probe").AddComponent<PoseProbe>();
                probe.Runner = runner;
                probe.Bodies = bodies;
                // Creates the dictionary at the first call and hands back the same one from then
                // on.
                probe.SawGhost = () => ghost ??= new Dictionary<int, Vec3>();
            };
        }, TextWriter.Null, stderr);
        Assert.True(exit == ExitCodes.Ok, stderr.ToString());

        using JsonDocument doc = JsonDocument.Parse(File.ReadAllBytes(report));
        var events = doc.RootElement.GetProperty("events").EnumerateArray()
            .Select(e => (kind: e.GetProperty("kind").GetString(), detail: e.GetProperty("detail").GetString())).ToList();
        // SingleOrDefault gives null for a run that never finished and throws if a run reported
        // its time twice.
        string? time = events.Where(e => e.kind == RunEventKind.Time).Select(e => e.detail).SingleOrDefault();
        bool best = events.Any(e => e.kind == RunEventKind.NewBest);
        return new Run(time, best, events.Where(e => e.kind == RunEventKind.Error).Select(e => e.detail!).ToList(),
            log.Infos.ToList(), runner, ghost,
            doc.RootElement.GetProperty("events").EnumerateArray().Select(e => e.GetRawText()).ToList(), bodies);
    }

    /// <summary>Notes the runner's and the ghost's places at each counted step, after the clock moved them.</summary>
    [ExecutionOrder(ExecutionOrders.Late + 1)]
    private sealed class PoseProbe : Component
    {
        /// <summary>
        /// The three public fields start with throwaway values, as a component is created without
        /// arguments; Play puts its own collections in right after adding it.
        /// </summary>
        public Dictionary<int, Vec3> Runner = new();
        public Func<Dictionary<int, Vec3>> SawGhost = () => new();
        public BodyNotes Bodies = new();
        private LevelTimer? m_Timer;
        private int m_LastStep;

        /// <summary>
        /// Takes one note per step of the level clock. It depends on running after the clock, which
        /// the execution order above sees to; earlier it would pair the new positions with an old
        /// step number.
        /// </summary>
        protected override void FixedUpdate()
        {
            m_Timer ??= Runtime.FindObjectOfType<LevelTimer>();
            // m_LastStep starts at 0, so nothing is noted until the clock counts its first step,
            // and a paused clock adds no second note. Once the clock is finished nothing more is
            // noted, so the last key is the last step of the run.
            if (m_Timer == null || m_Timer.Steps == m_LastStep || m_Timer.Finished) return;
            m_LastStep = m_Timer.Steps;
            GameObject? player = PlayerLookup.FindHumanRunner(Runtime);
            if (player != null)
            {
                Runner[m_LastStep] = player.Transform.Position;
                Bodies.RunnerStates[m_LastStep] = player.GetComponent<CharacterControllerBase>()!.GetCurrentSpriteState();
                SpriteAnimator? own = player.GetComponentInChildren<SpriteAnimator>();
                if (own != null) Bodies.RunnerClips[m_LastStep] = own.PlayingClip;
            }
            GhostRunner? ghost = m_Timer.Ghost;
            // A ghost that is switched off leaves no entry, so GhostSteps covers only the steps
            // where it was active.
            if (ghost != null && ghost.GameObject.ActiveSelf)
            {
                // The ghost must not be able to touch anything or be taken for the player: no
                // collider anywhere below it, and a different tag.
                Assert.Empty(ghost.GetComponentsInChildren<Collider>());
                Assert.NotEqual(PlayerLookup.PlayerTag, ghost.GameObject.Tag);
                // What is drawn, less the small step back in depth that keeps it behind the runner.
                Vec3 drawn = ghost.Transform.Position - new Vec3(0f, 0f, ghost.depthOffset);
                Assert.Equal(ghost.Pose.Position, drawn);
                SawGhost()[m_LastStep] = ghost.Pose.Position;
                if (ghost.Body != null)
                {
                    Bodies.GhostClips[m_LastStep] = ghost.Body.GetComponent<AnimationPlayer>()!.CurrentClipName;
                    // Inactive parts are included, so a hidden shape with the wrong alpha is
                    // caught as well.
                    ShapeRenderer[] shapes = ghost.Body.GetComponentsInChildren<ShapeRenderer>(includeInactive: true);
                    Bodies.GhostShapes = shapes.Length;
                    foreach (ShapeRenderer shape in shapes) Bodies.GhostAlphas.Add(shape.Color.a);
                    Bodies.GhostSpriteShown |= ghost.look!.Enabled;
                    // Posed once a step, it is drawn smoothed between steps like the runner's own body.
                    Bodies.GhostSmoothed |= ghost.Transform.Drawn is { Active: true };
                }
            }
        }
    }

    /// <summary>
    /// Turns a time written as minutes, seconds and hundredths into one number: "1:02.34" gives 1 *
    /// 6000 + 2 * 100 + 34 = 6234. The fraction must have two digits, as it is added unscaled. A
    /// null time fails the test.
    /// </summary>
    private static int Centiseconds(string? time)
    {
        Assert.NotNull(time);
        string[] parts = time!.Split(':', '.');
        return int.Parse(parts[0], CultureInfo.InvariantCulture) * 6000 + int.Parse(parts[1], CultureInfo.InvariantCulture) * 100
               + int.Parse(parts[2], CultureInfo.InvariantCulture);
    }

    /// <summary>The solution with a stop of 0.7 s before the wheel: the same way to the finish, only later.</summary>
    private string SlowerSolution()
    {
        // Right is let go at 7.90 and pressed again at 8.60. An input at 7.50 keeps its time; one
        // at 8.00 moves to 8.70, so the spacing after the stop is unchanged.
        const float stopAt = 7.90f, stopFor = 0.70f;
        var lines = new List<string>();
        bool stopped = false;
        foreach (string line in File.ReadAllLines(ShippedLevels.SolutionOf(Scene)))
        {
            string[] parts = line.Split(' ', 2);
            // Comments, blank lines and lines that do not begin with a time are copied as they
            // are.
            if (line.StartsWith('#') || parts.Length < 2 || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float t))
            {
                lines.Add(line);
                continue;
            }
            // The stop goes in once, just before the first input at or after 7.90, which keeps the
            // script's times in ascending order.
            if (t >= stopAt && !stopped)
            {
                lines.Add(F(stopAt) + " up Right");
                lines.Add(F(stopAt + stopFor) + " down Right");
                stopped = true;
            }
            lines.Add(F(t >= stopAt ? t + stopFor : t) + " " + parts[1]);
        }
        // Each call writes the same file again with the same content, so a test may call this more
        // than once.
        string path = Path.Combine(m_Data, "slower.txt");
        File.WriteAllLines(path, lines);
        return path;
    }

    /// <summary>
    /// The invariant culture keeps the decimal point a point, as the script is parsed with that
    /// culture too.
    /// </summary>
    private static string F(float t) => t.ToString("0.00", CultureInfo.InvariantCulture);
}
