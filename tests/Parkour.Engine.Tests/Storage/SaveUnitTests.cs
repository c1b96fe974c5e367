/*
 * Checks that preferences and data files saved through Runtime.SaveTogether change as one unit,
 * even when the save is cut short. Generation fills the preferences and a unit with values derived
 * from one number, and GenerationOnDisk opens the folder again to see whether they still match. A
 * cut is simulated by throwing Killed from the journal's BeforeStep hook. Each later Open plays
 * the next start of the program, which has to settle whatever the cut left behind.
 */
using System.Text;
using Parkour.Engine.Core;
using Parkour.Engine.Logging;
using Parkour.Engine.Preferences;
using Parkour.Engine.Storage;

namespace Parkour.Engine.Tests.Storage;

/// <summary>The finish's saves as one unit: the preferences, a best-times file and a recorded run.</summary>
public sealed class SaveUnitTests : IDisposable
{
    private readonly string m_Folder = Directory.CreateTempSubdirectory("parkour-saveunit-").FullName;

    public void Dispose() => Directory.Delete(m_Folder, recursive: true);

    /// <summary>
    /// A type of its own lets the tests catch the simulated kill alone, so a real failure inside a
    /// save still fails the test.
    /// </summary>
    private sealed class Killed : Exception;

    private Runtime Open(Action<string>? beforeStep = null)
    {
        var runtime = new Runtime();
        runtime.Files = new FolderDataFiles(m_Folder) { Journal = new SaveJournal(m_Folder) { BeforeStep = beforeStep } };
        runtime.Prefs = new FilePreferences(m_Folder, runtime.Log);
        return runtime;
    }

    /// <summary>
    /// For n = 2 this sets W1L1 to 2 and Total to 20, and writes "time 2" and "ghost 2". The
    /// preferences are set on the runtime, not added to the unit, so the unit must be saved through
    /// the same runtime.
    /// </summary>
    private static SaveUnit Generation(Runtime runtime, int n)
    {
        runtime.Prefs.SetInt("W1L1", n);
        runtime.Prefs.SetInt("Total", 10 * n);
        var unit = new SaveUnit();
        unit.Write("timetrial.json", Encoding.UTF8.GetBytes($"time {n}"));
        unit.Write("ghost-W1L1.bin", Encoding.UTF8.GetBytes($"ghost {n}"));
        return unit;
    }

    /// <summary>Which generation the folder holds, read as a fresh start reads it; -1 when the files disagree.</summary>
    private int GenerationOnDisk()
    {
        // Opening is not a passive look: leftovers of a cut save are settled by the time the files
        // are read, so checks for leftover files belong after this call.
        Runtime runtime = Open();
        string? Text(string name) => runtime.Files.Read(name, 1000, out _) is { } b ? Encoding.UTF8.GetString(b) : null;
        int prefs = runtime.Prefs.GetInt("W1L1", -1);
        // Missing preferences cannot pass as a match: W1L1 would read -1, which calls for a Total
        // of -10, but a missing Total reads -1.
        bool agrees = runtime.Prefs.GetInt("Total", -1) == 10 * prefs
            && Text("timetrial.json") == $"time {prefs}" && Text("ghost-W1L1.bin") == $"ghost {prefs}";
        return agrees ? prefs : -1;
    }

    [Fact]
    public void A_kill_at_any_step_leaves_all_of_the_old_generation_or_all_of_the_new()
    {
        Runtime first = Open();
        Assert.True(first.SaveTogether(Generation(first, 1)));
        var seen = new HashSet<int>();
        // The kill moves one step later each round, and the loop ends on the first save that
        // finishes before reaching it. Steps added to the save are thus covered without changing a
        // count here.
        for (int killAt = 0; ; killAt++)
        {
            int step = 0;
            bool killed = false;
            Runtime runtime = Open(what =>
            {
                // The count is compared before it rises, so killAt 0 stops the save before its
                // first step. "stage " is six characters long, which is why what[6..] below yields
                // the file name.
                if (step++ != killAt) return;
                killed = true;
                // A kill while a file is being staged leaves half of it.
                if (what.StartsWith("stage ", StringComparison.Ordinal))
                    File.WriteAllText(Path.Combine(m_Folder, what[6..] + SaveJournal.StagedSuffix), "gho");
                throw new Killed();
            });
            try { runtime.SaveTogether(Generation(runtime, 2)); }
            catch (Killed) { }
            int onDisk = GenerationOnDisk();
            Assert.True(onDisk is 1 or 2, $"a kill at step {killAt} left mixed files");
            seen.Add(onDisk);
            // The next start found the folder whole: nothing of the cut save is left over.
            Assert.Empty(Directory.GetFiles(m_Folder, "*" + SaveJournal.StagedSuffix));
            Assert.False(File.Exists(Path.Combine(m_Folder, SaveJournal.JournalName)));
            if (!killed) break;
            // Back to the old generation for the next cut.
            Runtime reset = Open();
            Assert.True(reset.SaveTogether(Generation(reset, 1)));
        }
        // The last, uncut round always adds 2, so it is the 1 that shows some cut really fell back
        // to the old generation.
        Assert.Equal([1, 2], seen.Order());
    }

    [Fact]
    public void A_unit_cut_short_while_its_files_were_placed_is_finished_by_the_next_start_even_if_that_is_cut_too()
    {
        Runtime first = Open();
        first.SaveTogether(Generation(first, 1));
        // The first placement goes through and the second throws, so the folder holds a mix of
        // both generations when the save stops.
        int places = 0;
        void KillAtSecondPlace(string what)
        {
            if (what.StartsWith("place ", StringComparison.Ordinal) && ++places == 2) throw new Killed();
        }
        Runtime runtime = Open(KillAtSecondPlace);
        Assert.Throws<Killed>(() => runtime.SaveTogether(Generation(runtime, 2)));
        // Counting starts again so that the recovery is cut at its own second placement, leaving
        // the final Open to finish the job.
        places = 0;
        Assert.Throws<Killed>(() => new SaveJournal(m_Folder) { BeforeStep = KillAtSecondPlace }.Recover());
        Assert.Equal(2, GenerationOnDisk());
    }

    [Theory]
    [InlineData("parkour save unit 1\nwrite 6 00000000 timetrial.json\nend 00000000\n")]
    [InlineData("parkour save unit 1\nwrite 6 00000000 ../prefs.json\n")]
    [InlineData("not a journal")]
    [InlineData("")]
    public void A_journal_we_did_not_write_whole_is_set_aside_and_nothing_it_names_is_placed(string journal)
    {
        Runtime first = Open();
        first.SaveTogether(Generation(first, 1));
        // The staged file really exists, so a journal wrongly accepted would have something to
        // place. "time 2" beside preferences of generation 1 would then read as -1.
        File.WriteAllText(Path.Combine(m_Folder, "timetrial.json" + SaveJournal.StagedSuffix), "time 2");
        File.WriteAllText(Path.Combine(m_Folder, SaveJournal.JournalName), journal);
        Assert.Equal(1, GenerationOnDisk());
        Assert.Empty(Directory.GetFiles(m_Folder, "*" + SaveJournal.StagedSuffix));
        Assert.False(File.Exists(Path.Combine(m_Folder, SaveJournal.JournalName)));
    }

    [Fact]
    public void A_unit_removes_a_file_with_the_rest_and_a_folder_in_a_staged_name_is_moved_aside()
    {
        Runtime runtime = Open();
        runtime.SaveTogether(Generation(runtime, 1));
        Directory.CreateDirectory(Path.Combine(m_Folder, "timetrial.json" + SaveJournal.StagedSuffix));
        // Generation has already queued a write of the ghost file, so the Remove that follows must
        // win over it.
        SaveUnit unit = Generation(runtime, 2);
        unit.Remove("ghost-W1L1.bin");
        bool told = false;
        unit.OnSaved(() => told = true);
        Assert.True(runtime.SaveTogether(unit));
        Assert.True(told);
        Assert.False(File.Exists(Path.Combine(m_Folder, "ghost-W1L1.bin")));
        Assert.Equal("time 2", File.ReadAllText(Path.Combine(m_Folder, "timetrial.json")));
        // A new runtime reads the value from disk, not from the memory of the one that saved it.
        Assert.Equal(2, Open().Prefs.GetInt("W1L1"));
    }

    [Fact]
    public void A_unit_that_cannot_be_saved_says_so_and_tells_no_one_it_was()
    {
        string blocked = Path.Combine(m_Folder, "blocked");
        // A plain file at the data folder's path means nothing can be created beneath it, which
        // forces the save to fail.
        File.WriteAllText(blocked, "a file where the data folder should be");
        var runtime = new Runtime { Files = new FolderDataFiles(blocked) };
        var log = new LogCapture();
        runtime.Log.AddSink(log);
        var unit = new SaveUnit();
        bool told = false;
        // Here the callback is passed along with the write instead of through OnSaved, and it must
        // stay silent when the save fails.
        unit.Write("timetrial.json", [1], () => told = true);
        Assert.False(runtime.SaveTogether(unit));
        Assert.False(told);
        Assert.Single(log.Errors);
    }
}
