/*
 * Exercises a store that keeps integers under string keys in a JSON file, using real files in a
 * temporary directory. Tests change values through one FilePreferences, call Save, and open
 * another instance on the same directory to see what reached the disk. For damage, they plant a
 * file, directory or pipe at StorePath or at the temporary name first and open the store
 * afterwards. A LogCapture shared by all instances in a test counts the errors reported.
 */
using System.Text;
using Parkour.Engine.Logging;
using Parkour.Engine.Preferences;

namespace Parkour.Engine.Tests.Preferences;

/// <summary>
/// xUnit makes a new instance for each test case and disposes it afterwards, so a planted file or
/// captured error can't leak into the next case.
/// </summary>
public sealed class FilePreferencesTests : IDisposable
{
    /// <summary>
    /// The random part keeps test cases that run at the same time out of each other's stores.
    /// </summary>
    private readonly string m_Dir = Path.Combine(Path.GetTempPath(), "parkour-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture m_Capture = new();
    private readonly Logger m_Log;

    public FilePreferencesTests()
    {
        // Created here because many tests write straight to StorePath before any Save could make
        // the folder.
        Directory.CreateDirectory(m_Dir);
        m_Log = new Logger(() => 0f);
        m_Log.AddSink(m_Capture);
    }

    public void Dispose()
    {
        // A file still in use must not fail a test that has already passed, so an IOException
        // merely leaves the directory behind.
        try { Directory.Delete(m_Dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Each call builds a new instance from what is on disk, so values set but not saved elsewhere
    /// are not seen.
    /// </summary>
    private FilePreferences Open() => new(m_Dir, m_Log);
    private string StorePath => Path.Combine(m_Dir, FilePreferences.FileName);

    private void WriteSavedStore(params (string key, int value)[] values)
    {
        var p = Open();
        foreach (var (k, v) in values) p.SetInt(k, v);
        p.Save();
    }

    [Fact]
    public void Values_survive_reopening_and_deletes_stick()
    {
        var p = Open();
        Assert.Equal(7, p.GetInt("LevelsUnlocked", 7));
        // Asking with a default must not store that default.
        Assert.False(p.HasKey("LevelsUnlocked"));
        p.SetInt("LevelsUnlocked", 3);
        p.SetInt("Coins", -12);
        p.SetInt("Sound", 1);
        p.Save();

        var q = Open();
        // The default of 7 differs from the saved 3, so a lost value can't pass for a kept one.
        Assert.Equal(3, q.GetInt("LevelsUnlocked", 7));
        Assert.Equal(-12, q.GetInt("Coins"));
        Assert.True(q.HasKey("Sound"));
        q.DeleteKey("Sound");
        q.Save();

        var r = Open();
        Assert.False(r.HasKey("Sound"));
        Assert.Equal(3, r.GetInt("LevelsUnlocked"));
        r.DeleteAll();
        r.Save();

        var s = Open();
        Assert.False(s.HasKey("LevelsUnlocked"));
        Assert.Empty(m_Capture.Errors);
    }

    [Fact]
    public void Unsaved_changes_are_not_written()
    {
        WriteSavedStore(("Coins", 5));
        var p = Open();
        p.SetInt("Coins", 99);
        // The first instance still holds 99 in memory, while a new one must read the saved 5.
        Assert.Equal(5, Open().GetInt("Coins"));
    }

    [Fact]
    public void Missing_folder_is_created_on_save()
    {
        // Two levels are missing, so opening must cope with an absent folder and Save must create
        // the whole path.
        string nested = Path.Combine(m_Dir, "a", "b");
        var p = new FilePreferences(nested, m_Log);
        p.SetInt("x", 1);
        p.Save();
        Assert.Equal(1, new FilePreferences(nested, m_Log).GetInt("x"));
    }

    public static TheoryData<string> UnreadableStores => new()
    {
        "{\"Coins\": 5",               // cut off mid-write by something other than us
        "",                            // emptied
        "[1, 2, 3]",                   // not an object
        "{\"Coins\": \"five\"}",       // not an integer
        "{\"Coins\": 1.5}",
        "{\"Coins\": 99999999999}",    // out of range
        "\0\0\0\0\0\0",                // zero-filled after a power cut
    };

    [Theory]
    [MemberData(nameof(UnreadableStores))]
    public void Unreadable_store_is_kept_aside_reported_once_and_play_goes_on_with_defaults(string content)
    {
        File.WriteAllText(StorePath, content);

        var p = Open();
        Assert.Equal(4, p.GetInt("Coins", 4));
        Assert.False(p.HasKey("Coins"));
        // Opening and two lookups together give one error, which names the store's path so that a
        // player or developer can find it.
        string error = Assert.Single(m_Capture.Errors);
        Assert.Contains(StorePath, error);

        Assert.NotNull(p.SetAsidePath);
        // The bad store is moved, not copied: its old place is free for the next save and its
        // content survives unchanged under the new name.
        Assert.False(File.Exists(StorePath));
        Assert.Equal(content, File.ReadAllText(p.SetAsidePath!));

        // play goes on: new values save and load cleanly, with no second report
        p.SetInt("Coins", 2);
        p.Save();
        Assert.Equal(2, Open().GetInt("Coins"));
        Assert.Single(m_Capture.Errors);
    }

    // Keys that are not text: bytes that are not UTF-8, and an escaped half of a surrogate pair.
    [Theory]
    [InlineData(new byte[] { (byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)'}' })]
    [InlineData(new byte[] { (byte)'{', (byte)'"', 0xFF, (byte)'"', (byte)':', (byte)'1', (byte)'}' })]
    [InlineData(new byte[] { (byte)'{', (byte)'"', (byte)'\\', (byte)'u', (byte)'d', (byte)'8', (byte)'0', (byte)'0', (byte)'"', (byte)':', (byte)'1', (byte)'}' })]
    public void A_store_whose_keys_are_not_text_is_set_aside_and_saves_go_on(byte[] store)
    {
        // Written as bytes because a string couldn't carry them: 0xC3 needs a continuation byte
        // and 0x28 isn't one, and 0xFF never occurs in UTF-8.
        File.WriteAllBytes(StorePath, store);
        var p = Open();
        // No value has been asked for yet, so the store must be read, and set aside, while it is
        // being opened.
        Assert.NotNull(p.SetAsidePath);
        Assert.Equal(store, File.ReadAllBytes(p.SetAsidePath!));
        Assert.Single(m_Capture.Errors);

        p.SetInt("Coins", 2);
        p.Save();
        Assert.Equal(2, Open().GetInt("Coins"));
        Assert.Single(m_Capture.Errors);
    }

    [Fact]
    public void A_byte_order_mark_is_accepted_as_text()
    {
        File.WriteAllBytes(StorePath, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"Coins\": 5}")]);
        Assert.Equal(5, Open().GetInt("Coins"));
        Assert.Empty(m_Capture.Errors);
    }

    [Fact]
    public void A_store_far_too_large_for_one_is_set_aside_unread()
    {
        // SetLength makes a file one byte over the limit without writing its content, and the
        // using closes it before the store is opened.
        using (FileStream big = File.Create(StorePath)) big.SetLength(FilePreferences.MaximumStoreBytes + 1);
        var p = Open();
        Assert.NotNull(p.SetAsidePath);
        Assert.Contains("too large", Assert.Single(m_Capture.Errors));
    }

    [Fact]
    public void A_directory_in_the_stores_place_is_set_aside_once_and_saves_work()
    {
        // The inner folder makes the directory non-empty, and finding it again below shows that
        // the directory was moved with its contents.
        Directory.CreateDirectory(Path.Combine(StorePath, "inside"));
        var p = Open();
        Assert.NotNull(p.SetAsidePath);
        Assert.True(Directory.Exists(Path.Combine(p.SetAsidePath!, "inside")));
        p.SetInt("Coins", 3);
        p.Save();
        // The first save creates the store file and the second has to replace an existing one, so
        // both ways are covered.
        p.SetInt("Coins", 4);
        p.Save();
        Assert.Equal(4, Open().GetInt("Coins"));
        Assert.Single(m_Capture.Errors);
    }

    [Fact]
    public async Task A_fifo_in_the_stores_place_neither_hangs_the_start_nor_every_save()
    {
        if (OperatingSystem.IsWindows()) return;
        using (var mk = System.Diagnostics.Process.Start("mkfifo", StorePath)) await mk.WaitForExitAsync();
        // A FIFO counts as an existing file, so a check for existence alone can't tell it from a
        // real store.
        Assert.True(File.Exists(StorePath));

        // Opening a FIFO for reading blocks until someone writes to it. Running this as a task
        // lets the 10-second limit below fail the test rather than stall the whole run.
        var opening = Task.Run(() =>
        {
            var p = Open();
            p.SetInt("Coins", 6);
            p.Save();
            return p;
        });
        Assert.True(await Task.WhenAny(opening, Task.Delay(TimeSpan.FromSeconds(10))) == opening, "opening the store hangs on a FIFO");
        Assert.NotNull((await opening).SetAsidePath);
        Assert.Equal(6, Open().GetInt("Coins"));
        Assert.Single(m_Capture.Errors);
    }

    [Fact]
    public void A_save_that_keeps_failing_is_reported_once()
    {
        string blocked = Path.Combine(m_Dir, "blocked");
        // A plain file stands where the folder should be, so each of the three saves fails for the
        // same reason.
        File.WriteAllText(blocked, "a file where the folder should be");
        var p = new FilePreferences(blocked, m_Log);
        for (int i = 0; i < 3; i++)
        {
            p.SetInt("Coins", i);
            p.Save();
        }
        Assert.Single(m_Capture.Errors);
        // The last value set, 2, must stay usable in memory although it never reached the disk.
        Assert.Equal(2, p.GetInt("Coins"));
    }

    [Fact]
    public void Two_corrupt_stores_in_a_row_are_both_kept()
    {
        File.WriteAllText(StorePath, "garbage one");
        string first = Open().SetAsidePath!;
        File.WriteAllText(StorePath, "garbage two");
        string second = Open().SetAsidePath!;
        // The second store needs a name of its own, or it would overwrite the first one kept.
        Assert.NotEqual(first, second);
        Assert.Equal("garbage one", File.ReadAllText(first));
        Assert.Equal("garbage two", File.ReadAllText(second));
    }

    /// <summary>
    /// A save is: write the temporary file, flush it, rename it over the store. A kill can land before
    /// any byte of the temporary file, after any byte of it, or after the flush but before the rename.
    /// Each of those leaves the old store plus some prefix of the new bytes in the temporary file.
    /// </summary>
    [Fact]
    public void Kill_at_any_point_of_a_save_leaves_the_old_store()
    {
        WriteSavedStore(("LevelsUnlocked", 2), ("Coins", 10));
        byte[] oldStore = File.ReadAllBytes(StorePath);

        // the bytes the next save would write
        var next = Open();
        next.SetInt("LevelsUnlocked", 3);
        next.SetInt("Coins", 40);
        // Takes the store's text without saving it, so the disk still holds the old values.
        byte[] newBytes = Encoding.UTF8.GetBytes(next.ToString());

        string temp = StorePath + FilePreferences.TempSuffix;
        // Runs from 0, an empty temporary file, up to and including the full length, which is a
        // finished write that was not yet renamed. Even that complete file must be dropped in
        // favour of the old store.
        for (int cut = 0; cut <= newBytes.Length; cut++)
        {
            // Puts the old store back each round, so one cut can't affect the next.
            File.WriteAllBytes(StorePath, oldStore);
            File.WriteAllBytes(temp, newBytes[..cut]);

            var p = Open();
            Assert.Equal(2, p.GetInt("LevelsUnlocked"));
            Assert.Equal(10, p.GetInt("Coins"));
            Assert.False(File.Exists(temp), $"temporary file left behind after a cut at byte {cut}");
        }
        Assert.Empty(m_Capture.Errors);
    }

    [Fact]
    public void Kill_during_the_very_first_save_leaves_defaults()
    {
        // There is only half a temporary file and no store, which must count as a first start with
        // defaults, not as damage to report.
        File.WriteAllText(StorePath + FilePreferences.TempSuffix, "{\"Coins\": 4");
        var p = Open();
        Assert.False(p.HasKey("Coins"));
        Assert.Empty(m_Capture.Errors);
    }

    [Fact]
    public void Save_after_a_stale_temp_file_writes_the_new_store()
    {
        WriteSavedStore(("Coins", 1));
        File.WriteAllText(StorePath + FilePreferences.TempSuffix, "{\"Co");
        var p = Open();
        p.SetInt("Coins", 8);
        p.Save();
        Assert.Equal(8, Open().GetInt("Coins"));
        Assert.False(File.Exists(StorePath + FilePreferences.TempSuffix));
    }

    [Fact]
    public async Task Readers_during_a_long_run_of_saves_only_ever_see_whole_stores()
    {
        // Another process (a second game window, a backup tool) opening the store while saves go on
        // must see an old or a new store, never a partial one.
        var writer = Open();
        using var stop = new CancellationTokenSource();
        var saving = Task.Run(() =>
        {
            for (int i = 1; !stop.IsCancellationRequested && i < 5000; i++)
            {
                writer.SetInt("Counter", i);
                // Twice is always double Counter within a saved store, so a reader can tell a mix
                // of two saves from a whole one.
                writer.SetInt("Twice", i * 2);
                writer.Save();
            }
        });
        int wholeReads = 0;
        try
        {
            // Also stops when the saving task ends, whether finished or failed, so the loop can't
            // wait for reads that will never come.
            while (wholeReads < 200 && !saving.IsCompleted)
            {
                if (!File.Exists(StorePath)) continue;
                string text;
                // A read that collides with the replacing of the file is tried again; a partial
                // text would instead fail in Parse.
                try { text = File.ReadAllText(StorePath); }
                catch (IOException) { continue; }
                using var doc = System.Text.Json.JsonDocument.Parse(text);
                int counter = doc.RootElement.GetProperty("Counter").GetInt32();
                Assert.Equal(counter * 2, doc.RootElement.GetProperty("Twice").GetInt32());
                wholeReads++;
            }
        }
        finally
        {
            // Even if a check fails, the writer is stopped and awaited before Dispose deletes its
            // directory. The await also brings out any exception from a save.
            stop.Cancel();
            await saving;
        }
        // The loop can end without a single read if the writer finishes first, and the test would
        // then have proved nothing.
        Assert.True(wholeReads > 0, "the store was never read while saves were going on");
        Assert.Empty(m_Capture.Errors);
    }
}
