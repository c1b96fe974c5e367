/*
 * Tests the best-times file on a real folder, along with the text format for times. Open builds a
 * new TimeTrialRecords on the same folder each time, so what a second one reports must have come
 * from disk. The instances share one log capture, which lets a test count the errors of several
 * openings together. Damaged, torn and oddly encoded files are written by hand before opening.
 */
using Parkour.Engine.Logging;
using Parkour.Engine.Preferences;
using Parkour.Engine.Storage;
using Parkour.Game.GameFlow.TimeTrial;

namespace Parkour.Game.Tests.GameFlow.TimeTrial;

/// <summary>Best times and the ghost switch in their own file in the data folder.</summary>
public sealed class TimeTrialRecordsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each has its own folder and
    /// log, and Dispose removes the folder.
    /// </summary>
    private readonly string m_Folder = Directory.CreateTempSubdirectory("parkour-besttimes-").FullName;
    private readonly LogCapture m_Log = new();

    public void Dispose() => Directory.Delete(m_Folder, recursive: true);

    private string FilePath => Path.Combine(m_Folder, TimeTrialRecords.FileName);

    private TimeTrialRecords Open()
    {
        var logger = new Logger(() => 0f);
        logger.AddSink(m_Log);
        return new TimeTrialRecords(new FolderDataFiles(m_Folder), logger);
    }

    [Fact]
    public void Only_a_faster_time_replaces_the_best_and_every_kept_one_is_saved()
    {
        TimeTrialRecords records = Open();
        Assert.Null(records.BestCentiseconds("W1L1"));
        Assert.True(records.OfferTime("W1L1", 918));
        Assert.False(records.OfferTime("W1L1", 982));
        // An equal time is no improvement, and a time of 0 is refused although it is below the
        // best.
        Assert.False(records.OfferTime("W1L1", 918));
        Assert.False(records.OfferTime("W1L1", 0));
        Assert.True(records.OfferTime("W1L2", 2000));
        Assert.True(records.OfferTime("W1L1", 900));
        TimeTrialRecords reopened = Open();
        Assert.Equal(900, reopened.BestCentiseconds("W1L1"));
        Assert.Equal(2000, reopened.BestCentiseconds("W1L2"));
        Assert.Empty(m_Log.Errors);
    }

    [Fact]
    public void The_ghost_switch_is_kept()
    {
        // With no file yet the ghost is on. Each call below opens anew, so the switch has to go
        // through the file.
        Assert.True(Open().GhostEnabled);
        Open().SetGhostEnabled(false);
        Assert.False(Open().GhostEnabled);
        Open().SetGhostEnabled(true);
        Assert.True(Open().GhostEnabled);
    }

    /// <summary>
    /// A kill can land before any byte of the temporary file, after any byte of it, or after the flush and
    /// before the rename (old file plus a torn temporary one), or after the rename (the new file alone).
    /// </summary>
    [Fact]
    public void Kill_at_any_point_of_a_save_leaves_the_old_best_or_the_new_one_whole()
    {
        // Takes the bytes of a real save before and after the better time, to build the state a
        // kill leaves at each point.
        Open().OfferTime("W1L1", 1200);
        byte[] oldFile = File.ReadAllBytes(FilePath);
        TimeTrialRecords next = Open();
        next.OfferTime("W1L1", 950);
        byte[] newFile = File.ReadAllBytes(FilePath);

        string temp = AtomicFile.TempPathOf(FilePath);
        // The last round has the temporary file complete but not yet renamed, and the old best
        // still counts. Opening also has to clear the temporary file away.
        for (int cut = 0; cut <= newFile.Length; cut++)
        {
            File.WriteAllBytes(FilePath, oldFile);
            File.WriteAllBytes(temp, newFile[..cut]);
            Assert.Equal(1200, Open().BestCentiseconds("W1L1"));
            Assert.False(File.Exists(temp), $"temporary file left after a cut at byte {cut}");
        }
        // The state after the rename: only the new file, and its time is the best.
        File.WriteAllBytes(FilePath, newFile);
        Assert.Equal(950, Open().BestCentiseconds("W1L1"));
        Assert.Empty(m_Log.Errors);
    }

    /// <summary>
    /// In order: text cut off, an unknown version, a negative time, a level name with a path, a
    /// switch that is not true or false, a list at the top, half of a surrogate pair as a name, and
    /// a number too large for a double.
    /// </summary>
    [Theory]
    [InlineData("{\"version\": 1, \"best\": {\"W1L1\": 9")]
    [InlineData("{\"version\": 2, \"best\": {}}")]
    [InlineData("{\"version\": 1, \"best\": {\"W1L1\": -5}}")]
    [InlineData("{\"version\": 1, \"best\": {\"../prefs\": 5}}")]
    [InlineData("{\"version\": 1, \"ghost\": 1}")]
    [InlineData("[1, 2]")]
    [InlineData("{\"version\": 1, \"best\": {\"\\ud800\": 5}}")]
    [InlineData("{\"version\": 1, \"best\": {\"W1L1\": 1e400}}")]
    public void An_unreadable_file_is_set_aside_reported_once_and_play_goes_on_with_none(string text)
    {
        File.WriteAllText(FilePath, text);
        TimeTrialRecords records = Open();
        Assert.Null(records.BestCentiseconds("W1L1"));
        Assert.True(records.GhostEnabled);
        // Reading the time and the switch adds no second line: the file is reported once.
        Assert.Single(m_Log.Errors);
        Assert.False(File.Exists(FilePath));
        string aside = Assert.Single(Directory.GetFiles(m_Folder, TimeTrialRecords.FileName + ".corrupt-*"));
        // The text is unchanged, so setting the file aside loses nothing of it.
        Assert.Equal(text, File.ReadAllText(aside));

        // The next finish starts a new file; the one set aside stays for a look.
        Assert.True(records.OfferTime("W1L1", 1000));
        Assert.Equal(1000, Open().BestCentiseconds("W1L1"));
        // Still the one error from before, so the new file was read without complaint.
        Assert.Single(m_Log.Errors);
    }

    [Fact]
    public void A_byte_order_mark_is_accepted_and_a_folder_at_the_temporary_name_does_not_block_saves()
    {
        File.WriteAllBytes(FilePath, [0xEF, 0xBB, 0xBF, .. "{\"version\": 1, \"ghost\": false, \"best\": {\"W1L1\": 918}}"u8]);
        // A folder there cannot be opened as a file, so the save has to get round it and still
        // succeed.
        Directory.CreateDirectory(AtomicFile.TempPathOf(FilePath));
        TimeTrialRecords records = Open();
        Assert.Equal(918, records.BestCentiseconds("W1L1"));
        Assert.False(records.GhostEnabled);
        Assert.True(records.OfferTime("W1L1", 900));
        Assert.Equal(900, Open().BestCentiseconds("W1L1"));
        Assert.Empty(m_Log.Errors);
    }

    [Fact]
    public void The_star_progress_never_shares_the_file()
    {
        var prefs = new FilePreferences(m_Folder, new Logger(() => 0f));
        // The key is the same level name as used for the time below, so a shared file would show
        // up as a change.
        prefs.SetInt("W1L1", 19);
        prefs.SetInt("Total", 19);
        prefs.Save();
        string before = File.ReadAllText(prefs.FilePath);
        TimeTrialRecords records = Open();
        records.OfferTime("W1L1", 918);
        records.SetGhostEnabled(false);
        Assert.Equal(before, File.ReadAllText(prefs.FilePath));
    }

    /// <summary>
    /// 65432 is 10 minutes (60000) and 5432 hundredths, so 10:54.32. Minutes never turn into hours,
    /// and a negative time reads as zero. The largest int gives the longest text here, twelve
    /// characters, which MaxLength must have room for.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00.00")]
    [InlineData(918, "0:09.18")]
    [InlineData(966, "0:09.66")]
    [InlineData(5999, "0:59.99")]
    [InlineData(6000, "1:00.00")]
    [InlineData(60000, "10:00.00")]
    [InlineData(65432, "10:54.32")]
    [InlineData(360000, "60:00.00")]
    [InlineData(int.MaxValue, "357913:56.47")]
    [InlineData(-3, "0:00.00")]
    public void Times_read_as_minutes_seconds_and_hundredths(int centiseconds, string text)
    {
        Assert.Equal(text, LevelTimeText.Format(centiseconds));
        // The clock writes the same characters in place, into room for the longest time.
        Span<char> into = stackalloc char[LevelTimeText.MaxLength];
        // Write returns how many characters it used; the rest of the span is not part of the text.
        Assert.Equal(text, into[..LevelTimeText.Write(centiseconds, into)].ToString());
    }

    /// <summary>
    /// As a float 0.02 is slightly too small: 30000 steps come to about 59999.999 hundredths, which
    /// would give 59999 if simply cut off.
    /// </summary>
    [Fact]
    public void Steps_become_hundredths_without_drift() => Assert.Equal(60000, LevelTimeText.Centiseconds(30000, 0.02f));
}
