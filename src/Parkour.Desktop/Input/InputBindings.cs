using System.Text;
using System.Text.Json;
using Parkour.Game.Input;
using Raylib_cs;

namespace Parkour.Desktop.Input;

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
/// One line of the table: a declared control, the keys and pad buttons that work it, and what it drives while
/// held: buttons of the on-screen controls kit, the engine's named buttons and axis steps.
/// </summary>
public sealed record ControlBinding(
    string Name,
    IReadOnlyList<KeyboardKey> Keys,
    IReadOnlyList<PadButton> PadButtons,
    IReadOnlyList<string> KitButtons,
    IReadOnlyList<string> EngineButtons,
    IReadOnlyList<(string Axis, float Value)> Axes);

/// <summary>A pad stick's axis feeding a named axis of the kit and the engine; smaller moves than the dead zone count as none.</summary>
public sealed record StickBinding(GamepadAxis PadAxis, string Axis, float Scale, float DeadZone);

/// <summary>A bindings file that cannot be read; the message starts with "file: place:".</summary>
public sealed class InputBindingsException(string message) : Exception(message);

/// <summary>
/// The input-binding table: physical keys, pad buttons and pad axes to the game's declared controls
/// (<see cref="GameControls"/>), and the controls to the kit's and the engine's buttons and axes. It is read
/// from content/input/bindings.json and checked against the declaration; the same file is built into the game,
/// so a broken or missing copy costs one error line and play goes on with the shipped one. A table is a value:
/// rebinding makes a new one (<see cref="WithKeys"/>) and hands it to the mixer.
/// </summary>
public sealed class InputBindings
{
    public const string ContentPath = "input/bindings.json";
    private const string ShippedResource = "Parkour.Desktop.bindings.json";
    // A table is a few kilobytes; anything near this is not one.
    private const long MaximumFileBytes = 1L << 20;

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
    public InputBindings WithPlayerKeys(IReadOnlyDictionary<string, Parkour.Game.Settings.PlayerKeys> rebound)
    {
        if (rebound.Count == 0) return this;
        var controls = Controls.Select(c =>
        {
            if (!rebound.TryGetValue(c.Name, out Parkour.Game.Settings.PlayerKeys? mine)) return c;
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

    /// <summary>The line of a control, or null when the table has none.</summary>
    public ControlBinding? Find(string control) => IndexOf(control) is int i and >= 0 ? Controls[i] : null;

    /// <summary>The controls a key works now, in table order (Escape works "Cancel" and "Pause").</summary>
    public IReadOnlyList<string> ControlsWorkedBy(KeyboardKey key) => Controls.Where(c => c.Keys.Contains(key)).Select(c => c.Name).ToArray();

    /// <summary>The controls a pad button works now, in table order.</summary>
    public IReadOnlyList<string> ControlsWorkedBy(PadButton button) => Controls.Where(c => c.PadButtons.Contains(button)).Select(c => c.Name).ToArray();

    /// <summary>This table with a control's keys replaced; the same key twice counts once.</summary>
    public InputBindings WithKeys(string control, IEnumerable<KeyboardKey> keys)
        => Replace(control, c => c with { Keys = keys.Where(k => KeyNames.IsKnown(k)).Distinct().ToArray() });

    /// <summary>This table with a control's pad buttons replaced.</summary>
    public InputBindings WithPadButtons(string control, IEnumerable<PadButton> buttons)
        => Replace(control, c => c with { PadButtons = buttons.Where(b => PadNames.IsKnown(b)).Distinct().ToArray() });

    /// <summary>This table with one control's keys and pad buttons as another table has them (the shipped one, to reset it).</summary>
    public InputBindings WithBindingOf(string control, InputBindings from)
    {
        ControlBinding source = from.Find(control) ?? throw new ArgumentException($"'{control}' is not a control of the other table", nameof(control));
        return Replace(control, c => c with { Keys = source.Keys, PadButtons = source.PadButtons });
    }

    private InputBindings Replace(string control, Func<ControlBinding, ControlBinding> change)
    {
        int at = IndexOf(control);
        if (at < 0) throw new ArgumentException($"'{control}' is not a control of this table", nameof(control));
        var lines = Controls.ToArray();
        lines[at] = change(lines[at]);
        return new InputBindings(lines, Sticks);
    }

    /// <summary>The table built into the game from the shipped file, read afresh each time it is asked for.</summary>
    public static InputBindings Shipped => ReadShipped();

    private static InputBindings ReadShipped()
    {
        using Stream? s = typeof(InputBindings).Assembly.GetManifestResourceStream(ShippedResource)
            ?? throw new InvalidOperationException($"the built-in input bindings '{ShippedResource}' are missing from the build");
        using var copy = new MemoryStream();
        s.CopyTo(copy);
        return Parse(copy.ToArray(), "built-in " + ContentPath);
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
        if (!File.Exists(path) && !Directory.Exists(path)) return Shipped;
        try
        {
            // Never opened unless it is a plain file of a sensible size: a pipe in its place would wait for ever.
            var info = new FileInfo(path);
            if (!info.Exists || info.Length == 0 || info.Attributes.HasFlag(FileAttributes.Device))
                throw new InputBindingsException($"{label}: empty, or not a regular file");
            if (info.Length > MaximumFileBytes) throw new InputBindingsException($"{label}: {info.Length} bytes, more than a binding table should be");
            return Parse(File.ReadAllBytes(path), label);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"{label}: cannot be read ({e.Message}); playing with the built-in bindings";
        }
        catch (InputBindingsException e)
        {
            error = $"{e.Message}; playing with the built-in bindings";
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException)
        {
            // What the table's checks let slip (a text with half a surrogate pair) is still only a broken file.
            error = $"{label}: cannot be read ({e.Message}); playing with the built-in bindings";
        }
        return Shipped;
    }

    /// <summary>A table from a file's bytes: UTF-8 text (a byte-order mark is fine), checked against the game's controls.</summary>
    public static InputBindings Parse(byte[] bytes, string file) => Parse(bytes, file, GameControls.All);

    public static InputBindings Parse(byte[] bytes, string file, IReadOnlyList<ControlDeclaration> declared)
    {
        ReadOnlySpan<byte> text = bytes;
        if (text.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) text = text[3..];
        CheckUtf8(text, file);
        return Parse(Encoding.UTF8.GetString(text), file, declared);
    }

    public static InputBindings Parse(string json, string file) => Parse(json, file, GameControls.All);

    public static InputBindings Parse(string json, string file, IReadOnlyList<ControlDeclaration> declared)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, s_JsonOptions); }
        catch (JsonException e)
        {
            throw new InputBindingsException($"{file}: line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}: not valid JSON: {FirstSentence(e.Message)}");
        }
        using (doc)
        {
            var reader = new Reader(file, declared);
            return reader.Table(doc.RootElement);
        }
    }


    private static void CheckUtf8(ReadOnlySpan<byte> text, string file)
    {
        if (System.Text.Unicode.Utf8.IsValid(text)) return;
        int line = 1, lineStart = 0, i = 0;
        while (i < text.Length)
        {
            if (Rune.DecodeFromUtf8(text[i..], out Rune rune, out int used) != System.Buffers.OperationStatus.Done)
                throw new InputBindingsException($"{file}: line {line}, column {i - lineStart + 1}: not UTF-8 text (byte 0x{text[i]:X2})");
            i += used;
            if (rune.Value == '\n')
            {
                line++;
                lineStart = i;
            }
        }
    }

    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(". ", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message.TrimEnd('.');
    }

    /// <summary>Walks the file, keeping the place so every error names it.</summary>
    private sealed class Reader(string file, IReadOnlyList<ControlDeclaration> declared)
    {
        private static readonly string[] s_TableFields = { "controls", "sticks" };
        private static readonly string[] s_ControlFields = { "name", "keys", "pad", "kit", "buttons", "axes" };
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
                if (controls.Any(o => o.Name == b.Name)) throw Error($"controls[{i - 1}] '{b.Name}'", "a second line for that control");
                controls.Add(b);
            }
            foreach (ControlDeclaration d in GameControls.Bound(declared))
                if (!controls.Any(c => c.Name == d.Name))
                    throw Error("controls", $"no line for the control '{d.Name}' ({d.Description}); give it one, with no keys if it should have none");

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
            if (!c.TryGetProperty("name", out JsonElement n) || n.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(n.GetString()))
                throw Error(place, "expected a \"name\" of a control");
            string name = n.GetString()!;
            if (Declared(name, ControlKind.Button) is not { } d || d.Use == ControlUse.RunnerInput)
                throw Error($"{place}.name", $"unknown control '{name}' (controls: {string.Join(", ", GameControls.Bound(declared).Select(x => x.Name))})");
            place = $"{place} '{name}'";
            CheckFields(c, s_ControlFields, place);

            var axes = new List<(string, float)>();
            if (c.TryGetProperty("axes", out JsonElement a))
            {
                if (a.ValueKind != JsonValueKind.Object) throw Error($"{place} axes", "expected an object of axis names and steps, like { \"Horizontal\": -1 }");
                foreach (JsonProperty p in a.EnumerateObject())
                {
                    string at = $"{place} axes.{p.Name}";
                    if (Declared(p.Name, ControlKind.Axis) == null) throw Error(at, $"unknown axis '{p.Name}' (axes: {Names(ControlKind.Axis)})");
                    if (axes.Any(x => x.Item1 == p.Name)) throw Error(at, "that axis a second time");
                    axes.Add((p.Name, Number(p.Value, at)));
                }
            }
            return new ControlBinding(
                name,
                Names<KeyboardKey>(c, "keys", place, KeyNames.TryParse, "key"),
                Names<PadButton>(c, "pad", place, PadNames.TryParse, "pad button"),
                Names<string>(c, "kit", place, ButtonName, "kit button"),
                Names<string>(c, "buttons", place, ButtonName, "button"),
                axes);
        }

        private ControlDeclaration? Declared(string name, ControlKind kind)
        {
            foreach (ControlDeclaration d in declared)
                if (d.Name == name && d.Kind == kind) return d;
            return null;
        }

        private string Names(ControlKind kind) => string.Join(", ", declared.Where(d => d.Kind == kind).Select(d => d.Name));

        private bool ButtonName(string s, out string name)
        {
            name = s;
            return Declared(s, ControlKind.Button) != null;
        }

        private StickBinding Stick(JsonElement s, string place)
        {
            if (s.ValueKind != JsonValueKind.Object) throw Error(place, "expected an object");
            CheckFields(s, s_StickFields, place);
            string pad = Text(s, "pad", place);
            if (!PadNames.TryParseAxis(pad, out GamepadAxis axis))
                throw Error($"{place}.pad", $"unknown pad axis '{pad}' (pad axes: {string.Join(", ", Enum.GetNames<GamepadAxis>())})");
            float scale = s.TryGetProperty("scale", out JsonElement sc) ? Number(sc, $"{place}.scale") : 1f;
            float dead = s.TryGetProperty("deadZone", out JsonElement dz) ? Number(dz, $"{place}.deadZone") : 0f;
            if (dead < 0f || dead >= 1f) throw Error($"{place}.deadZone", "expected a number from 0 up to 1");
            string target = Text(s, "axis", place);
            if (Declared(target, ControlKind.Axis) == null) throw Error($"{place}.axis", $"unknown axis '{target}' (axes: {Names(ControlKind.Axis)})");
            return new StickBinding(axis, target, scale, dead);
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

        private delegate bool NameParser<T>(string name, out T value);

        private List<T> Names<T>(JsonElement o, string field, string place, NameParser<T> parse, string what)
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
                if (!parse(s, out T value)) throw Error(at, $"unknown {what} '{s}'");
                if (list.Contains(value)) throw Error(at, $"'{s}' a second time");
                list.Add(value);
            }
            return list;
        }

        private void CheckFields(JsonElement o, string[] known, string place)
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (JsonProperty p in o.EnumerateObject())
            {
                if (Array.IndexOf(known, p.Name) < 0)
                    throw Error(place, $"unknown field \"{p.Name}\" (fields: {string.Join(", ", known)})");
                if (!seen.Add(p.Name)) throw Error(place, $"\"{p.Name}\" a second time");
            }
        }
    }
}
