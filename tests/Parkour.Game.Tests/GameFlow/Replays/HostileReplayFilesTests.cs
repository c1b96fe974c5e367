/*
 * Runs the replay store against damaged copies of a replay file. Kind tells the shared
 * HostileFiles checks the file's name, a good sample, its size limit, how to read it and how to
 * save over it. Both delegates go through Open, which builds a fresh ReplayStore on the given
 * folder and hands back the log lines it caused. One test takes a named case at a time, the other
 * runs 300 seeded damages in one go.
 */
using Parkour.Engine.Logging;
using Parkour.Engine.Storage;
using Parkour.Game.GameFlow.Replays;
using Parkour.Tests.Shared;

namespace Parkour.Game.Tests.GameFlow.Replays;

/// <summary>A kept replay under every hostile-file case: skipped with one line, never played, and the next attempt is kept.</summary>
public sealed class HostileReplayFilesTests
{
    private static Replay Attempt(float time)
    {
        var tape = new InputTape(["Jump", "Right"]);
        for (int i = 0; i < 6; i++) tape.Add(new TapeFrame { Delta = 1f / 60f, RealTime = time });
        return new Replay
        {
            GameVersion = "1", Level = "W1L2", Skin = "Tovik", Seed = 7, Files = new Dictionary<string, string>(),
            Result = new ReplayResult(true, 3, time, 0), Tape = tape,
        };
    }

    /// <summary>The lines of reading the newest attempt, or (with <paramref name="then"/>) of what is done after it.</summary>
    private static IReadOnlyList<string> Open(string folder, Action<ReplayStore>? then = null)
    {
        var capture = new LogCapture();
        var log = new Logger(() => 0f);
        log.AddSink(capture);
        var store = new ReplayStore(new FolderDataFiles(folder), log);
        // The replay itself is dropped: only the lines that reading it logs matter here.
        store.Last(1);
        if (then != null)
        {
            // Forgets the lines of the read above, so a save is judged by its own lines alone.
            capture.Clear();
            then(store);
        }
        return capture.Errors.Concat(capture.Infos.Where(l => l.StartsWith("Replay", StringComparison.Ordinal))).ToList();
    }

    internal static readonly HostileFileKind Kind = new()
    {
        FileName = ReplayStore.LastName(1),
        GoodSample = ReplayFile.Write(Attempt(9.5f)),
        Read = folder => Open(folder),
        Save = folder => Open(folder, store => store.Keep(Attempt(8f))),
        SizeLimit = ReplayFile.MaximumFileBytes,
        PlacesPerFamily = 150,
    };

    /// <summary>
    /// Only names travel to the theory, which builds the cases again and takes the first match, so
    /// case names have to be unique and the same on each build.
    /// </summary>
    public static TheoryData<string> CaseNames => new(HostileFiles.Cases(Kind).Select(c => c.Name));

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_hostile_replay_costs_at_most_one_line_and_attempts_are_still_kept(string name)
        => HostileFiles.Check(Kind, HostileFiles.Cases(Kind).First(c => c.Name == name));

    [Fact]
    public void Three_hundred_seeded_damages_of_a_replay_cost_at_most_one_line_each()
    {
        foreach (HostileCase c in HostileFiles.Seeded(Kind, 300)) HostileFiles.Check(Kind, c);
    }
}
