/*
 * Pins down the replay file format and the store that keeps replays. The format tests write a
 * varied run with ReplayFile.Write, then read it back, cut it, flip its bytes or forge it with a
 * fresh checksum. The store tests keep short attempts through ReplayStore on in-memory files, one
 * of them behind a wrapper that starts to fail after a set number of writes. A refused file throws
 * ReplayFormatException from ReplayFile.Read, while the store turns it into a null and a log line.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Parkour.Engine.Logging;
using Parkour.Engine.Storage;
using Parkour.Game.GameFlow.Replays;

namespace Parkour.Game.Tests.GameFlow.Replays;

/// <summary>A replay written and read back frame for frame; anything torn, damaged, forged or absurd is refused.</summary>
public sealed class ReplayFileTests
{
    private static readonly string[] s_Controls = ["Left", "Right", "Jump", "Crouch"];

    /// <summary>
    /// Builds a run whose frames differ in length, clock, held controls and pad, so a field lost or
    /// carried over from the frame before shows up in the comparison.
    /// </summary>
    private static Replay ARun(int frames = 40, string level = "W1L1")
    {
        var tape = new InputTape(s_Controls) { Before = new TapeFrame { Delta = 1f / 60f, RealTime = 1f / 60f, Held = 0b10 } };
        float clock = 1f / 60f;
        for (int i = 0; i < frames; i++)
        {
            // Every ninth frame is twice as long, so the deltas cannot be taken as constant.
            float delta = i % 9 == 0 ? 1f / 30f : 1f / 60f;
            clock += delta;
            // At frame 20 the real time leaps five seconds ahead and at frame 21 it falls back, so
            // it has to be stored and cannot be summed from the deltas. The held bits change every
            // five frames and stay below 16, within the four named controls: frame 39 holds 39 / 5
            // = 7.
            var f = new TapeFrame { Delta = delta, RealTime = i == 20 ? clock + 5f : clock, Held = (ulong)(i / 5 % 16) };
            // Pad[0] is set on every seventh frame only, from -0.5 upwards: frame 7 gets -0.43 and
            // frame 8 is back at the default.
            if (i % 7 == 0) f.Pad[0] = -0.5f + i / 100f;
            tape.Add(f);
        }
        return new Replay
        {
            GameVersion = "1.2.3", Level = level, Skin = "Tovik", Seed = 7,
            Files = new Dictionary<string, string> { ["scenes/W1L1.json"] = "ab12", ["templates/Star.json"] = "cd34" },
            Settings = """{"version":1,"gameSpeed":50}""",
            Result = new ReplayResult(true, 12, 9.16f, 2), Tape = tape,
        };
    }

    [Fact]
    public void A_written_replay_reads_back_frame_for_frame()
    {
        Replay run = ARun();
        Replay back = ReplayFile.Read(ReplayFile.Write(run));
        Assert.Equal((run.GameVersion, run.Level, run.Skin, run.Seed, run.Result), (back.GameVersion, back.Level, back.Skin, back.Seed, back.Result));
        Assert.Equal(run.Files, back.Files);
        Assert.Equal(run.Settings, back.Settings);
        Assert.Equal(s_Controls, back.Tape.Controls);
        Assert.Equal(run.Tape.Before, back.Tape.Before);
        Assert.Equal(run.Tape.Count, back.Tape.Count);
        for (int i = 0; i < run.Tape.Count; i++) Assert.Equal(run.Tape[i], back.Tape[i]);
    }

    [Fact]
    public void Every_truncation_and_every_flipped_byte_is_refused()
    {
        // Twelve frames keep the file short, since both loops read the file once for each of its
        // bytes.
        byte[] whole = ReplayFile.Write(ARun(12));
        for (int cut = 0; cut < whole.Length; cut++)
            Assert.Throws<ReplayFormatException>(() => ReplayFile.Read(whole.AsSpan(0, cut)));
        for (int i = 0; i < whole.Length; i++)
        {
            byte[] damaged = (byte[])whole.Clone();
            // Flipping one bit with XOR changes the byte whatever its value was, and the fresh
            // clone keeps the damage to that one byte.
            damaged[i] ^= 0x10;
            Assert.Throws<ReplayFormatException>(() => ReplayFile.Read(damaged));
        }
    }

    /// <summary>A file whose checksum is right but whose content is not: forged, or written by another version.</summary>
    [Theory]
    [InlineData("version", "format version 9")]
    [InlineData("frames", "more than a replay keeps")]
    [InlineData("header", "header cannot be read")]
    [InlineData("held", "holds a control the replay does not name")]
    [InlineData("delta", "impossible time")]
    [InlineData("tail", "bytes left over")]
    public void A_forged_replay_with_a_good_checksum_is_refused(string forgery, string expected)
    {
        // Cuts off the SHA-256 checksum, the last 32 bytes, so the body can be changed and signed
        // again below.
        byte[] body = ReplayFile.Write(ARun(4))[..^32];
        // The version takes bytes 4 and 5, the header length bytes 6 to 9, and the header starts
        // at 10. The frame count follows it: a header of 200 bytes puts the count at 210. A change
        // to this layout has to be made here too.
        int headerLength = BinaryPrimitives.ReadInt32LittleEndian(body.AsSpan(6));
        int framesAt = 10 + headerLength;
        switch (forgery)
        {
            case "version": BinaryPrimitives.WriteUInt16LittleEndian(body.AsSpan(4), 9); break;
            // The count promises far more frames than the file holds, and the expected message
            // shows that the limit refuses it, not the end of the data.
            case "frames": BinaryPrimitives.WriteInt32LittleEndian(body.AsSpan(framesAt), int.MaxValue); break;
            // Only the first header byte changes, so the header keeps its length and the offsets
            // stay right.
            case "header": body[10] = (byte)'['; break;
            // The frame before the first writes every field: flags, delta, clock, then the held bits.
            case "held": BinaryPrimitives.WriteUInt64LittleEndian(body.AsSpan(framesAt + 4 + 1 + 8), 1UL << 40); break;
            // NaN fails every comparison, so a check that only asks for too small or too large
            // would let it through.
            case "delta": BinaryPrimitives.WriteSingleLittleEndian(body.AsSpan(framesAt + 4 + 1), float.NaN); break;
            case "tail": body = [.. body, 0]; break;
        }
        // With a matching checksum the file gets past the damage check, and the check of the
        // content has to refuse it. The message compared below proves which check did.
        byte[] forged = [.. body, .. SHA256.HashData(body)];
        var e = Assert.Throws<ReplayFormatException>(() => ReplayFile.Read(forged));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Text_files_and_empty_files_are_not_replays()
    {
        Assert.Throws<ReplayFormatException>(() => ReplayFile.Read([]));
        Assert.Throws<ReplayFormatException>(() => ReplayFile.Read(Encoding.UTF8.GetBytes("0.5 down Right\n1.0 up Right\n")));
    }

    [Fact]
    public void A_tape_past_the_limit_is_marked_too_long_to_keep()
    {
        var tape = new InputTape(s_Controls, capacity: 16);
        // The loop adds one frame more than the limit. The last one is dropped and sets
        // Overflowed, while the count stays at the limit.
        for (int i = 0; i <= InputTape.MaximumFrames; i++) tape.Add(new TapeFrame { Delta = 1f / 60f });
        Assert.True(tape.Overflowed);
        Assert.Equal(InputTape.MaximumFrames, tape.Count);
    }
}

/// <summary>The kept replays: the newest five attempts and each level's fastest finish, whole after any cut-off save.</summary>
public sealed class ReplayStoreTests
{
    private static Replay Attempt(string level, bool finished, float time)
    {
        var tape = new InputTape(["Jump"]);
        tape.Add(new TapeFrame { Delta = 1f / 60f, RealTime = time });
        return new Replay
        {
            GameVersion = "1", Level = level, Skin = "Tovik", Seed = 1, Files = new Dictionary<string, string>(),
            Result = new ReplayResult(finished, 3, time, 0), Tape = tape,
        };
    }

    /// <summary>Data files that fail every write after a given number, as a kill in the middle of a save would.</summary>
    private sealed class FailingFiles(int writesAllowed) : IDataFiles
    {
        public MemoryDataFiles Inner { get; } = new();
        public int WritesAllowed { get; set; } = writesAllowed;
        public byte[]? Read(string name, int limit, out string? problem) => Inner.Read(name, limit, out problem);
        public void Write(string name, byte[] bytes)
        {
            // The count drops on each call and goes on below zero, so once a write has failed the
            // later ones fail too. With 2 allowed, the third write throws before it touches Inner.
            if (WritesAllowed-- <= 0) throw new IOException("killed");
            Inner.Write(name, bytes);
        }
        public string? SetAside(string name) => Inner.SetAside(name);
        public string Describe(string name) => name;
    }

    [Fact]
    public void The_last_five_attempts_are_kept_newest_first_and_none_of_them_makes_itself_the_best()
    {
        var files = new MemoryDataFiles();
        var store = new ReplayStore(files, new Logger(() => 0f));
        // Seven attempts go in, so 12 and 9 drop out. Last(1) is 7 and Last(5) is times[^5] = 30,
        // the unfinished one: an attempt is kept whether it finished or not.
        float[] times = [12f, 9f, 30f, 10f, 8.5f, 11f, 7f];
        foreach (float t in times) store.Keep(Attempt("W1L2", finished: t != 30f, t));
        for (int n = 1; n <= ReplayStore.KeptAttempts; n++) Assert.Equal(times[^n], store.Last(n)!.Result.Time);
        Assert.Null(store.Last(ReplayStore.KeptAttempts + 1));
        // The best is the finish's to save, beside the best time it goes with.
        Assert.Null(store.Best("W1L2"));
    }

    [Fact]
    public void A_save_cut_off_at_any_write_leaves_every_kept_replay_whole()
    {
        // Runs from no write at all to one more than the number of kept attempts, so the cut falls
        // at a different write of the save each time.
        for (int allowed = 0; allowed <= ReplayStore.KeptAttempts + 1; allowed++)
        {
            var files = new FailingFiles(int.MaxValue);
            var store = new ReplayStore(files, new Logger(() => 0f));
            // The times go 19, 18, 17, 16, 15, so 15 is the newest before the save that is cut
            // off.
            for (int i = 1; i <= 5; i++) store.Keep(Attempt("W1L3", true, 20f - i));
            files.WritesAllowed = allowed;
            // Keep must not let the IOException out, or the test would end here.
            store.Keep(Attempt("W1L3", true, 1f));
            float newest = store.Last(1)!.Result.Time;
            // Either the new attempt arrived (1) or the one before it is still the newest (15);
            // any other time means the order was broken.
            Assert.True(newest is 1f or 15f, $"cut after {allowed} writes: newest is {newest}");
            for (int n = 1; n <= ReplayStore.KeptAttempts; n++) Assert.NotNull(store.Last(n));
        }
    }

    [Fact]
    public void A_damaged_kept_replay_is_skipped_with_one_line()
    {
        var files = new MemoryDataFiles();
        var lines = new List<string>();
        var log = new Logger(() => 0f);
        log.AddSink(new ListSink(lines));
        var store = new ReplayStore(files, log);
        files.Write(ReplayStore.BestName("W2L1"), [1, 2, 3]);
        Assert.Null(store.Best("W2L1"));
        Assert.Single(lines, l => l.Contains("skipped", StringComparison.Ordinal));
        // A level name with a path in it gives null as well, without an exception.
        Assert.Null(store.Best("../W2L1"));
    }

    private sealed class ListSink(List<string> lines) : ILogSink
    {
        public void Write(LogEntry entry) => lines.Add(entry.Text);
    }
}
