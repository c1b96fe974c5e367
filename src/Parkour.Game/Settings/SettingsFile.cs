/*
 * Turns a PlayerSettings into indented JSON bytes and reads such bytes back without trusting them.
 * Serialize writes the fixed set of keys; Parse checks the encoding and the JSON, then Read goes
 * through the root's properties and hands each value to a helper for its kind. A helper either
 * stores a good value in the reading's settings or adds a line to its problems, so one bad value
 * does not stop the rest. Faults that spoil the whole file end up in Unreadable instead. Binding
 * names are judged by the caller's IBindingNames, and no state is kept between calls.
 */
using System.Text.Json;

namespace Parkour.Game.Settings;

/// <summary>The names a bindings entry of the settings file may use: the table's controls, keys and pad buttons.</summary>
public interface IBindingNames
{
    bool IsControl(string name);
    bool IsKey(string name);
    bool IsPadButton(string name);
}

/// <summary>What was read from a settings file: the values, and what was wrong with the rest.</summary>
public sealed class SettingsReading
{
    /// <summary>
    /// Starts at the defaults, and only values that pass their check overwrite them. Look at
    /// Unreadable first: when half a character turns up midway, the values read before it are
    /// already in here.
    /// </summary>
    public PlayerSettings Settings { get; } = new();

    /// <summary>Values that were left at their defaults, each naming its key and why.</summary>
    public List<string> Problems { get; } = new();

    /// <summary>Nothing in the file could be used (not JSON, cut short, another version); it should be set aside.</summary>
    public string? Unreadable { get; set; }
}

/// <summary>
/// settings.json, version 1. A file a player may edit by hand: every value is checked on its own, and one that is
/// missing, of the wrong kind or out of range leaves that value at its default while the others are kept.
/// </summary>
public static class SettingsFile
{
    public const string FileName = "settings.json";
    public const int Version = 1;
    public const int MaximumFileBytes = 1 << 16;
    /// <summary>More keys or buttons than this on one control are not a choice a player made.</summary>
    public const int MaximumInputsPerControl = 8;

    private static readonly string[] s_Keys =
    [
        "version", "musicVolume", "effectsVolume", "fullscreen", "vsync", "skin", "gameSpeed",
        "invincible", "extraAirJumps", "wideJumpWindows", "bindings",
    ];

    /// <summary>
    /// The key names must match the cases in Read, or a saved value comes back as an unknown key.
    /// Values need no check here, since the setters of PlayerSettings already hold the numbers in
    /// range.
    /// </summary>
    public static byte[] Serialize(PlayerSettings s)
    {
        using var buffer = new MemoryStream();
        // The writer has its own block because it buffers: disposing it flushes the last bytes
        // into the stream before ToArray copies them.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", Version);
            w.WriteNumber("musicVolume", s.MusicVolume);
            w.WriteNumber("effectsVolume", s.EffectsVolume);
            w.WriteBoolean("fullscreen", s.Fullscreen);
            w.WriteBoolean("vsync", s.Vsync);
            w.WriteString("skin", s.Skin);
            w.WriteNumber("gameSpeed", s.GameSpeed);
            w.WriteBoolean("invincible", s.Invincible);
            w.WriteNumber("extraAirJumps", s.ExtraAirJumps);
            w.WriteBoolean("wideJumpWindows", s.WideJumpWindows);
            w.WriteStartObject("bindings");
            foreach ((string control, PlayerKeys keys) in s.Bindings)
            {
                w.WriteStartObject(control);
                // Null and empty differ. A null list is left out, so the control follows the
                // binding table again after loading; an empty one is written as [] and keeps the
                // control without keys.
                if (keys.Keys != null) WriteNames(w, "keys", keys.Keys);
                if (keys.Pad != null) WriteNames(w, "pad", keys.Pad);
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static void WriteNames(Utf8JsonWriter w, string name, IReadOnlyList<string> names)
    {
        w.WriteStartArray(name);
        foreach (string n in names) w.WriteStringValue(n);
        w.WriteEndArray();
    }

    public static SettingsReading Parse(byte[] bytes, IBindingNames names)
    {
        var reading = new SettingsReading();
        // Tested before parsing, so that bad bytes get a reason of their own.
        if (!System.Text.Unicode.Utf8.IsValid(bytes))
        {
            reading.Unreadable = "not UTF-8 text";
            return reading;
        }
        // The format nests four deep (root, bindings, control, list), so a depth of 8 leaves room.
        // Anything deeper is a JsonException and makes the whole file unreadable, even under an
        // unknown key.
        try
        {
            using JsonDocument doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 });
            Read(doc.RootElement, reading, names);
        }
        catch (JsonException e)
        {
            reading.Unreadable = "malformed JSON: " + FirstSentence(e.Message);
        }
        catch (InvalidOperationException)
        {
            // "\ud800" is JSON, but half a character is no text: the file is as broken as a cut one.
            reading.Unreadable = "a text in it holds half a character";
        }
        return reading;
    }

    private static void Read(JsonElement root, SettingsReading reading, IBindingNames names)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            reading.Unreadable = "not a JSON object";
            return;
        }
        PlayerSettings s = reading.Settings;
        List<string> problems = reading.Problems;
        // A missing version is only a problem, and the file is read as version 1. One that is
        // present but different, such as 2 or the text "1", stops the reading before any value is
        // set.
        if (!root.TryGetProperty("version", out JsonElement version)) problems.Add("no \"version\"");
        else if (version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out int v) || v != Version)
        {
            reading.Unreadable = $"not a version {Version} file";
            return;
        }
        // Names match by exact case. A repeated key comes round again, so the last valid one wins:
        // effectsVolume 50 followed by 55 stays at 50, with a problem for the 55.
        foreach (JsonProperty p in root.EnumerateObject())
        {
            JsonElement value = p.Value;
            switch (p.Name)
            {
                case "version": break;
                // The range test comes before the setter because the setter would round silently:
                // 55 would become 50, where here it is reported and the default stays. The range
                // in the message is written by hand and must follow the constants.
                case "musicVolume": ReadInt(value, p.Name, PlayerSettings.IsVolume, "a volume 0-100 in steps of 10", problems, i => s.MusicVolume = i); break;
                case "effectsVolume": ReadInt(value, p.Name, PlayerSettings.IsVolume, "a volume 0-100 in steps of 10", problems, i => s.EffectsVolume = i); break;
                case "gameSpeed": ReadInt(value, p.Name, PlayerSettings.IsGameSpeed, "50-100 in steps of 10", problems, i => s.GameSpeed = i); break;
                case "extraAirJumps": ReadInt(value, p.Name, i => i is >= 0 and <= PlayerSettings.MaximumExtraAirJumps, "0, 1 or 2", problems, i => s.ExtraAirJumps = i); break;
                case "fullscreen": ReadBool(value, p.Name, problems, b => s.Fullscreen = b); break;
                case "vsync": ReadBool(value, p.Name, problems, b => s.Vsync = b); break;
                case "invincible": ReadBool(value, p.Name, problems, b => s.Invincible = b); break;
                case "wideJumpWindows": ReadBool(value, p.Name, problems, b => s.WideJumpWindows = b); break;
                case "skin":
                    if (value.ValueKind == JsonValueKind.String && IsPlainName(value.GetString()!)) s.Skin = value.GetString()!;
                    else problems.Add("\"skin\" is not a skin's name");
                    break;
                case "bindings": ReadBindings(value, s, names, problems); break;
                default: problems.Add($"unknown key \"{p.Name}\""); break;
            }
        }
    }

    private static void ReadInt(JsonElement value, string key, Func<int, bool> valid, string expected, List<string> problems, Action<int> set)
    {
        // The kind is tested first because TryGetInt32 throws InvalidOperationException on
        // anything but a number, which Parse would take for a broken text and give up the file. A
        // fraction such as 80.5 fails TryGetInt32 and is reported.
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i) && valid(i)) set(i);
        else problems.Add($"\"{key}\" is {Shown(value)}, not {expected}");
    }

    private static void ReadBool(JsonElement value, string key, List<string> problems, Action<bool> set)
    {
        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) set(value.GetBoolean());
        else problems.Add($"\"{key}\" is {Shown(value)}, not true or false");
    }

    private static void ReadBindings(JsonElement value, PlayerSettings s, IBindingNames names, List<string> problems)
    {
        if (value.ValueKind != JsonValueKind.Object)
        {
            problems.Add("\"bindings\" is not an object of controls");
            return;
        }
        foreach (JsonProperty c in value.EnumerateObject())
        {
            string at = $"bindings.{c.Name}";
            if (!names.IsControl(c.Name))
            {
                problems.Add($"{at}: no such control");
                continue;
            }
            if (c.Value.ValueKind != JsonValueKind.Object)
            {
                problems.Add($"{at} is not an object with \"keys\" and \"pad\"");
                continue;
            }
            List<string>? keys = null, pad = null;
            foreach (JsonProperty f in c.Value.EnumerateObject())
            {
                if (f.Name == "keys") keys = Names(f.Value, $"{at}.keys", names.IsKey, "key", problems);
                else if (f.Name == "pad") pad = Names(f.Value, $"{at}.pad", names.IsPadButton, "pad button", problems);
                else problems.Add($"{at}: unknown key \"{f.Name}\"");
            }
            // Only null counts as unusable. An empty list passes and leaves the control with no
            // input of that kind.
            if (keys == null && pad == null)
            {
                problems.Add($"{at} has no usable \"keys\" or \"pad\"");
                continue;
            }
            // What the entry leaves out stays as the table has it.
            s.Bindings[c.Name] = new PlayerKeys(keys, pad);
        }
    }

    /// <summary>
    /// Null means the value was no list at all, so the table's own applies. Otherwise the accepted
    /// names come back in file order, and the list is empty if none was accepted.
    /// </summary>
    private static List<string>? Names(JsonElement value, string at, Func<string, bool> known, string what, List<string> problems)
    {
        if (value.ValueKind != JsonValueKind.Array)
        {
            problems.Add($"{at} is not a list of {what} names");
            return null;
        }
        var list = new List<string>();
        int i = 0;
        foreach (JsonElement e in value.EnumerateArray())
        {
            // The index counts rejected entries too, so it points at the entry's zero-based place
            // in the file.
            string place = $"{at}[{i++}]";
            if (e.ValueKind != JsonValueKind.String) problems.Add($"{place} is not a {what} name");
            else if (!known(e.GetString()!)) problems.Add($"{place}: unknown {what} \"{Clip(e.GetString()!)}\"");
            else if (list.Contains(e.GetString()!)) problems.Add($"{place}: \"{e.GetString()}\" twice");
            else if (list.Count >= MaximumInputsPerControl) problems.Add($"{place}: more than {MaximumInputsPerControl} {what}s");
            else list.Add(e.GetString()!);
        }
        return list;
    }

    /// <summary>
    /// Stricter than the Skin setter, which only replaces blank text: a skin's key must be 1 to 64
    /// ASCII letters or digits to survive saving and loading.
    /// </summary>
    private static bool IsPlainName(string s) => s.Length is > 0 and <= 64 && s.All(char.IsAsciiLetterOrDigit);

    /// <summary>
    /// Numbers, true, false and null are shown as written in the file, clipped because a number can
    /// have any count of digits.
    /// </summary>
    private static string Shown(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => $"\"{Clip(value.GetString()!)}\"",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        _ => Clip(value.GetRawText()),
    };

    private static string Clip(string s) => s.Length <= 24 ? s : s[..24] + "…";

    /// <summary>
    /// A JsonException's message goes on with line and byte positions after its first sentence;
    /// those are dropped. Without a ". " only the closing dots go.
    /// </summary>
    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(". ", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message.TrimEnd('.');
    }
}
