using System.Text;
using System.Text.Json;
using Parkour.Engine.Core;
using Parkour.Engine.Logging;
using Parkour.Engine.Storage;

namespace Parkour.Game.GameFlow.TimeTrial;

/// <summary>
/// The player's best time per level and the ghost setting, in a file of their own beside the preferences
/// (the star progress never shares a save with them). Saved whole on every change; a file that cannot be
/// read is set aside, reported once, and play goes on with no best times.
/// </summary>
public sealed class TimeTrialRecords
{
    public const string FileName = "timetrial.json";
    public const int Version = 1;
    public const int MaximumFileBytes = 1 << 18;

    private readonly SortedDictionary<string, int> m_Best = new(StringComparer.Ordinal);
    private readonly IDataFiles m_Files;
    private readonly Logger m_Log;
    private bool m_SaveFailureReported;

    public TimeTrialRecords(IDataFiles files, Logger log)
    {
        m_Files = files;
        m_Log = log;
        Load();
    }

    /// <summary>The records of this runtime, read from its data files the first time they are asked for.</summary>
    public static TimeTrialRecords Of(Runtime runtime)
    {
        TimeTrialRecords? records = runtime.Singletons.Get<TimeTrialRecords>();
        if (records != null) return records;
        records = new TimeTrialRecords(runtime.Files, runtime.Log);
        runtime.Singletons.Set(records);
        return records;
    }

    /// <summary>Whether the best run plays back beside the runner.</summary>
    public bool GhostEnabled { get; private set; } = true;

    /// <summary>The level's best time in hundredths of a second, or null before its first finish.</summary>
    public int? BestCentiseconds(string level) => m_Best.TryGetValue(level, out int cs) ? cs : null;

    /// <summary>
    /// Keeps the time when it beats the level's best, and saves it (with the unit, when one is given, else at
    /// once); true when it was kept.
    /// </summary>
    public bool OfferTime(string level, int centiseconds, SaveUnit? unit = null)
    {
        if (centiseconds <= 0) return false;
        if (m_Best.TryGetValue(level, out int best) && best <= centiseconds) return false;
        m_Best[level] = centiseconds;
        if (unit != null) unit.Write(FileName, Serialize());
        else Save();
        return true;
    }

    public void SetGhostEnabled(bool enabled)
    {
        if (GhostEnabled == enabled) return;
        GhostEnabled = enabled;
        Save();
    }

    public byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", Version);
            w.WriteBoolean("ghost", GhostEnabled);
            w.WriteStartObject("best");
            foreach (KeyValuePair<string, int> kv in m_Best) w.WriteNumber(kv.Key, kv.Value);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void Save()
    {
        try
        {
            m_Files.Write(FileName, Serialize());
            m_SaveFailureReported = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (m_SaveFailureReported) return;
            m_SaveFailureReported = true;
            m_Log.Error($"Best times could not be saved to '{m_Files.Describe(FileName)}': {e.Message}");
        }
    }

    private void Load()
    {
        byte[]? bytes = m_Files.Read(FileName, MaximumFileBytes, out string? problem);
        if (bytes == null && problem == null) return;
        if (bytes != null) problem = Parse(bytes);
        if (problem == null) return;

        m_Best.Clear();
        GhostEnabled = true;
        string? aside = m_Files.SetAside(FileName);
        string kept = aside != null ? $"kept as '{aside}'" : "it could not be moved aside";
        m_Log.Error($"Best times file '{m_Files.Describe(FileName)}' could not be read ({problem}); {kept}; starting with none");
    }

    private string? Parse(byte[] bytes)
    {
        if (AtomicFile.Utf8Text(bytes) is not { } text) return "not UTF-8 text";
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text);
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "not a JSON object";
            if (!root.TryGetProperty("version", out JsonElement version) || version.ValueKind != JsonValueKind.Number
                || !version.TryGetInt32(out int v) || v != Version)
                return "not a version " + Version + " file";
            if (root.TryGetProperty("ghost", out JsonElement ghost))
            {
                if (ghost.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return "'ghost' is not true or false";
                GhostEnabled = ghost.GetBoolean();
            }
            if (!root.TryGetProperty("best", out JsonElement best)) return null;
            if (best.ValueKind != JsonValueKind.Object) return "'best' is not an object";
            foreach (JsonProperty p in best.EnumerateObject())
            {
                if (!SceneNames.TryParseLevel(p.Name, out _, out _) && !SceneNames.IsCustomLevelKey(p.Name)) return $"'{p.Name}' is not a level";
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int cs) || cs <= 0)
                    return $"the time of '{p.Name}' is not a positive whole number";
                m_Best[p.Name] = cs;
            }
            return null;
        }
        catch (JsonException e)
        {
            return "malformed JSON: " + e.Message;
        }
        catch (Exception e)
        {
            // A key with half a surrogate pair, say: whatever the file trips over, it is only a bad file.
            return "malformed text: " + e.Message;
        }
    }

    public override string ToString() => Encoding.UTF8.GetString(Serialize());
}
