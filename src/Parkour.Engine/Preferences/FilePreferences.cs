using System.Text;
using System.Text.Json;
using Parkour.Engine.Logging;
using Parkour.Engine.Storage;

namespace Parkour.Engine.Preferences;

/// <summary>
/// Integer preferences kept in a JSON file (prefs.json) in the player's data folder. A save writes a
/// temporary file, flushes it to disk and renames it over the store, so a kill at any moment leaves
/// either the old store or the new one. A store that cannot be read is kept aside, reported once, and
/// play goes on with defaults.
/// </summary>
public sealed class FilePreferences : IPreferences, IJoinsSaveUnit
{
    public const string FileName = "prefs.json";
    public const string TempSuffix = AtomicFile.TempSuffix;

    /// <summary>A store holds a few hundred small numbers; anything near this size is not one.</summary>
    public const int MaximumStoreBytes = 1 << 20;

    private static readonly UTF8Encoding s_StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly SortedDictionary<string, int> m_Values = new(StringComparer.Ordinal);
    private readonly Logger m_Log;
    private bool m_Dirty;
    private bool m_SaveFailureReported;

    /// <param name="folder">The folder holding the store; null for the player's data folder.</param>
    public FilePreferences(string? folder, Logger log)
    {
        m_Log = log;
        Folder = folder ?? DefaultFolder();
        FilePath = System.IO.Path.Combine(Folder, FileName);
        TempPath = AtomicFile.TempPathOf(FilePath);
        Load();
    }

    public string Folder { get; }
    public string FilePath { get; }
    public string TempPath { get; }

    /// <summary>Where a store that could not be read was moved to, if that happened when it was opened.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>The player's data folder for this game, e.g. ~/.config/Parkour.</summary>
    public static string DefaultFolder()
    {
        string root = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(root)) root = AppContext.BaseDirectory;
        return System.IO.Path.Combine(root, "Parkour");
    }

    public int GetInt(string key, int defaultValue = 0) => m_Values.TryGetValue(key, out int v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        if (m_Values.TryGetValue(key, out int old) && old == value) return;
        m_Values[key] = value;
        m_Dirty = true;
    }

    public bool HasKey(string key) => m_Values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (m_Values.Remove(key)) m_Dirty = true;
    }

    public void DeleteAll()
    {
        if (m_Values.Count == 0) return;
        m_Values.Clear();
        m_Dirty = true;
    }

    /// <summary>Writes the store if anything changed since the last save. A failed write is logged, never thrown.</summary>
    public void Save()
    {
        if (!m_Dirty) return;
        try
        {
            Directory.CreateDirectory(Folder);
            AtomicFile.Write(FilePath, Serialize());
            m_Dirty = false;
            m_SaveFailureReported = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Every star and setting saves; a folder that refuses them all is one line, not one a save.
            if (m_SaveFailureReported) return;
            m_SaveFailureReported = true;
            m_Log.Error($"Preferences could not be saved to '{FilePath}': {e.Message}");
        }
    }

    public bool JoinUnit(SaveUnit unit, IDataFiles files)
    {
        if (files is not FolderDataFiles folder || !folder.IsFolder(Folder)) return false;
        if (m_Dirty) unit.Write(FileName, Serialize(), () => m_Dirty = false);
        return true;
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (KeyValuePair<string, int> kv in m_Values) w.WriteNumber(kv.Key, kv.Value);
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void Load()
    {
        // A unit of saves (the finish's) cut short by a kill is finished or dropped before anything is read.
        if (Directory.Exists(Folder)) new SaveJournal(Folder).Recover();
        AtomicFile.DiscardUnfinishedSave(FilePath);
        byte[]? bytes = AtomicFile.TryRead(FilePath, MaximumStoreBytes, out string? problem);
        if (bytes == null && problem == null) return;
        if (bytes != null) problem = Parse(bytes, m_Values);
        if (problem == null) return;

        m_Values.Clear();
        SetAsidePath = AtomicFile.SetAside(FilePath);
        string kept = SetAsidePath != null ? $"kept as '{SetAsidePath}'" : "it could not be moved aside";
        m_Log.Error($"Preferences file '{FilePath}' could not be read ({problem}); {kept}; starting with defaults");
    }

    /// <summary>Reads a flat object of integers; returns what is wrong with it, or null.</summary>
    private static string? Parse(byte[] bytes, IDictionary<string, int> into)
    {
        if (AtomicFile.Utf8Text(bytes) is not { } text) return "not UTF-8 text";
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return "not a JSON object";
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                if (!IsText(p.Name)) return "a key that is not text";
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int v))
                    return $"'{p.Name}' is not an integer";
                into[p.Name] = v;
            }
            return null;
        }
        catch (JsonException e)
        {
            return "malformed JSON: " + e.Message;
        }
        catch (Exception e)
        {
            // Whatever else a damaged store trips over, it is still only a damaged store.
            return "malformed text: " + e.Message;
        }
    }

    // An escaped half of a surrogate pair reads as a string but can never be written back.
    private static bool IsText(string key)
    {
        try
        {
            s_StrictUtf8.GetByteCount(key);
            return true;
        }
        catch (EncoderFallbackException)
        {
            return false;
        }
    }

    public override string ToString() => Encoding.UTF8.GetString(Serialize());
}
