/*
 * Turns a Replay into bytes and back, with Write and Read as mirror images: whatever one puts in,
 * the other takes out in the same order. Write lays down the fixed fields and header, then passes
 * each frame through WriteFrame, and hashes the result last. Read checks size, mark and hash
 * before it parses anything, then walks the body with one SpanReader. Both sides carry a
 * "previous" frame from call to call, starting from an all-zero one, so frames can only be decoded
 * in order from the first. Bad content surfaces as ReplayFormatException.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text.Json;

namespace Parkour.Game.GameFlow.Replays;

/// <summary>A replay file that cannot be read; the message says what is wrong with it.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);

/// <summary>
/// The replay file: "PKRP", the format version, a JSON header (what the attempt was played on and how it ended),
/// the frames of input, each written as what changed since the frame before, and a SHA-256 of everything before
/// it, so a torn, damaged or edited file is refused whole, never half played.
/// </summary>
public static class ReplayFile
{
    /// <summary>
    /// Read accepts this number only, so a change to the header's or the frames' layout needs a new
    /// one.
    /// </summary>
    public const ushort FormatVersion = 1;
    private static readonly byte[] s_Magic = "PKRP"u8.ToArray();
    /// <summary>
    /// The length of a SHA-256 digest; Read cuts this many bytes off the end.
    /// </summary>
    private const int HashBytes = 32;
    private const int MaximumHeaderBytes = 256 * 1024;
    private const int MaximumFiles = 4096;

    // Flags of a frame: what it writes because it changed.
    private const byte DeltaChanged = 1, TimeJumped = 2, HeldChanged = 4, PadChanged = 8;

    /// <summary>Far above the longest tape's size; a file past it is refused before it is read.</summary>
    public const int MaximumFileBytes = 8 + MaximumHeaderBytes + InputTape.MaximumFrames * 40 + 1024;

    /// <summary>
    /// The tape's Before frame goes out first and is not part of the frame count, so a tape of 100
    /// frames holds 101 frame records.
    /// </summary>
    public static byte[] Write(Replay replay)
    {
        using var stream = new MemoryStream();
        stream.Write(s_Magic);
        WriteUInt16(stream, FormatVersion);
        byte[] header = Header(replay);
        WriteInt32(stream, header.Length);
        stream.Write(header);
        InputTape tape = replay.Tape;
        WriteInt32(stream, tape.Count);
        TapeFrame previous = default;
        // Written whole against an all-zero frame: with the pad at rest that is 17 bytes (flags 1,
        // delta 4, clock 4, held bits 8).
        WriteFrame(stream, tape.Before, ref previous, whole: true);
        for (int i = 0; i < tape.Count; i++) WriteFrame(stream, tape[i], ref previous, whole: false);
        // Taken before the hash is appended, so the hash covers the mark, version, header and
        // frames but not itself.
        byte[] body = stream.ToArray();
        stream.Write(SHA256.HashData(body));
        return stream.ToArray();
    }

    public static Replay Read(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length > MaximumFileBytes) throw new ReplayFormatException($"{bytes.Length} bytes, larger than any replay");
        // The shortest length let through is 4 + 2 + 4 + 32 = 42 bytes, which keeps the slices
        // below within the span. The length is tested first because slicing off the mark would
        // throw on a shorter span.
        if (bytes.Length < s_Magic.Length + 2 + 4 + HashBytes || !bytes[..s_Magic.Length].SequenceEqual(s_Magic))
            throw new ReplayFormatException("not a replay file");
        ReadOnlySpan<byte> body = bytes[..^HashBytes];
        if (!SHA256.HashData(body).AsSpan().SequenceEqual(bytes[^HashBytes..]))
            throw new ReplayFormatException("damaged: its checksum does not match its content");
        // The reader sees the body without mark or hash, so its end is the end of the last frame.
        var reader = new SpanReader(body[s_Magic.Length..]);
        ushort version = reader.UInt16();
        if (version != FormatVersion) throw new ReplayFormatException($"format version {version}; this game reads version {FormatVersion}");
        int headerLength = reader.Int32();
        if (headerLength <= 0 || headerLength > MaximumHeaderBytes) throw new ReplayFormatException("its header has an impossible length");
        HeaderFields h = ParseHeader(reader.Bytes(headerLength));
        int count = reader.Int32();
        // Checked before the tape is allocated. Within this limit Add takes every frame, so a tape
        // read back is never marked as overflowed.
        if (count < 0 || count > InputTape.MaximumFrames) throw new ReplayFormatException($"{count} frames, more than a replay keeps");
        var tape = new InputTape(h.Controls, Math.Max(count, 1));
        TapeFrame previous = default;
        // Must come before the loop: it fills "previous", which the first real frame is decoded
        // against.
        tape.Before = ReadFrame(ref reader, ref previous, h.Controls.Count);
        for (int i = 0; i < count; i++) tape.Add(ReadFrame(ref reader, ref previous, h.Controls.Count));
        if (!reader.AtEnd) throw new ReplayFormatException("bytes left over after its last frame");
        return new Replay
        {
            GameVersion = h.Game, Level = h.Level, Skin = h.Skin, Seed = h.Seed, Files = h.Files, Settings = h.Settings,
            Result = h.Result, Tape = tape,
        };
    }

    // ---- header ----

    private sealed record HeaderFields(string Game, string Level, string Skin, int Seed, IReadOnlyDictionary<string, string> Files,
        string? Settings, ReplayResult Result, IReadOnlyList<string> Controls);

    private static byte[] Header(Replay r)
    {
        using var stream = new MemoryStream();
        // The writer buffers its output; closing this block flushes it into the stream before
        // ToArray reads it.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = false }))
        {
            w.WriteStartObject();
            w.WriteString("game", r.GameVersion);
            w.WriteString("level", r.Level);
            w.WriteString("skin", r.Skin);
            w.WriteNumber("seed", r.Seed);
            w.WriteStartObject("files");
            // Sorted by ordinal path, so the same set of files gives the same bytes whatever order
            // the dictionary yields.
            foreach ((string file, string hash) in r.Files.OrderBy(f => f.Key, StringComparer.Ordinal)) w.WriteString(file, hash);
            w.WriteEndObject();
            if (r.Settings != null)
            {
                w.WritePropertyName("settings");
                using JsonDocument settings = JsonDocument.Parse(r.Settings);
                // Embedded as JSON, not as a quoted string; ParseHeader takes the object's raw
                // text back out.
                settings.RootElement.WriteTo(w);
            }
            w.WriteStartObject("result");
            w.WriteBoolean("finished", r.Result.Finished);
            w.WriteNumber("score", r.Result.Score);
            w.WriteNumber("time", r.Result.Time);
            w.WriteNumber("deaths", r.Result.Deaths);
            w.WriteEndObject();
            w.WriteStartArray("controls");
            // The order matters: a control's position here is its bit number in each frame's Held.
            foreach (string c in r.Tape.Controls) w.WriteStringValue(c);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return stream.ToArray();
    }

    private static HeaderFields ParseHeader(ReadOnlySpan<byte> json)
    {
        try
        {
            // Nesting deeper than 16 levels, settings included, makes the parser throw a
            // JsonException, which the catch below turns into a format error.
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = 16 });
            using JsonDocument doc = JsonDocument.ParseValue(ref reader);
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new ReplayFormatException("its header is not an object");
            var files = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (JsonProperty f in Member(root, "files", JsonValueKind.Object).EnumerateObject())
            {
                // Tested before the insert, so 4096 different paths pass and one more is refused.
                // A repeated path overwrites its earlier hash and adds nothing to the count.
                if (files.Count >= MaximumFiles) throw new ReplayFormatException("its header names too many files");
                files[f.Name] = f.Value.ValueKind == JsonValueKind.String ? f.Value.GetString()! : throw new ReplayFormatException($"the hash of '{f.Name}' is not text");
            }
            JsonElement result = Member(root, "result", JsonValueKind.Object);
            var controls = new List<string>();
            foreach (JsonElement c in Member(root, "controls", JsonValueKind.Array).EnumerateArray())
            {
                if (controls.Count >= InputTape.MaximumControls) throw new ReplayFormatException($"more than {InputTape.MaximumControls} controls");
                controls.Add(c.ValueKind == JsonValueKind.String ? c.GetString()! : throw new ReplayFormatException("a control name is not text"));
            }
            float time = Member(result, "time", JsonValueKind.Number).GetSingle();
            // A number too large for a float can be parsed as infinity without an exception, so it
            // is caught here.
            if (!float.IsFinite(time)) throw new ReplayFormatException("its result's time is not a number");
            // Everything is copied out as strings and numbers here, because the document is
            // disposed on return. Settings that are absent or not an object become null.
            return new HeaderFields(
                Text(root, "game"), Text(root, "level"), Text(root, "skin"),
                Member(root, "seed", JsonValueKind.Number).GetInt32(),
                files,
                root.TryGetProperty("settings", out JsonElement s) && s.ValueKind == JsonValueKind.Object ? s.GetRawText() : null,
                new ReplayResult(Member(result, "finished", JsonValueKind.True, JsonValueKind.False).GetBoolean(),
                    Member(result, "score", JsonValueKind.Number).GetInt32(), time, Member(result, "deaths", JsonValueKind.Number).GetInt32()),
                controls);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            // Reached by wrong JSON and by numbers that do not fit, such as a seed of 1.5. The
            // ReplayFormatExceptions thrown above are not in the filter and keep their own
            // message.
            throw new ReplayFormatException($"its header cannot be read: {e.Message}");
        }
    }

    /// <summary>
    /// A missing member and one of the wrong kind fail alike. Several kinds can be allowed because
    /// JSON true and false are separate kinds, as "finished" needs.
    /// </summary>
    private static JsonElement Member(JsonElement parent, string name, params JsonValueKind[] kinds)
    {
        if (!parent.TryGetProperty(name, out JsonElement v) || Array.IndexOf(kinds, v.ValueKind) < 0)
            throw new ReplayFormatException($"its header has no valid \"{name}\"");
        return v;
    }

    private static string Text(JsonElement parent, string name)
    {
        string s = Member(parent, name, JsonValueKind.String).GetString()!;
        if (s.Length == 0 || s.Length > 256) throw new ReplayFormatException($"its header's \"{name}\" is empty or too long");
        return s;
    }

    // ---- frames ----

    private static void WriteFrame(Stream s, in TapeFrame f, ref TapeFrame previous, bool whole)
    {
        byte flags = 0;
        if (whole || f.Delta != previous.Delta) flags |= DeltaChanged;
        // The clock is expected to advance by this frame's own delta. From 10 with a delta of 0.5,
        // a clock of 10.5 is left out and ReadFrame repeats the same sum; 12 is written out. The
        // comparison is exact, so even a rounding difference is stored.
        if (whole || f.RealTime != previous.RealTime + f.Delta) flags |= TimeJumped;
        if (whole || f.Held != previous.Held) flags |= HeldChanged;
        byte padMask = 0;
        // One bit per axis: if only axes 0 and 2 changed, the mask is 1 + 4 = 5 and two floats
        // follow it.
        for (int a = 0; a < InputTape.PadAxes; a++)
            if (f.Pad[a] != previous.Pad[a] || (whole && f.Pad[a] != 0f)) padMask |= (byte)(1 << a);
        if (padMask != 0) flags |= PadChanged;
        // A frame that changed nothing and whose clock ran on as expected is this single byte.
        s.WriteByte(flags);
        if ((flags & DeltaChanged) != 0) WriteSingle(s, f.Delta);
        if ((flags & TimeJumped) != 0) WriteSingle(s, f.RealTime);
        if ((flags & HeldChanged) != 0) WriteUInt64(s, f.Held);
        if ((flags & PadChanged) != 0)
        {
            s.WriteByte(padMask);
            for (int a = 0; a < InputTape.PadAxes; a++)
                if ((padMask & (1 << a)) != 0) WriteSingle(s, f.Pad[a]);
        }
        previous = f;
    }

    private static TapeFrame ReadFrame(ref SpanReader r, ref TapeFrame previous, int controls)
    {
        byte flags = r.Byte();
        if ((flags & ~(DeltaChanged | TimeJumped | HeldChanged | PadChanged)) != 0) throw new ReplayFormatException("a frame has unknown flags");
        // Starts as a copy of the frame before, so each field or pad axis without a flag keeps its
        // last value.
        TapeFrame f = previous;
        if ((flags & DeltaChanged) != 0) f.Delta = r.Single();
        // Put as a negated range so that NaN, which fails every comparison, is refused too.
        if (!(f.Delta >= 0f && f.Delta <= 1f)) throw new ReplayFormatException("a frame lasts an impossible time");
        // Needs f.Delta settled first, since an unwritten clock is derived from it.
        f.RealTime = (flags & TimeJumped) != 0 ? r.Single() : previous.RealTime + f.Delta;
        if (!float.IsFinite(f.RealTime) || f.RealTime < 0f) throw new ReplayFormatException("a frame has an impossible clock");
        if ((flags & HeldChanged) != 0) f.Held = r.UInt64();
        // With 3 controls only bits 0 to 2 may be set: Held = 8 shifted by 3 leaves 1 and is
        // refused. 64 controls use every bit, and C# would treat a shift by 64 as a shift by 0,
        // hence the test before it.
        if (controls < 64 && (f.Held >> controls) != 0) throw new ReplayFormatException("a frame holds a control the replay does not name");
        if ((flags & PadChanged) != 0)
        {
            byte mask = r.Byte();
            if (mask >> InputTape.PadAxes != 0) throw new ReplayFormatException("a frame names an unknown pad axis");
            for (int a = 0; a < InputTape.PadAxes; a++)
                if ((mask & (1 << a)) != 0)
                {
                    float v = r.Single();
                    // Negated for the same reason as the delta: NaN does not pass.
                    if (!(v >= -1f && v <= 1f)) throw new ReplayFormatException("a pad axis is out of range");
                    f.Pad[a] = v;
                }
        }
        previous = f;
        return f;
    }

    /// <summary>
    /// These helpers fix the byte order as little-endian whatever the machine, matching the
    /// SpanReader methods below.
    /// </summary>
    private static void WriteUInt16(Stream s, ushort v) { Span<byte> b = stackalloc byte[2]; BinaryPrimitives.WriteUInt16LittleEndian(b, v); s.Write(b); }
    private static void WriteInt32(Stream s, int v) { Span<byte> b = stackalloc byte[4]; BinaryPrimitives.WriteInt32LittleEndian(b, v); s.Write(b); }
    private static void WriteUInt64(Stream s, ulong v) { Span<byte> b = stackalloc byte[8]; BinaryPrimitives.WriteUInt64LittleEndian(b, v); s.Write(b); }
    private static void WriteSingle(Stream s, float v) { Span<byte> b = stackalloc byte[4]; BinaryPrimitives.WriteSingleLittleEndian(b, v); s.Write(b); }

    /// <summary>Reads little-endian values off a span; running past its end is the file's fault.</summary>
    private ref struct SpanReader(ReadOnlySpan<byte> bytes)
    {
        private readonly ReadOnlySpan<byte> m_Bytes = bytes;
        /// <summary>
        /// The position lives in the struct itself, so the reader is passed by ref; a copy would
        /// advance without its caller noticing.
        /// </summary>
        private int m_At;

        public readonly bool AtEnd => m_At == m_Bytes.Length;

        /// <summary>
        /// The other reads go through here, so this one bounds check covers them. It returns a view
        /// into the file's bytes, not a copy, and moves on only when all n bytes are there.
        /// </summary>
        public ReadOnlySpan<byte> Bytes(int n)
        {
            if (n < 0 || m_At + n > m_Bytes.Length) throw new ReplayFormatException("cut short");
            ReadOnlySpan<byte> s = m_Bytes.Slice(m_At, n);
            m_At += n;
            return s;
        }

        public byte Byte() => Bytes(1)[0];
        public ushort UInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Bytes(2));
        public int Int32() => BinaryPrimitives.ReadInt32LittleEndian(Bytes(4));
        public ulong UInt64() => BinaryPrimitives.ReadUInt64LittleEndian(Bytes(8));
        public float Single() => BinaryPrimitives.ReadSingleLittleEndian(Bytes(4));
    }
}
