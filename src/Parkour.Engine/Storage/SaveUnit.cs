namespace Parkour.Engine.Storage;

/// <summary>
/// Files saved as one: the finish's new best score, best time and recorded run. Once written through
/// <see cref="IDataFiles.WriteTogether"/>, a kill at any moment leaves all of the old files or all of the new.
/// </summary>
public sealed class SaveUnit
{
    /// <summary>One file of the unit: its new bytes, or null when the unit removes it.</summary>
    public readonly record struct Entry(string Name, byte[]? Bytes);

    private readonly List<Entry> m_Entries = new();
    private readonly List<Action> m_OnSaved = new();

    public IReadOnlyList<Entry> Entries => m_Entries;

    public bool IsEmpty => m_Entries.Count == 0;

    /// <summary>Adds a file; <paramref name="saved"/> runs once the whole unit is on disk.</summary>
    public void Write(string name, byte[] bytes, Action? saved = null)
    {
        Put(new Entry(name, bytes));
        if (saved != null) m_OnSaved.Add(saved);
    }

    /// <summary>Removes a file with the unit (a recording that no longer matches the best time).</summary>
    public void Remove(string name) => Put(new Entry(name, null));

    /// <summary>Also runs once the whole unit is on disk.</summary>
    public void OnSaved(Action saved) => m_OnSaved.Add(saved);

    // A file named twice keeps its last bytes: one file, one entry.
    private void Put(Entry entry)
    {
        int i = m_Entries.FindIndex(e => e.Name == entry.Name);
        if (i >= 0) m_Entries[i] = entry;
        else m_Entries.Add(entry);
    }

    /// <summary>Tells everyone waiting that the unit is saved.</summary>
    public void Saved()
    {
        foreach (Action saved in m_OnSaved) saved();
    }
}

/// <summary>A store with its own file (the preferences) that can join a unit of saves in the same folder.</summary>
public interface IJoinsSaveUnit
{
    /// <summary>Adds the store's unsaved changes to the unit when its file lives among <paramref name="files"/>; false when it cannot join.</summary>
    bool JoinUnit(SaveUnit unit, IDataFiles files);
}
