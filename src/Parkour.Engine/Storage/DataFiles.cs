namespace Parkour.Engine.Storage;

/// <summary>
/// Named files of the player's own (best times, recorded runs) beside the preferences, each saved whole.
/// Names are plain file names: no folders, nothing that climbs out of the data folder.
/// </summary>
public interface IDataFiles
{
    /// <summary>The file's bytes; null when there is none, or (with the problem) when it cannot be read.</summary>
    byte[]? Read(string name, int limit, out string? problem);

    /// <summary>Saves the file whole, or leaves the old one; an IO failure is thrown.</summary>
    void Write(string name, byte[] bytes);

    /// <summary>
    /// Saves every file of the unit as one (see <see cref="SaveUnit"/>), or leaves the old ones; an IO failure is
    /// thrown. Files on disk do it through a journal; this plain default (files one by one, removals left
    /// undone) only suits stand-ins that no kill can cut.
    /// </summary>
    void WriteTogether(SaveUnit unit)
    {
        foreach (SaveUnit.Entry entry in unit.Entries)
            if (entry.Bytes != null) Write(entry.Name, entry.Bytes);
    }

    /// <summary>Moves an unreadable file aside; where it went, or null.</summary>
    string? SetAside(string name);

    /// <summary>Where the file is, for log lines.</summary>
    string Describe(string name);
}

/// <summary>Data files in a folder on disk, written through <see cref="AtomicFile"/>.</summary>
public sealed class FolderDataFiles(string folder) : IDataFiles
{
    public string Folder { get; } = folder;

    /// <summary>Saves units of files in this folder; its step hook lets tests cut a save short.</summary>
    public SaveJournal Journal { get; init; } = new(folder);

    public string PathOf(string name)
    {
        if (!SaveJournal.IsPlainName(name))
            throw new ArgumentException($"'{name}' is not a plain file name", nameof(name));
        return Path.Combine(Folder, name);
    }

    public byte[]? Read(string name, int limit, out string? problem)
    {
        string path = PathOf(name);
        Journal.Recover();
        AtomicFile.DiscardUnfinishedSave(path);
        return AtomicFile.TryRead(path, limit, out problem);
    }

    public void Write(string name, byte[] bytes) => AtomicFile.Write(PathOf(name), bytes);

    public void WriteTogether(SaveUnit unit)
    {
        foreach (SaveUnit.Entry entry in unit.Entries) PathOf(entry.Name);
        Journal.Write(unit);
    }

    /// <summary>Whether a file of the given folder is one of these.</summary>
    public bool IsFolder(string folder)
        => string.Equals(Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar),
            Path.GetFullPath(Folder).TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal);

    public string? SetAside(string name) => AtomicFile.SetAside(PathOf(name));

    public string Describe(string name) => PathOf(name);
}

/// <summary>Data files held in memory: for tests and runs that must not touch the disk.</summary>
public sealed class MemoryDataFiles : IDataFiles
{
    private readonly Dictionary<string, byte[]> m_Files = new(StringComparer.Ordinal);

    public int WriteCount { get; private set; }

    public byte[]? Read(string name, int limit, out string? problem)
    {
        problem = null;
        if (!m_Files.TryGetValue(name, out byte[]? bytes)) return null;
        if (bytes.Length <= limit) return (byte[])bytes.Clone();
        problem = $"too large ({bytes.Length} bytes)";
        return null;
    }

    public void Write(string name, byte[] bytes)
    {
        m_Files[name] = (byte[])bytes.Clone();
        WriteCount++;
    }

    public void WriteTogether(SaveUnit unit)
    {
        foreach (SaveUnit.Entry entry in unit.Entries)
        {
            if (entry.Bytes != null) Write(entry.Name, entry.Bytes);
            else m_Files.Remove(entry.Name);
        }
    }

    public string? SetAside(string name)
    {
        if (!m_Files.Remove(name, out byte[]? bytes)) return null;
        m_Files[name + ".corrupt"] = bytes;
        return name + ".corrupt";
    }

    public string Describe(string name) => name;

    public bool Contains(string name) => m_Files.ContainsKey(name);
}
