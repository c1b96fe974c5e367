using System.Globalization;
using Parkour.Engine;
using Parkour.Game.GameFlow;
using Parkour.Game.Making;

namespace Parkour.Desktop;

/// <summary>
/// `--check LEVEL.json [--input-script SCRIPT]`: a level file checked without a window. It must load with no content
/// error and have what a level needs (camera set-up, start points, a finish, at most 19 stars, bounds that hold it);
/// with a script it is played, and one line says how that went. Nothing is kept.
/// </summary>
internal static class LevelCheckCommand
{
    /// <summary>Past the script's last command the runner gets this long to reach the finish.</summary>
    private const float SettleSeconds = 5f;

    public static int Run(CommandLineOptions options, string? contentRoot, InputBindings bindings, InputScript? script, TextWriter stdout, TextWriter stderr)
    {
        string path = options.Check!;
        FileKind kind = FileKinds.OfTarget(path);
        if (kind == FileKind.Missing) return Bad(stderr, $"--check: {path}: no such level file");
        if (kind != FileKind.Regular) return Bad(stderr, $"--check: {path}: not a regular file");
        if (!path.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) return Bad(stderr, $"--check: {path}: a level file is a .json file");
        if (contentRoot == null) return Bad(stderr, "--check: no content folder: the game's templates are needed to read a level");

        string name = Path.GetFileNameWithoutExtension(path);
        string? folder = Path.GetDirectoryName(path);
        string label = string.IsNullOrEmpty(folder) ? "." : folder;
        var setup = new GameSetup(new CommandLineOptions { Scene = name, Headless = true, NoGhost = true }, contentRoot, null, TextWriter.Null)
        {
            Bindings = bindings,
            Sandbox = true,
            Quiet = true,
            LevelSource = game => new OneLevel(name, new ContentLibrary(string.IsNullOrEmpty(folder) ? "." : folder, label, game)),
        };
        var errors = new ErrorLines();
        if (!setup.Prepare())
        {
            stdout.WriteLine($"{path}: '{name}' cannot be the name of a level");
            return GameHost.ExitFailure;
        }
        Runtime runtime = setup.Runtime!;
        runtime.Log.AddSink(errors);
        var verdict = new PlayVerdict(runtime);
        for (int f = 0; f < 30 && runtime.Scenes.ActiveSceneName != name; f++) runtime.Frame(HeadlessFrontEnd.FrameSeconds);
        if (runtime.Scenes.ActiveSceneName != name)
        {
            stdout.WriteLine(errors.First ?? $"{path}: the level did not load");
            return GameHost.ExitFailure;
        }
        // The level's own start (start points placed, bounds measured) runs in the frame after it loads.
        runtime.Frame(HeadlessFrontEnd.FrameSeconds);
        var problems = new List<string>();
        if (errors.First != null) problems.Add(errors.First);
        problems.AddRange(LevelChecks.Problems(runtime));
        foreach (string p in problems) stdout.WriteLine(p.StartsWith(label, StringComparison.Ordinal) ? p : $"{path}: {p}");
        if (script == null)
        {
            if (problems.Count == 0) stdout.WriteLine($"{path}: ok");
            return problems.Count == 0 ? GameHost.ExitOk : GameHost.ExitFailure;
        }

        setup.Mixer!.Add(new ScriptedInput(script));
        float last = script.Commands.Count == 0 ? 0f : script.Commands[^1].Seconds;
        int frames = (int)MathF.Ceiling(MathF.Min(last + SettleSeconds, 30 * 60) * 60f);
        for (int f = 0; f < frames && !verdict.Ended; f++) runtime.Frame(HeadlessFrontEnd.FrameSeconds);
        stdout.WriteLine($"{path}: {verdict.Line()}");
        return problems.Count == 0 && verdict.Finished ? GameHost.ExitOk : GameHost.ExitFailure;
    }

    private static int Bad(TextWriter stderr, string message)
    {
        stderr.WriteLine(message);
        return GameHost.ExitBadArguments;
    }

    /// <summary>The one level file being checked, read through a library of its folder that falls back on the game's templates.</summary>
    private sealed class OneLevel(string name, ContentLibrary library) : IContentSource
    {
        public bool HasScene(string scene) => scene == name;
        public Action<Runtime>? PrepareScene(string scene) => scene == name ? library.PrepareScene(scene) : null;
        public IObjectTemplate? LoadTemplate(string path) => null;
    }

    /// <summary>Keeps the first error line written.</summary>
    private sealed class ErrorLines : ILogSink
    {
        public string? First { get; private set; }
        public void Write(LogEntry entry)
        {
            if (entry.Level == LogLevel.Error) First ??= entry.Text;
        }
    }
}
