using System.Globalization;
using System.Text;

namespace Parkour.Engine.Storage;

/// <summary>
/// Writes a <see cref="SaveUnit"/> into a folder so that a kill at any moment leaves all of the old files or all
/// of the new. Each new file is first written whole beside its target ("NAME.next"); then one small journal
/// naming them all is written (atomically: this is the moment the unit counts as saved); then the files are
/// moved into place and the journal removed. Opening the folder finishes a unit whose journal is there and
/// drops the staged files of one that never got its journal. The targets keep their own names and formats,
/// so a folder from before the journal reads as it always did.
/// </summary>
public sealed class SaveJournal(string folder)
{
    public const string JournalName = "save-unit.journal";
    public const string StagedSuffix = ".next";
    private const string Header = "parkour save unit 1";
    private const int MaximumJournalBytes = 1 << 16;

    public string Folder { get; } = folder;

    /// <summary>Called before every step that touches the disk, naming it: tests cut a save short there.</summary>
    public Action<string>? BeforeStep { get; init; }

    private string PathOf(string name) => Path.Combine(Folder, name);

    /// <summary>Saves the unit; an IO failure is thrown, and then the old files are what the folder holds.</summary>
    public void Write(SaveUnit unit)
    {
        if (unit.IsEmpty) return;
        Directory.CreateDirectory(Folder);
        Recover();
        var journal = new StringBuilder(Header).Append('\n');
        foreach (SaveUnit.Entry entry in unit.Entries)
        {
            if (entry.Bytes == null)
            {
                journal.Append("remove ").Append(entry.Name).Append('\n');
                continue;
            }
            Step("stage " + entry.Name);
            Directory.CreateDirectory(Path.GetDirectoryName(PathOf(entry.Name))!);
            WriteStaged(PathOf(entry.Name + StagedSuffix), entry.Bytes);
            journal.Append("write ").Append(entry.Bytes.Length.ToString(CultureInfo.InvariantCulture))
                .Append(' ').Append(Checksum(entry.Bytes).ToString("x8", CultureInfo.InvariantCulture))
                .Append(' ').Append(entry.Name).Append('\n');
        }
        string text = journal.ToString();
        text += "end " + Checksum(Encoding.UTF8.GetBytes(text)).ToString("x8", CultureInfo.InvariantCulture) + "\n";
        Step("commit");
        AtomicFile.Write(PathOf(JournalName), Encoding.UTF8.GetBytes(text));
        Apply(Parse(text)!);
    }

    /// <summary>
    /// Finishes a unit that was saved but not yet moved into place, or drops the staged files of one that was
    /// cut short before it was saved. Cheap when there is nothing to do: called before every read.
    /// </summary>
    public void Recover()
    {
        string journalPath = PathOf(JournalName);
        AtomicFile.DiscardUnfinishedSave(journalPath);
        if (File.Exists(journalPath) || Directory.Exists(journalPath))
        {
            byte[]? bytes = AtomicFile.TryRead(journalPath, MaximumJournalBytes, out _);
            List<(string Name, int Length, uint Sum)?>? entries = null;
            if (bytes != null && AtomicFile.Utf8Text(bytes) is { } text) entries = Parse(Encoding.UTF8.GetString(text.Span));
            if (entries != null)
            {
                Apply(entries);
                return;
            }
            // Not one we wrote whole (our own is written atomically): what it names cannot be trusted.
            AtomicFile.SetAside(journalPath);
        }
        DropStaged();
    }

    private void Apply(List<(string Name, int Length, uint Sum)?> entries)
    {
        foreach ((string Name, int Length, uint Sum)? entry in entries)
        {
            if (entry is not { } e) continue;
            string target = PathOf(e.Name);
            string staged = target + StagedSuffix;
            Step("place " + e.Name);
            if (e.Length < 0)
            {
                if (Directory.Exists(target)) AtomicFile.SetAside(target);
                else AtomicFile.TryDelete(target);
                continue;
            }
            // Gone already: a recovery cut short after moving it.
            if (!File.Exists(staged)) continue;
            // Not what the journal names (edited by hand): the target stays as it is.
            if (!Holds(staged, e.Length, e.Sum))
            {
                AtomicFile.TryDelete(staged);
                continue;
            }
            if (Directory.Exists(target)) AtomicFile.SetAside(target);
            File.Move(staged, target, overwrite: true);
        }
        Step("close");
        File.Delete(PathOf(JournalName));
    }

    private static bool Holds(string path, int length, uint sum)
    {
        byte[]? bytes = AtomicFile.TryRead(path, Math.Max(length, 1), out _);
        return bytes != null ? bytes.Length == length && Checksum(bytes) == sum : length == 0;
    }

    private void DropStaged()
    {
        if (!Directory.Exists(Folder)) return;
        foreach (string staged in Directory.EnumerateFiles(Folder, "*" + StagedSuffix)) AtomicFile.TryDelete(staged);
        // A unit may hold a file of a folder of the data folder (a best replay).
        foreach (string inner in Directory.EnumerateDirectories(Folder))
            foreach (string staged in Directory.EnumerateFiles(inner, "*" + StagedSuffix)) AtomicFile.TryDelete(staged);
    }

    private static void WriteStaged(string path, byte[] bytes)
    {
        if (Directory.Exists(path) && AtomicFile.SetAside(path) == null)
            throw new IOException($"'{path}' is a folder in the way of the save and could not be moved aside");
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(bytes, 0, bytes.Length);
        stream.Flush(flushToDisk: true);
    }

    /// <summary>The journal's entries (a removal has length -1; a line it cannot use, null); null when it is not a whole journal.</summary>
    private List<(string Name, int Length, uint Sum)?>? Parse(string text)
    {
        string[] lines = text.Split('\n');
        if (lines.Length < 3 || lines[0] != Header || lines[^1] != "") return null;
        string last = lines[^2];
        string body = string.Join('\n', lines[..^2]) + "\n";
        if (!last.StartsWith("end ", StringComparison.Ordinal)
            || !uint.TryParse(last.AsSpan(4), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint sum)
            || sum != Checksum(Encoding.UTF8.GetBytes(body)))
            return null;
        var entries = new List<(string, int, uint)?>();
        foreach (string line in lines[1..^2])
        {
            string[] parts = line.Split(' ', 4);
            if (parts is ["remove", string removed] && IsPlainName(removed)) entries.Add((removed, -1, 0u));
            else if (parts is ["write", string length, string hash, string name] && IsPlainName(name)
                && int.TryParse(length, NumberStyles.None, CultureInfo.InvariantCulture, out int n)
                && uint.TryParse(hash, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint h))
                entries.Add((name, n, h));
            else return null;
        }
        return entries;
    }

    /// <summary>
    /// A file of the data folder, or of one folder in it ("replays/best-W1L2.replay"): plain parts that never climb
    /// out of the folder.
    /// </summary>
    public static bool IsPlainName(string name)
    {
        string[] parts = name.Split('/');
        if (parts.Length > 2) return false;
        foreach (string part in parts)
            if (part.Length == 0 || part.IndexOfAny(['\\', '\0', ':']) >= 0 || part.StartsWith('.')) return false;
        return true;
    }

    private void Step(string what) => BeforeStep?.Invoke(what);

    // FNV-1a: tells a torn or edited journal from the one we wrote.
    private static uint Checksum(ReadOnlySpan<byte> bytes)
    {
        uint h = 2166136261;
        foreach (byte b in bytes) h = (h ^ b) * 16777619;
        return h;
    }
}
