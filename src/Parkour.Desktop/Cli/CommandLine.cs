/*
 * Turns the program's arguments into one options record, or throws a CommandLineException whose
 * message names the problem. Parse walks the list left to right; for an option that takes a value,
 * Value moves the shared index onto it, and Count, StartPoint or Size then checks numbers and
 * their range. Rules about which options go together run after the loop, so they hold whatever
 * order the options were typed in. Nothing here opens a file: names and paths are handed on as
 * typed.
 */
using System.Globalization;

namespace Parkour.Desktop.Cli;

/// <summary>What the command line asked for.</summary>
public sealed record CommandLineOptions
{
    /// <summary>
    /// Null here, as in the other nullable properties, means the option was not given.
    /// </summary>
    public string? Scene { get; init; }
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public bool UntilEnd { get; init; }
    public bool Unpaced { get; init; }
    public string? InputScript { get; init; }
    public string? Screenshot { get; init; }
    public string? FramesDir { get; init; }
    public string? Report { get; init; }
    public string? DataDir { get; init; }
    public string? ContentDir { get; init; }
    public bool NoAdFill { get; init; }
    public bool NoGhost { get; init; }
    public string? Settings { get; init; }
    public (int Width, int Height)? WindowSize { get; init; }
    public bool Help { get; init; }
    public string? Replay { get; init; }
    /// <summary>
    /// Zero is a real choice (the level's own start), so test this against null, not against 0.
    /// </summary>
    public int? Practice { get; init; }
    /// <summary>
    /// Parse does not set Headless for a check; code that reads the options has to look at this
    /// property itself.
    /// </summary>
    public string? Check { get; init; }
    public string? ExportScript { get; init; }
    public string? Make { get; init; }
}

/// <summary>A command line that cannot be run; the message names the problem.</summary>
public sealed class CommandLineException(string message) : Exception(message);

public static class CommandLine
{
    /// <summary>
    /// Written by hand and not read by Parse: a new option needs a line here as well as an arm in
    /// Parse's switch.
    /// </summary>
    public const string Usage =
        "Usage: Parkour [options]\n" +
        "  --scene NAME          boot, then load NAME instead of \"MainMenu\" (W<a>L<b> sets up that level)\n" +
        "  --headless            no window, no sound; every frame advances 1/60 s\n" +
        "  --frames N            quit after N frames\n" +
        "  --until-end           quit after the frame the level is finished or the game is over\n" +
        "  --unpaced             window: no frame cap or vsync; print the drawn frame times when the run ends\n" +
        "  --input-script FILE   scripted input: '<seconds> down|up <control>' or '<seconds> click <object>'\n" +
        "  --screenshot FILE     save the last drawn frame as PNG (window mode)\n" +
        "  --frames-dir DIR      save every drawn frame as DIR/frame_00001.png, ...; frames then cover 1/60 s each\n" +
        "  --report FILE         write a JSON report of the run when it ends\n" +
        "  --data-dir DIR        where the preferences live\n" +
        "  --content DIR         the content folder to load scenes from\n" +
        "  --no-ad-fill          every advertisement load fails\n" +
        "  --no-ghost            no ghost of the best run plays beside the runner\n" +
        "  --settings FILE       play with the settings in FILE (read only) instead of the data folder's settings.json\n" +
        "  --window WxH          open the window at that size (at least 854x480) instead of 1280x720\n" +
        "  --check LEVEL.json    check a level file headless (loads, camera, start points, finish, stars, bounds);\n" +
        "                        with --input-script it is played too. Exit 0 passes, 1 fails a check, 2 bad command line\n" +
        "  --make LEVEL          open a level in make mode: free camera, outlines, the solution's road, the check on\n" +
        "                        every save (a level of levels/ or the game's, by name, or a path to a level file)\n" +
        "  --practice N          with --scene: practise the level from its start point N (0: its start); nothing is kept\n" +
        "  --replay FILE         play a recorded run instead of live input (its level, skin and frames)\n" +
        "  --export-script OUT   with --replay: write the run as an input script to OUT and quit\n" +
        "                        (in the window --replay opens the viewer; an --input-script then works its keys)\n" +
        "  --help                this text";

    /// <summary>
    /// Throws on the first problem met, so a bad value is reported before a bad combination. An
    /// empty list passes and gives a record with nothing set.
    /// </summary>
    public static CommandLineOptions Parse(IReadOnlyList<string> args)
    {
        var o = new CommandLineOptions();
        // Holds option names only, since values are stepped over by Value. The comparison is
        // case-sensitive, as is the switch below.
        var seen = new HashSet<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // A value was already consumed with its option, so a bare word here belongs to
            // nothing: in "--headless yes", the "yes" ends up in this error.
            if (!a.StartsWith("--", StringComparison.Ordinal))
                throw new CommandLineException($"Unexpected argument '{a}'");
            // A repeat is refused rather than letting the last one win: "--frames 5 --frames 6"
            // throws at the second "--frames".
            if (!seen.Add(a)) throw new CommandLineException($"{a} given more than once");
            // Value takes the index by reference and leaves it on the value, so the loop's i++
            // lands on the next option. With "--frames 5 --headless", i goes from 0 to 1 inside
            // the arm and to 2 at the next pass. An arm that takes a value but skips Value would
            // leave that value to be read as an option.
            o = a switch
            {
                "--scene" => o with { Scene = Value(args, ref i) },
                "--headless" => o with { Headless = true },
                "--frames" => o with { Frames = Count(a, Value(args, ref i)) },
                "--until-end" => o with { UntilEnd = true },
                "--unpaced" => o with { Unpaced = true },
                "--input-script" => o with { InputScript = Value(args, ref i) },
                "--screenshot" => o with { Screenshot = Value(args, ref i) },
                "--frames-dir" => o with { FramesDir = Value(args, ref i) },
                "--report" => o with { Report = Value(args, ref i) },
                "--data-dir" => o with { DataDir = Value(args, ref i) },
                "--content" => o with { ContentDir = Value(args, ref i) },
                "--no-ad-fill" => o with { NoAdFill = true },
                "--no-ghost" => o with { NoGhost = true },
                "--settings" => o with { Settings = Value(args, ref i) },
                "--window" => o with { WindowSize = Size(a, Value(args, ref i)) },
                "--help" => o with { Help = true },
                "--replay" => o with { Replay = Value(args, ref i) },
                "--check" => o with { Check = Value(args, ref i) },
                "--practice" => o with { Practice = StartPoint(a, Value(args, ref i)) },
                "--export-script" => o with { ExportScript = Value(args, ref i) },
                "--make" => o with { Make = Value(args, ref i) },
                _ => throw new CommandLineException($"Unknown option '{a}'"),
            };
        }
        if (o.Headless && o.Screenshot != null)
            throw new CommandLineException("--screenshot needs a window and cannot be used with --headless");
        if (o.Headless && o.FramesDir != null)
            throw new CommandLineException("--frames-dir needs a window and cannot be used with --headless");
        // Only the three together are refused; a replay with a script passes in the window, and a
        // replay alone passes headless.
        if (o.Replay != null && o.InputScript != null && o.Headless)
            throw new CommandLineException("--replay plays a recorded run and cannot be used with --input-script headless (in the window a script works the viewer)");
        if (o.Replay != null && o.Scene != null)
            throw new CommandLineException("--replay plays the level it was recorded in and cannot be used with --scene");
        if (o.Check != null && (o.Scene != null || o.Replay != null || o.Practice != null || o.Screenshot != null || o.FramesDir != null))
            throw new CommandLineException("--check plays the level file it names, headless: it takes only --input-script (and --content)");
        // Runs before the practice rule below, so "--make X --practice 2" gets this message and
        // not the one about a missing --scene.
        if (o.Make != null && (o.Headless || o.Scene != null || o.Replay != null || o.Check != null || o.Practice != null))
            throw new CommandLineException("--make opens the level it names in the window: it cannot be used with --headless, --scene, --replay, --check or --practice");
        // Since a replay excludes --scene, this also keeps --practice and --replay from being used
        // together.
        if (o.Practice != null && o.Scene == null)
            throw new CommandLineException("--practice needs the --scene of the level to practise");
        // --check and --make both exclude --replay, so this rules out exporting with either of
        // them too.
        if (o.ExportScript != null && o.Replay == null)
            throw new CommandLineException("--export-script needs the --replay to export");
        // Help gets no shortcut: "--help --practice 2" throws above instead of returning with Help
        // set.
        return o;
    }

    /// <summary>
    /// On entry i must stand on the option, whose name goes into the error; on return it stands on
    /// the value. A following word that starts with "--" counts as the next option, so "--scene
    /// --headless" reports a missing value. A blank value is refused, but others are returned
    /// untrimmed.
    /// </summary>
    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        string option = args[i];
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new CommandLineException($"{option} needs a value");
        string v = args[++i];
        if (v.Trim().Length == 0) throw new CommandLineException($"{option} needs a value");
        return v;
    }

    // Below this the smallest menu text (22 of 720 reference pixels) drops under 15 pixels and cannot be read.
    public const int MinWindowWidth = 854;
    /// <summary>
    /// Both minimums are inclusive and feed Size and its message, but the usage text spells out
    /// 854x480 itself and must be changed along with them.
    /// </summary>
    public const int MinWindowHeight = 480;

    /// <summary>
    /// Splits on a lower-case x only, so "1280x720" gives (1280, 720) while "1280X720" stays in one
    /// part and is refused. NumberStyles.None admits digits alone, without signs or spaces. Either
    /// side may be at most 16384.
    /// </summary>
    private static (int, int) Size(string option, string text)
    {
        string[] parts = text.Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w >= MinWindowWidth && h >= MinWindowHeight && w <= 16384 && h <= 16384)
            return (w, h);
        throw new CommandLineException($"{option} needs a size such as 1920x1080, at least {MinWindowWidth}x{MinWindowHeight}, not '{text}'");
    }

    /// <summary>
    /// Accepts 0 to 1000. A minus sign or a number too large for an int fails the parse, so no
    /// separate test for negatives is needed. Whether the level has that start point is not checked
    /// here.
    /// </summary>
    private static int StartPoint(string option, string text)
    {
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n > 1000)
            throw new CommandLineException($"{option} needs the number of a start point (0 for the level's start), not '{text}'");
        return n;
    }

    /// <summary>
    /// Unlike StartPoint, refuses 0 and sets no upper limit beyond what an int can hold.
    /// </summary>
    private static int Count(string option, string text)
    {
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
            throw new CommandLineException($"{option} needs a whole number of at least 1, not '{text}'");
        return n;
    }
}
