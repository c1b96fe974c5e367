// Linked into every test project: the hostile-file table for any file a player can edit or share.
using System.Diagnostics;
using System.Text;

namespace Parkour.Tests.Shared;

/// <summary>
/// A file kind under attack. To plug in a new kind (settings, replays, a level of one's own), give its file
/// name, a good sample, and <see cref="Read"/>: open a folder holding the file the way the game does at start
/// and return the error lines logged. Give <see cref="Save"/> when the game writes the kind back, and say
/// whether a bad file is moved aside. Then: <c>foreach (var c in HostileFiles.Cases(kind)) HostileFiles.Check(kind, c);</c>
/// (or one xunit theory over <see cref="HostileFiles.Cases"/>). Nothing may throw, hang or write through a link;
/// a bad file costs at most one line; saves go on.
/// </summary>
internal sealed class HostileFileKind
{
    public required string FileName { get; init; }

    /// <summary>A whole, sound file of the kind.</summary>
    public required byte[] GoodSample { get; init; }

    /// <summary>Opens a folder as the game does and returns the error lines it logged. It must not throw.</summary>
    public required Func<string, IReadOnlyList<string>> Read { get; init; }

    /// <summary>Opens the folder, changes something and saves it; returns the error lines. Null when the game never writes the kind.</summary>
    public Func<string, IReadOnlyList<string>>? Save { get; init; }

    /// <summary>A bad file is moved aside ("NAME.corrupt-..."), so the next save has its name free.</summary>
    public bool SetsAsideBadFiles { get; init; } = true;

    /// <summary>What the kind reads past this many bytes is refused unread; the huge case goes past it.</summary>
    public int SizeLimit { get; init; } = 1 << 20;

    /// <summary>Cuts, flips and non-UTF-8 bytes tried at most at this many places each, spread evenly (every byte of a small file).</summary>
    public int PlacesPerFamily { get; init; } = 400;

    /// <summary>True for a JSON kind: its wrong-type and huge-number cases are made in its text.</summary>
    public bool IsJson { get; init; } = true;

    public override string ToString() => FileName;
}

/// <summary>One attack on a file kind: what lies at the file's name (or around it) when the game opens the folder.</summary>
/// <remarks>A save flushes to disk (tens of milliseconds): only some of the byte-level cases save after reading.</remarks>
internal sealed record HostileCase(string Name, Action<string, HostileFileKind> Arrange, bool ReadOnlyFolder = false, bool SavesAfter = true)
{
    public override string ToString() => Name;
}

internal static class HostileFiles
{
    /// <summary>Every case for the kind: truncation at every byte, flips, wrong types, huge values, non-UTF-8, things in its place.</summary>
    public static IEnumerable<HostileCase> Cases(HostileFileKind kind)
    {
        byte[] good = kind.GoodSample;
        // Every byte for a small sample; an even spread for a large one (or a slow reader).
        int step = Math.Max(1, (good.Length + kind.PlacesPerFamily - 1) / kind.PlacesPerFamily);
        for (int cut = 0; cut < good.Length; cut += step)
        {
            int n = cut;
            yield return Bytes($"cut at byte {n}", good[..n], n % (10 * step) == 0);
        }
        for (int i = 0; i < good.Length; i += step)
        {
            int n = i;
            bool save = n % (10 * step) == 0;
            yield return Bytes($"byte {n} flipped", With(good, n, (byte)(good[n] ^ 0x55)), save);
            yield return Bytes($"byte {n} not UTF-8", With(good, n, 0xFF), save);
        }
        if (kind.IsJson)
        {
            string text = Encoding.UTF8.GetString(good);
            int k = 0;
            foreach ((string what, string into) in JsonSwaps(text)) yield return Bytes(what, Encoding.UTF8.GetBytes(into), k++ % 4 == 0);
        }
        yield return Bytes("past the size limit", [.. good, .. new byte[kind.SizeLimit]]);
        yield return Bytes("empty", []);
        yield return new HostileCase("a folder in its place", (folder, k) => Directory.CreateDirectory(Path.Combine(folder, k.FileName)));
        yield return new HostileCase("a folder at its temporary name", (folder, k) =>
        {
            File.WriteAllBytes(Path.Combine(folder, k.FileName), k.GoodSample);
            Directory.CreateDirectory(Path.Combine(folder, k.FileName + ".tmp"));
        });
        if (!OperatingSystem.IsWindows())
            yield return new HostileCase("a FIFO in its place", (folder, k) => MakeFifo(Path.Combine(folder, k.FileName)));
        yield return new HostileCase("a link to a file of someone else's", (folder, k) =>
        {
            File.WriteAllText(Path.Combine(folder, "victim.txt"), "keep me");
            File.CreateSymbolicLink(Path.Combine(folder, k.FileName), Path.Combine(folder, "victim.txt"));
        });
        // A device read without end; one reached through a link is made by no one but the player.
        if (!OperatingSystem.IsWindows())
            yield return new HostileCase("a link to a device", (folder, k) => File.CreateSymbolicLink(Path.Combine(folder, k.FileName), "/dev/zero"));
        yield return new HostileCase("a link to nowhere", (folder, k) => File.CreateSymbolicLink(Path.Combine(folder, k.FileName), Path.Combine(folder, "gone")));
        if (!OperatingSystem.IsWindows())
            yield return new HostileCase("a read-only folder", (folder, k) => File.WriteAllBytes(Path.Combine(folder, k.FileName), k.GoodSample), ReadOnlyFolder: true);
    }

    /// <summary>Seeded random damage of the good sample (<see cref="JsonMutator"/>), a few at a time; a failing one names its seed.</summary>
    public static IEnumerable<HostileCase> Seeded(HostileFileKind kind, int count, int firstSeed = 0)
    {
        for (int seed = firstSeed; seed < firstSeed + count; seed++)
            yield return Bytes($"seed {seed}", JsonMutator.Mutate(kind.GoodSample, seed), seed % 10 == 0);
    }

    /// <summary>Arranges the case in a fresh folder, opens it as the game does, saves, and checks what the game promises.</summary>
    public static void Check(HostileFileKind kind, HostileCase c)
    {
        string folder = Directory.CreateTempSubdirectory("parkour-hostile-").FullName;
        try
        {
            c.Arrange(folder, kind);
            if (c.ReadOnlyFolder && !OperatingSystem.IsWindows()) File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            IReadOnlyList<string> errors = Timed(() => kind.Read(folder), c);
            Assert.True(errors.Count <= 1, $"{kind} {c}: {errors.Count} lines: {string.Join(" | ", errors)}");
            string path = Path.Combine(folder, kind.FileName);
            if (errors.Count == 1 && kind.SetsAsideBadFiles && !c.ReadOnlyFolder && !c.Name.StartsWith("a link", StringComparison.Ordinal))
                Assert.False(File.Exists(path) || Directory.Exists(path), $"{kind} {c}: the bad file was not moved aside");
            if (kind.Save != null && c.SavesAfter && !c.ReadOnlyFolder)
            {
                IReadOnlyList<string> saveErrors = Timed(() => kind.Save(folder), c);
                Assert.True(saveErrors.Count == 0, $"{kind} {c}: the save after it failed: {string.Join(" | ", saveErrors)}");
                Assert.True(Timed(() => kind.Read(folder), c).Count == 0, $"{kind} {c}: what was saved does not read back");
            }
            if (kind.Save != null && c.ReadOnlyFolder)
                Assert.True(Timed(() => kind.Save(folder), c).Count <= 1, $"{kind} {c}: a refused save is more than one line");
            string victim = Path.Combine(folder, "victim.txt");
            if (File.Exists(victim)) Assert.Equal("keep me", File.ReadAllText(victim));
        }
        finally
        {
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(folder, recursive: true);
        }
    }

    private static IReadOnlyList<string> Timed(Func<IReadOnlyList<string>> work, HostileCase c)
    {
        Task<IReadOnlyList<string>> run = Task.Run(work);
        Assert.True(run.Wait(TimeSpan.FromSeconds(10)), $"{c}: the game hangs");
        return run.Result;
    }

    private static HostileCase Bytes(string name, byte[] bytes, bool savesAfter = true)
        => new(name, (folder, k) => File.WriteAllBytes(Path.Combine(folder, k.FileName), bytes), SavesAfter: savesAfter);

    private static byte[] With(byte[] bytes, int at, byte value)
    {
        byte[] copy = (byte[])bytes.Clone();
        copy[at] = value;
        return copy;
    }

    /// <summary>Each value of the text in turn given as another type, or as a number no field can hold.</summary>
    private static IEnumerable<(string, string)> JsonSwaps(string text)
    {
        string[] into = ["\"x\"", "1", "-1", "1e400", "-2147483649", "2147483648", "true", "null", "[]", "{}", "\"\\ud800\""];
        var values = new List<(int start, int length)>();
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (ch == '"')
            {
                int end = i + 1;
                while (end < text.Length && text[end] != '"') end += text[end] == '\\' ? 2 : 1;
                values.Add((i, end - i + 1));
                i = end;
            }
            else if (char.IsDigit(ch) || ch == '-' || ch is 't' or 'f' or 'n')
            {
                int end = i;
                while (end < text.Length && (char.IsLetterOrDigit(text[end]) || text[end] is '-' or '+' or '.')) end++;
                values.Add((i, end - i));
                i = end - 1;
            }
        }
        foreach ((int start, int length) in values)
        {
            // A key stays a text (else the case is only bad JSON): keys get the odd texts.
            bool isKey = text[start] == '"' && text[(start + length)..].TrimStart().StartsWith(':');
            foreach (string swap in isKey ? ["\"\\ud800\"", "\"\\u0000\"", "\"\"", "\"../x\""] : into)
                yield return ($"'{text.Substring(start, Math.Min(length, 20))}' at {start} as {swap}", text[..start] + swap + text[(start + length)..]);
        }
    }

    private static void MakeFifo(string path)
    {
        using Process mk = Process.Start("mkfifo", path);
        mk.WaitForExit();
    }
}
