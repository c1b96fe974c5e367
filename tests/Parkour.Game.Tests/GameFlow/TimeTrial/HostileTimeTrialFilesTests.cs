/*
 * Puts the best-times file and a level's recorded run through the shared hostile-file cases. Two
 * HostileFileKind values say how each file is read: Records opens TimeTrialRecords directly, while
 * Ghost loads a small level so that its LevelTimer meets the file as in play. Both readers return
 * the log lines they caused, and HostileFiles.Check judges them. A last test reads both good
 * samples, since a sample that is itself refused would make the damaged ones prove nothing.
 */
using System.Text;
using Parkour.Engine.Logging;
using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Engine.Storage;
using Parkour.Game.GameFlow.TimeTrial;
using Parkour.Game.Tests.Levels;
using Parkour.Tests.Shared;

namespace Parkour.Game.Tests.GameFlow.TimeTrial;

/// <summary>The best-times file and a level's recorded run under every hostile-file case.</summary>
public sealed class HostileTimeTrialFilesTests
{
    /// <summary>
    /// Returns errors only. The capture is not cleared before the action, so lines from opening and
    /// from saving count together.
    /// </summary>
    private static IReadOnlyList<string> OpenRecords(string folder, Action<TimeTrialRecords>? then = null)
    {
        var capture = new LogCapture();
        var log = new Logger(() => 0f);
        log.AddSink(capture);
        var records = new TimeTrialRecords(new FolderDataFiles(folder), log);
        then?.Invoke(records);
        return capture.Errors.ToList();
    }

    internal static readonly HostileFileKind Records = new()
    {
        FileName = TimeTrialRecords.FileName,
        GoodSample = Encoding.UTF8.GetBytes("{\n  \"version\": 1,\n  \"ghost\": false,\n  \"best\": {\n    \"W1L1\": 918,\n    \"W2L3\": 2410\n  }\n}"),
        Read = folder => OpenRecords(folder),
        Save = folder => OpenRecords(folder, r => r.SetGhostEnabled(!r.GhostEnabled)),
        SizeLimit = TimeTrialRecords.MaximumFileBytes,
    };

    /// <summary>A level with ground from -50 to 50 and the level clock, opened on a data folder: what it says of the ghost.</summary>
    private static IReadOnlyList<string> OpenLevel(string folder)
    {
        var run = new GameFlowRun(null);
        // The folder has to be in place before the scene loads, or the level would look for its
        // ghost elsewhere.
        run.Runtime.Files = new FolderDataFiles(folder);
        run.Runtime.Scenes.Register("W1L1", rt =>
        {
            rt.CreateObject("Ground").AddComponent<BoxCollider>().Size = new Vec3(100f, 1f, 4f);
            rt.CreateObject("Hud").AddComponent<LevelTimer>();
        });
        run.Runtime.Scenes.LoadSceneNow("W1L1");
        run.Run(3);
        // Info lines count only when they speak of the ghost; other engine messages would spoil
        // the count.
        return run.Log.Errors.Concat(run.Log.Infos.Where(l => l.StartsWith("Ghost of", StringComparison.Ordinal))).ToList();
    }

    /// <summary>
    /// A run that fits the level above: its name is the scene's, x goes from 0 to 5.5 over the
    /// ground, and 12 steps of two hundredths make 24 centiseconds. If it did not fit, it would be
    /// refused before any damage was done.
    /// </summary>
    private static byte[] AGhost()
    {
        var run = new GhostRecording { Centiseconds = 24, Level = "W1L1" };
        for (int i = 0; i < 12; i++) run.Add(new GhostPose(new Vec3(i * 0.5f, 1f, 0f), i > 8, i % 4 == 0 ? "JumpStraight" : "Run"));
        return run.Serialize();
    }

    /// <summary>
    /// There is no Save here, because the cases only open the level.
    /// </summary>
    internal static readonly HostileFileKind Ghost = new()
    {
        FileName = GhostRecording.FileNameOf("W1L1"),
        GoodSample = AGhost(),
        Read = OpenLevel,
        SizeLimit = GhostRecording.MaximumFileBytes,
        IsJson = false,
        // Each case opens a level; the checksum already stands guard over every byte.
        PlacesPerFamily = 60,
    };

    public static TheoryData<string> RecordsCases => new(HostileFiles.Cases(Records).Select(c => c.Name));
    public static TheoryData<string> GhostCases => new(HostileFiles.Cases(Ghost).Select(c => c.Name));

    [Theory]
    [MemberData(nameof(RecordsCases))]
    public void A_hostile_best_times_file_costs_at_most_one_line_and_saves_go_on(string name)
        => HostileFiles.Check(Records, HostileFiles.Cases(Records).First(c => c.Name == name));

    [Theory]
    [MemberData(nameof(GhostCases))]
    public void A_hostile_recorded_run_costs_the_ghost_and_one_line_and_is_moved_aside(string name)
        => HostileFiles.Check(Ghost, HostileFiles.Cases(Ghost).First(c => c.Name == name));

    [Fact]
    public void Three_hundred_seeded_damages_of_the_best_times_cost_at_most_one_line_each()
    {
        foreach (HostileCase c in HostileFiles.Seeded(Records, 300)) HostileFiles.Check(Records, c);
    }

    [Fact]
    public void The_good_samples_read_without_a_word()
    {
        string folder = Directory.CreateTempSubdirectory("parkour-hostile-").FullName;
        try
        {
            File.WriteAllBytes(Path.Combine(folder, Records.FileName), Records.GoodSample);
            File.WriteAllBytes(Path.Combine(folder, Ghost.FileName), Ghost.GoodSample);
            Assert.Empty(OpenRecords(folder));
            Assert.Empty(OpenLevel(folder));
            // A refused run is moved aside, so the file still being there shows it was accepted.
            Assert.True(File.Exists(Path.Combine(folder, Ghost.FileName)));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
