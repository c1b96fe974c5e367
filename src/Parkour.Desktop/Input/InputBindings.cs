using System.Text.Json;
using Parkour.Engine;
using Raylib_cs;

namespace Parkour.Desktop;

/// <summary>Pad buttons by where they sit; the values are Raylib's, so a cast reads the pad.</summary>
public enum PadButton
{
    DPadUp = 1, DPadRight, DPadDown, DPadLeft,
    North, East, South, West,
    LeftShoulder, LeftTrigger, RightShoulder, RightTrigger,
    Select, Guide, Start,
    LeftStick, RightStick,
}

/// <summary>
/// One named control: the keys and pad buttons that work it, and what it drives while held: buttons of the
/// on-screen controls kit, the engine's named buttons, axis steps, and engine keys (so a script holding the
/// control reads to the game like its key).
/// </summary>
public sealed record ControlBinding(
    string Name,
    IReadOnlyList<KeyboardKey> Keys,
    IReadOnlyList<PadButton> PadButtons,
    IReadOnlyList<string> KitButtons,
    IReadOnlyList<string> EngineButtons,
    IReadOnlyList<(string Axis, float Value)> Axes,
    IReadOnlyList<Key> EngineKeys);

/// <summary>A pad stick's axis feeding a named axis of the kit and the engine; smaller moves than the dead zone count as none.</summary>
public sealed record StickBinding(GamepadAxis PadAxis, string Axis, float Scale, float DeadZone);

/// <summary>A bindings file that cannot be read; the message starts with "file: place:".</summary>
public sealed class InputBindingsException(string message) : Exception(message);

/// <summary>
/// The input-binding table: physical keys, pad buttons and pad axes to the named controls, and the controls to
/// the kit's and the engine's buttons and axes. It is read from content/input/bindings.json; the same file is
/// built into the game, so a broken or missing copy costs one error line and play goes on with the shipped one.
/// </summary>
public sealed class InputBindings
{
    public const string ContentPath = "input/bindings.json";
    private const string ShippedResource = "Parkour.Desktop.bindings.json";

    private static readonly JsonDocumentOptions s_JsonOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private readonly Dictionary<string, int> m_Index;

    private InputBindings(IReadOnlyList<ControlBinding> controls, IReadOnlyList<StickBinding> sticks)
    {
        Controls = controls;
        Sticks = sticks;
        m_Index = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < controls.Count; i++) m_Index[controls[i].Name] = i;
    }

    public IReadOnlyList<ControlBinding> Controls { get; }
    public IReadOnlyList<StickBinding> Sticks { get; }
    public IEnumerable<string> ControlNames => Controls.Select(c => c.Name);

    /// <summary>The position of a control in the table, or −1.</summary>
    public int IndexOf(string control) => m_Index.GetValueOrDefault(control, -1);

    /// <summary>
    /// The same table with a player's keys and pad buttons for the controls they rebound (a list left null stays the
    /// table's). Names the table does not know are skipped: the settings file was checked against it.
    /// </summary>
    public InputBindings WithPlayerKeys(IReadOnlyDictionary<string, Parkour.Game.Settings.ControlKeys> rebound)
    {
        if (rebound.Count == 0) return this;
        var controls = Controls.Select(c =>
        {
            if (!rebound.TryGetValue(c.Name, out Parkour.Game.Settings.ControlKeys? mine)) return c;
            return c with
            {
                Keys = mine.Keys == null ? c.Keys : mine.Keys.Select(n => TryKey(n, out KeyboardKey k) ? k : KeyboardKey.Null).Where(k => k != KeyboardKey.Null).ToArray(),
                PadButtons = mine.Pad == null ? c.PadButtons : mine.Pad.Select(n => TryPadButton(n, out PadButton b) ? (PadButton?)b : null).OfType<PadButton>().ToArray(),
            };
        }).ToArray();
        return new InputBindings(controls, Sticks);
    }

    /// <summary>A keyboard key by its exact table name ("Space", "K"); never a number.</summary>
    public static bool TryKey(string name, out KeyboardKey key)
        => Enum.TryParse(name, out key) && key != KeyboardKey.Null && IsName(name) && Enum.IsDefined(key);

    /// <summary>A pad button by its exact table name ("South").</summary>
    public static bool TryPadButton(string name, out PadButton button)
        => Enum.TryParse(name, out button) && IsName(name) && Enum.IsDefined(button);

    private static bool IsName(string s) => s.Length > 0 && !char.IsDigit(s[0]) && s[0] != '-' && !s.Contains(',') && s.Trim() == s;

    /// <summary>The table built into the game from the shipped file, read afresh each time it is asked for.</summary>
    public static InputBindings Shipped => ReadShipped();

    private static InputBindings ReadShipped()
    {
        using Stream? s = typeof(InputBindings).Assembly.GetManifestResourceStream(ShippedResource)
            ?? throw new InvalidOperationException($"the built-in input bindings '{ShippedResource}' are missing from the build");
        using var reader = new StreamReader(s);
        return Parse(reader.ReadToEnd(), "built-in " + ContentPath);
    }

    /// <summary>
    /// The content folder's table; the shipped one when there is no such file. A file that cannot be read
    /// or is broken gives the shipped table and the one line that says why.
    /// </summary>
    public static InputBindings Load(string? contentRoot, out string? error)
    {
        error = null;
        if (contentRoot == null) return Shipped;
        string path = Path.Combine(contentRoot, ContentPath);
        string label = "content/" + ContentPath;
        if (!File.Exists(path)) return Shipped;
        try
        {
            return Parse(File.ReadAllText(path), label);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"{label}: cannot be read ({e.Message}); playing with the built-in bindings";
        }
        catch (InputBindingsException e)
        {
            error = $"{e.Message}; playing with the built-in bindings";
        }
        return Shipped;
    }

    public static InputBindings Parse(string json, string file)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, s_JsonOptions); }
        catch (JsonException e)
        {
            throw new InputBindingsException($"{file}: line {(e.LineNumber ?? 0) + 1}: not valid JSON: {FirstSentence(e.Message)}");
        }
        using (doc)
        {
            var reader = new Reader(file);
            return reader.Table(doc.RootElement);
        }
    }

    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(". ", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message.TrimEnd('.');
    }

    /// <summary>Walks the file, keeping the place so every error names it.</summary>
    private sealed class Reader(string file)
    {
        private static readonly string[] s_TableFields = { "controls", "sticks" };
        private static readonly string[] s_ControlFields = { "name", "keys", "pad", "kit", "buttons", "axes", "engineKeys" };
        private static readonly string[] s_StickFields = { "pad", "axis", "scale", "deadZone" };

        private InputBindingsException Error(string place, string problem) => new($"{file}: {place}: {problem}");

        public InputBindings Table(JsonElement root)
        {
            if (root.ValueKind != JsonValueKind.Object) throw new InputBindingsException($"{file}: expected an object with \"controls\" and \"sticks\"");
            CheckFields(root, s_TableFields, "top level");

            var controls = new List<ControlBinding>();
            if (!root.TryGetProperty("controls", out JsonElement list) || list.ValueKind != JsonValueKind.Array)
                throw new InputBindingsException($"{file}: expected a \"controls\" list");
            int i = 0;
            foreach (JsonElement c in list.EnumerateArray())
            {
                ControlBinding b = Control(c, $"controls[{i++}]");
                if (controls.Any(o => o.Name == b.Name)) throw Error($"controls[{i - 1}] '{b.Name}'", "a second control of that name");
                controls.Add(b);
            }

            var sticks = new List<StickBinding>();
            if (root.TryGetProperty("sticks", out JsonElement sl))
            {
                if (sl.ValueKind != JsonValueKind.Array) throw Error("sticks", "expected a list");
                int j = 0;
                foreach (JsonElement s in sl.EnumerateArray()) sticks.Add(Stick(s, $"sticks[{j++}]"));
            }
            return new InputBindings(controls, sticks);
        }

        private ControlBinding Control(JsonElement c, string place)
        {
            if (c.ValueKind != JsonValueKind.Object) throw Error(place, "expected an object");
            if (!c.TryGetProperty("name", out JsonElement n) || n.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(n.GetString()) || n.GetString()!.Any(char.IsWhiteSpace))
                throw Error(place, "expected a \"name\" without spaces");
            string name = n.GetString()!;
            place = $"{place} '{name}'";
            CheckFields(c, s_ControlFields, place);

            var axes = new List<(string, float)>();
            if (c.TryGetProperty("axes", out JsonElement a))
            {
                if (a.ValueKind != JsonValueKind.Object) throw Error($"{place} axes", "expected an object of axis names and steps, like { \"Horizontal\": -1 }");
                foreach (JsonProperty p in a.EnumerateObject())
                    axes.Add((p.Name, Number(p.Value, $"{place} axes.{p.Name}")));
            }
            return new ControlBinding(
                name,
                Names(c, "keys", place, s => (Enum.TryParse(s, out KeyboardKey k) && k != KeyboardKey.Null, k), "key"),
                Names(c, "pad", place, s => (Enum.TryParse(s, out PadButton b), b), "pad button"),
                Names(c, "kit", place, s => (true, s), "kit button"),
                Names(c, "buttons", place, s => (true, s), "button"),
                axes,
                Names(c, "engineKeys", place, s => (Enum.TryParse(s, out Key k) && k != Key.None, k), "engine key"));
        }

        private StickBinding Stick(JsonElement s, string place)
        {
            if (s.ValueKind != JsonValueKind.Object) throw Error(place, "expected an object");
            CheckFields(s, s_StickFields, place);
            string pad = Text(s, "pad", place);
            if (!Enum.TryParse(pad, out GamepadAxis axis) || char.IsDigit(pad[0]) || pad.Contains(','))
                throw Error($"{place}.pad", $"unknown pad axis '{pad}' (pad axes: {string.Join(", ", Enum.GetNames<GamepadAxis>())})");
            float scale = s.TryGetProperty("scale", out JsonElement sc) ? Number(sc, $"{place}.scale") : 1f;
            float dead = s.TryGetProperty("deadZone", out JsonElement dz) ? Number(dz, $"{place}.deadZone") : 0f;
            if (dead < 0f || dead >= 1f) throw Error($"{place}.deadZone", "expected a number from 0 up to 1");
            return new StickBinding(axis, Text(s, "axis", place), scale, dead);
        }

        private string Text(JsonElement o, string field, string place)
        {
            if (!o.TryGetProperty(field, out JsonElement v) || v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString()))
                throw Error($"{place}.{field}", "expected a name");
            return v.GetString()!;
        }

        private float Number(JsonElement v, string place)
        {
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out float f) || !float.IsFinite(f))
                throw Error(place, $"expected a number, got {v.GetRawText()}");
            return f;
        }

        private List<T> Names<T>(JsonElement o, string field, string place, Func<string, (bool ok, T value)> parse, string what)
        {
            var list = new List<T>();
            if (!o.TryGetProperty(field, out JsonElement a)) return list;
            if (a.ValueKind != JsonValueKind.Array) throw Error($"{place} {field}", $"expected a list of {what} names");
            int i = 0;
            foreach (JsonElement e in a.EnumerateArray())
            {
                string at = $"{place} {field}[{i++}]";
                if (e.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(e.GetString())) throw Error(at, $"expected a {what} name");
                string s = e.GetString()!;
                // Enum parsing takes numbers and any case; a table names its keys exactly.
                (bool ok, T value) = parse(s);
                if (!ok || char.IsDigit(s[0]) || s.Contains(',')) throw Error(at, $"unknown {what} '{s}'");
                list.Add(value);
            }
            return list;
        }

        private void CheckFields(JsonElement o, string[] known, string place)
        {
            foreach (JsonProperty p in o.EnumerateObject())
                if (Array.IndexOf(known, p.Name) < 0)
                    throw Error(place, $"unknown field \"{p.Name}\" (fields: {string.Join(", ", known)})");
        }
    }
}
