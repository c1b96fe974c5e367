using System.Globalization;
using Parkour.Desktop.Cli;

namespace Parkour.Desktop.Input;

public enum ScriptAction { Down, Up, Click }

/// <summary>One line of an input script: at a time, hold or let go of a control, or click a button by name.</summary>
public sealed record ScriptCommand(float Seconds, ScriptAction Action, string Control, string Target, int Line);

/// <summary>A script line that cannot be read; the message starts with "file:line:".</summary>
public sealed class InputScriptException(string message) : Exception(message);

/// <summary>
/// Scripted input, one command a line:
///   0.5 down Right      hold a control from 0.5 s
///   1.2 up Right        let it go
///   3   click Play      click the one active, clickable button whose object is named "Play"
///   4   click Spiderman/Buy   the button "Buy" under "Spiderman" (a name two buttons share needs its path)
/// Seconds count on the frame clock from the start of the run; "#" starts a comment; blank lines are skipped.
/// Controls are the names in the input-binding table (Left, Right, Up, Down, Jump, Crouch, Sprint, Dash, Escape,
/// Submit, Cancel, Pause in the shipped one). Commands run in time order, lines
/// with equal times in file order.
/// </summary>
public sealed class InputScript
{
    private InputScript(string file, IReadOnlyList<ScriptCommand> commands)
    {
        File = file;
        Commands = commands;
    }

    public string File { get; }
    public IReadOnlyList<ScriptCommand> Commands { get; }

    public static InputScript Load(string path) => Load(path, InputBindings.Shipped);

    /// <summary>A script of a few minutes' play is a few kilobytes; this is far beyond any real one.</summary>
    public const int MaximumBytes = 1 << 20;

    public static InputScript Load(string path, InputBindings bindings)
    {
        // Only a regular file: a pipe would wait for a writer, a device like /dev/zero would never end.
        FileKind kind = FileKinds.OfTarget(path);
        if (kind == FileKind.Missing) throw new InputScriptException($"{path}: cannot read the input script: no such file");
        if (kind != FileKind.Regular) throw new InputScriptException($"{path}: the input script is not a regular file");
        string text;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            var bytes = new byte[MaximumBytes + 1];
            int filled = 0, read;
            while (filled < bytes.Length && (read = stream.Read(bytes, filled, bytes.Length - filled)) > 0) filled += read;
            if (filled > MaximumBytes)
                throw new InputScriptException($"{path}: the input script is larger than {MaximumBytes / (1 << 20)} MiB; no script is that long");
            text = new System.Text.UTF8Encoding(false, true).GetString(bytes, 0, filled);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InputScriptException($"{path}: cannot read the input script: {e.Message}");
        }
        catch (System.Text.DecoderFallbackException)
        {
            throw new InputScriptException($"{path}: the input script is not UTF-8 text");
        }
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        return Parse(text, path, bindings);
    }

    public static InputScript Parse(string text, string file) => Parse(text, file, InputBindings.Shipped);

    public static InputScript Parse(string text, string file, InputBindings bindings)
    {
        var commands = new List<ScriptCommand>();
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            string line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;

            string[] parts = line.Split((char[]?)null, 3, StringSplitOptions.RemoveEmptyEntries);
            string Where() => $"{file}:{lineNo}";
            if (parts.Length < 3)
                throw new InputScriptException($"{Where()}: expected '<seconds> down|up <control>' or '<seconds> click <object name>', got '{line}'");
            if (!float.TryParse(parts[0], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float seconds) || !float.IsFinite(seconds))
                throw new InputScriptException($"{Where()}: '{parts[0]}' is not a time in seconds");

            string verb = parts[1];
            string rest = parts[2].Trim();
            switch (verb)
            {
                case "down":
                case "up":
                    if (bindings.IndexOf(rest) < 0)
                        throw new InputScriptException($"{Where()}: unknown control '{rest}' (controls: {string.Join(", ", bindings.ControlNames)})");
                    commands.Add(new ScriptCommand(seconds, verb == "down" ? ScriptAction.Down : ScriptAction.Up, rest, rest, lineNo));
                    break;
                case "click":
                    commands.Add(new ScriptCommand(seconds, ScriptAction.Click, "", rest, lineNo));
                    break;
                default:
                    throw new InputScriptException($"{Where()}: unknown action '{verb}' (down, up or click)");
            }
        }
        // Stable: equal times keep file order.
        ScriptCommand[] ordered = commands.OrderBy(c => c.Seconds).ToArray();
        return new InputScript(file, ordered);
    }
}
