using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Parkour.Engine;

/// <summary>
/// Integer preferences kept in a JSON file (prefs.json) in the player's data folder. A save writes a
/// temporary file, flushes it to disk and renames it over the store, so a kill at any moment leaves
/// either the old store or the new one. A store that cannot be read is kept aside, reported once, and
/// play goes on with defaults.
/// </summary>
public sealed class FilePreferences : IPreferences
{
    public const string FileName = "prefs.json";
    public const string TempSuffix = ".tmp";

    private readonly SortedDictionary<string, int> m_Values = new(StringComparer.Ordinal);
    private readonly Logger m_Log;
    private bool m_Dirty;

    /// <param name="folder">The folder holding the store; null for the player's data folder.</param>
    public FilePreferences(string? folder, Logger log)
    {
        m_Log = log;
        Folder = folder ?? DefaultFolder();
        FilePath = System.IO.Path.Combine(Folder, FileName);
        TempPath = FilePath + TempSuffix;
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
            byte[] bytes = Serialize();
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes, 0, bytes.Length);
                stream.Flush(flushToDisk: true);
            }
            File.Move(TempPath, FilePath, overwrite: true);
            m_Dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            m_Log.Error($"Preferences could not be saved to '{FilePath}': {e.Message}");
        }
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
        // A temporary file is only ever the unfinished half of a save that was cut short: the store
        // beside it is still the last one saved whole.
        TryDelete(TempPath);
        if (!File.Exists(FilePath)) return;

        string? problem;
        try
        {
            byte[] bytes = File.ReadAllBytes(FilePath);
            problem = Parse(bytes, m_Values);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        if (problem == null) return;

        m_Values.Clear();
        SetAsidePath = SetAside();
        string kept = SetAsidePath != null ? $"kept as '{SetAsidePath}'" : "it could not be moved aside";
        m_Log.Error($"Preferences file '{FilePath}' could not be read ({problem}); {kept}; starting with defaults");
    }

    /// <summary>Reads a flat object of integers; returns what is wrong with it, or null.</summary>
    private static string? Parse(byte[] bytes, IDictionary<string, int> into)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return "not a JSON object";
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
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
        catch (ArgumentException e)
        {
            return "malformed text: " + e.Message;
        }
    }

    private string? SetAside()
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{FilePath}.corrupt-{stamp}";
        for (int n = 2; File.Exists(target); n++) target = $"{FilePath}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(FilePath, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public override string ToString() => Encoding.UTF8.GetString(Serialize());
}
