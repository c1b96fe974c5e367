/*
 * Follows a run from the recording to its replay, its refusal and its export, through the same
 * GameHost.Run a player's command line goes to. PlaySolution records a level's solution into a
 * data folder, and the tests then feed the replay kept there to further runs. Each test has its
 * own Work folder, and runs that must not see each other's saved results get separate data folders
 * within it. Outcomes are judged by the exit code, the error text and the report files.
 */
using System.Text.Json;
using Parkour.Desktop.Hosting;
using Parkour.Desktop.Launch;
using Parkour.Desktop.Replays;
using Parkour.Desktop.Tests.Levels;
using Parkour.Engine.Core;
using Parkour.Game.GameFlow.Replays;

namespace Parkour.Desktop.Tests.Replays;

/// <summary>
/// A run kept as a replay plays again headless into the same report, byte for byte; a replay that does not match
/// this game or its content is refused before it plays; a replay turned into a script finishes the same way.
/// </summary>
public class ReplayRunTests
{
    /// <summary>
    /// Each test opens one with using, so the folder and all runs' files in it go away even when an
    /// assertion throws.
    /// </summary>
    private sealed class Work : IDisposable
    {
        public string Folder { get; } = Directory.CreateTempSubdirectory("parkour-replay-").FullName;
        /// <summary>
        /// This method hides the Path class inside Work, hence the full System.IO.Path name.
        /// </summary>
        public string Path(string name) => System.IO.Path.Combine(Folder, name);
        public void Dispose() => Directory.Delete(Folder, recursive: true);
    }

    private static (int Exit, string Stderr) Run(params string[] args)
    {
        var stderr = new StringWriter();
        // The shipped content root is always added last, so a test that needs other content calls
        // GameHost.Run itself.
        int exit = GameHost.Run([.. args, "--content", ShippedLevels.Root], null, TextWriter.Null, stderr);
        return (exit, stderr.ToString());
    }

    /// <summary>Plays a level's solution into a fresh data folder; its report's path.</summary>
    private static string PlaySolution(Work work, string scene, string data)
    {
        // The report lies beside the data folder, not in it, and is named after the scene: a
        // second call for the same scene in one Work would overwrite it.
        string report = work.Path(scene + "-played.json");
        (int exit, string err) = Run("--headless", "--scene", scene, "--input-script", ShippedLevels.SolutionOf(scene),
            "--frames", "7200", "--until-end", "--data-dir", data, "--report", report);
        Assert.True(exit == ExitCodes.Ok, $"{scene}: exit {exit}\n{err}");
        return report;
    }

    /// <summary>
    /// One test case for each scene that has a solution, so a newly solved level is covered without
    /// a change here.
    /// </summary>
    public static TheoryData<string> Solutions() => new(ShippedLevels.SolvedScenes());

    [Theory]
    [MemberData(nameof(Solutions))]
    public void A_replay_of_every_solution_reports_what_the_run_reported(string scene)
    {
        using var work = new Work();
        string played = PlaySolution(work, scene, work.Path("data"));
        string replayFile = work.Path("data/replays/last-1.replay");
        Assert.True(File.Exists(replayFile), $"{scene}: no replay kept");

        // The replay gets a data folder of its own, so the best time and ghost saved by the first
        // run can't change what it reports.
        string replayed = work.Path("replayed.json");
        (int exit, string err) = Run("--headless", "--replay", replayFile, "--data-dir", work.Path("data2"), "--report", replayed);
        Assert.True(exit == ExitCodes.Ok, $"{scene}: exit {exit}\n{err}");
        Assert.Equal(File.ReadAllText(played), File.ReadAllText(replayed));
    }

    [Fact]
    public void W1L1_kept_replayed_refused_when_changed_and_exported_as_a_script()
    {
        using var work = new Work();
        string played = PlaySolution(work, "W1L1", work.Path("data"));
        string best = work.Path("data/replays/" + ReplayStore.BestName("W1L1"));
        Replay kept = ReplayCommands.Read(best);
        Assert.True(kept.Result.Finished);
        // These numbers belong to the shipped W1L1 solution: a change to it or to the level can
        // change them.
        Assert.Equal(19, kept.Result.Score);
        Assert.Equal(0, kept.Result.Deaths);
        Assert.Contains("scenes/W1L1.json", kept.Files.Keys);
        // One best run: the best replay, the best time and the ghost were saved together, of the same run.
        using (JsonDocument times = JsonDocument.Parse(File.ReadAllBytes(work.Path("data/timetrial.json"))))
        {
            int bestTime = times.RootElement.GetProperty("best").GetProperty("W1L1").GetInt32();
            // The replay holds seconds, the saved best whole hundredths: 12.34 s is 1234. Rounding
            // is needed because the float product can land just under the whole number, where a
            // plain cast would give 1233.
            Assert.Equal(bestTime, (int)MathF.Round(kept.Result.Time * 100f));
            var ghost = Parkour.Game.GameFlow.TimeTrial.GhostRecording.Parse(File.ReadAllBytes(work.Path("data/ghost-W1L1.bin")), out string? problem);
            Assert.True(ghost != null, problem);
            Assert.Equal(bestTime, ghost!.Centiseconds);
        }

        // One byte changed anywhere is refused, with the file named and a bad-arguments exit.
        byte[] bytes = File.ReadAllBytes(best);
        // Flipping one bit of the middle byte is certain to change it, whatever it held, and
        // leaves the file's length as it was.
        bytes[bytes.Length / 2] ^= 0x20;
        File.WriteAllBytes(work.Path("changed.replay"), bytes);
        (int exit, string err) = Run("--headless", "--replay", work.Path("changed.replay"), "--data-dir", work.Path("data2"));
        Assert.Equal(ExitCodes.BadArguments, exit);
        Assert.Contains("changed.replay", err);
        Assert.Contains("checksum", err);

        // The exported script, played as a script, gives the same run again.
        string script = work.Path("W1L1-export.txt");
        (exit, err) = Run("--replay", best, "--export-script", script);
        // The export is run without "--headless" and only has to write the script; the next run
        // plays it.
        Assert.True(exit == ExitCodes.Ok, err);
        string again = work.Path("again.json");
        (exit, err) = Run("--headless", "--scene", "W1L1", "--input-script", script, "--frames", "7200", "--until-end",
            "--data-dir", work.Path("data3"), "--report", again);
        Assert.True(exit == ExitCodes.Ok, err);
        Assert.Equal(File.ReadAllText(played), File.ReadAllText(again));
    }

    [Fact]
    public void A_replay_of_changed_content_is_refused_naming_the_file()
    {
        using var work = new Work();
        PlaySolution(work, "W1L1", work.Path("data"));
        // A copy of the content with one template edited.
        string content = work.Path("content");
        // The shipped content is shared by the other tests, so only a copy is edited.
        CopyFolder(ShippedLevels.Root, content);
        string tovik = Path.Combine(content, "templates", "Characters", "Tovik.json");
        // A line break at the end leaves the JSON's meaning as it was, so the refusal must come
        // from comparing the file's contents, not the values read from it.
        File.AppendAllText(tovik, "\n");

        var stderr = new StringWriter();
        int exit = GameHost.Run(["--headless", "--replay", work.Path("data/replays/last-1.replay"), "--data-dir", work.Path("data2"), "--content", content],
            null, TextWriter.Null, stderr);
        Assert.Equal(ExitCodes.BadArguments, exit);
        Assert.Contains("templates/Characters/Tovik.json has changed", stderr.ToString());
    }

    [Fact]
    public void A_ghost_that_is_not_the_best_replays_run_does_not_play()
    {
        using var work = new Work();
        PlaySolution(work, "W1L1", work.Path("data"));
        Runtime? runtime = null;
        // Uses the data folder the solution was just played into, where the best replay and the
        // ghost lie. With no script and only 30 frames, the run just brings the level up so that
        // its timer can be looked at.
        string[] again = ["--headless", "--scene", "W1L1", "--frames", "30", "--data-dir", work.Path("data"), "--content", ShippedLevels.Root];
        Assert.Equal(ExitCodes.Ok, GameHost.Run(again, r => runtime = r, TextWriter.Null, TextWriter.Null));
        // First the matching pair must give a ghost; without this the null at the end could have
        // some other cause.
        Assert.NotNull(runtime!.FindObjectOfType<Parkour.Game.GameFlow.TimeTrial.LevelTimer>()!.Ghost);

        // The best replay now tells of another run than the ghost's.
        string best = work.Path("data/replays/" + ReplayStore.BestName("W1L1"));
        Replay kept = ReplayCommands.Read(best);
        // One second more is 100 hundredths, so the replay's time no longer agrees with the
        // ghost's. ReplayFile.Write builds the whole file anew, so it is a well-formed replay that
        // tells of a different run, not a damaged one.
        kept.Result = kept.Result with { Time = kept.Result.Time + 1f };
        File.WriteAllBytes(best, ReplayFile.Write(kept));
        Assert.Equal(ExitCodes.Ok, GameHost.Run(again, r => runtime = r, TextWriter.Null, TextWriter.Null));
        Assert.Null(runtime!.FindObjectOfType<Parkour.Game.GameFlow.TimeTrial.LevelTimer>()!.Ghost);
    }

    [Theory]
    [InlineData("--replay", "x.replay", "--scene", "W1L1")]
    [InlineData("--replay", "x.replay", "--input-script", "x.txt")]
    [InlineData("--export-script", "out.txt")]
    public void Replay_options_that_cannot_go_together_are_refused(params string[] args)
    {
        (int exit, string err) = Run(["--headless", .. args]);
        Assert.Equal(ExitCodes.BadArguments, exit);
        // The message must name the option that caused the refusal: the export when it is given
        // without a replay, otherwise the replay.
        Assert.Contains(args[0] == "--export-script" ? "--export-script" : "--replay", err);
    }

    [Fact]
    public void A_missing_replay_is_refused()
    {
        (int exit, string err) = Run("--headless", "--replay", "/nonexistent/run.replay");
        Assert.Equal(ExitCodes.BadArguments, exit);
        Assert.Contains("no such replay file", err);
    }

    private static void CopyFolder(string from, string to)
    {
        // The folders must all exist before the files are copied, since File.Copy doesn't create
        // them. Each target path is the source path with the root swapped.
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(from, to, StringComparison.Ordinal));
        // Makes the target root even when the source has no subfolders; if it exists already, this
        // does nothing.
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(from, to, StringComparison.Ordinal));
    }
}
