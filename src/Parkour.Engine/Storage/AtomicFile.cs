using System.Globalization;

namespace Parkour.Engine.Storage;

/// <summary>
/// Whole-file saves that a kill cannot tear: the bytes go to a temporary file beside the target, are flushed
/// to disk, and the temporary file is renamed over the target. A reader sees the old file or the new one.
/// </summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";

    public static string TempPathOf(string path) => path + TempSuffix;

    /// <summary>Writes the file whole or leaves the old one; IO failures are thrown to the caller.</summary>
    public static void Write(string path, byte[] bytes)
    {
        string? folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        string temp = TempPathOf(path);
        // Something else at the temporary name (a folder a player made, say) would block every save for good.
        if (Directory.Exists(temp) && SetAside(temp) == null)
            throw new IOException($"'{temp}' is a folder in the way of the save and could not be moved aside");
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes, 0, bytes.Length);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>
    /// A temporary file is only ever the unfinished half of a save that was cut short: the file beside it is
    /// still the last one saved whole. Called before reading.
    /// </summary>
    public static void DiscardUnfinishedSave(string path) => TryDelete(TempPathOf(path));

    /// <summary>The file's bytes, or null when it holds more than the limit (it may be growing as we read).</summary>
    public static byte[]? ReadAtMost(string path, int limit)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        var buffer = new byte[Math.Min(limit + 1L, Math.Max(stream.Length + 1, 1))];
        int filled = 0;
        while (true)
        {
            if (filled == buffer.Length)
            {
                if (buffer.Length > limit) return null;
                Array.Resize(ref buffer, (int)Math.Min(limit + 1L, buffer.Length * 2L));
            }
            int read = stream.Read(buffer, filled, buffer.Length - filled);
            if (read == 0) break;
            filled += read;
        }
        return filled > limit ? null : buffer[..filled];
    }

    /// <summary>
    /// Reads a regular, non-empty file of at most <paramref name="limit"/> bytes. Null with no problem when
    /// there is no file; null with the problem when there is one that cannot be read.
    /// </summary>
    public static byte[]? TryRead(string path, int limit, out string? problem)
    {
        problem = null;
        if (Directory.Exists(path))
        {
            problem = "a folder, not a file";
            return null;
        }
        if (!File.Exists(path)) return null;
        try
        {
            // Never opened unless it is a regular file with something in it: opening a FIFO waits for a
            // writer for ever, and a device reads without end. Those report no length.
            long length = new FileInfo(path).Length;
            if (length == 0) problem = "empty, or not a regular file";
            else if (length > limit) problem = $"too large ({length} bytes)";
            else
            {
                byte[]? bytes = ReadAtMost(path, limit);
                if (bytes != null) return bytes;
                problem = "too large";
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        return null;
    }

    /// <summary>Moves an unreadable file out of the way under a dated name; the new name, or null if it could not move.</summary>
    public static string? SetAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++) target = $"{path}.corrupt-{stamp}-{n}";
        try
        {
            if (Directory.Exists(path)) Directory.Move(path, target);
            else File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Text a store reads: UTF-8, with a byte-order mark some editors write skipped; null when it is not UTF-8.</summary>
    public static ReadOnlyMemory<byte>? Utf8Text(byte[] bytes)
    {
        ReadOnlyMemory<byte> text = bytes;
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) text = text[3..];
        return System.Text.Unicode.Utf8.IsValid(text.Span) ? text : null;
    }

    public static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
