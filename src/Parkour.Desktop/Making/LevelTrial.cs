using Parkour.Desktop.Cli;
using Parkour.Desktop.Hosting;
using Parkour.Desktop.Input;
using Parkour.Engine.Content;
using Parkour.Engine.Core;
using Parkour.Engine.Logging;
using Parkour.Game.GameFlow;
using Parkour.Game.Making;

namespace Parkour.Desktop.Making;

/// <summary>How a level file stood up to its check: what is wrong with it, and with a script how the play went and the runner's road.</summary>
internal sealed record TrialResult(string File, IReadOnlyList<string> Problems, string? PlayLine, bool Finished, RunnerRoad? Track)
{
    public bool Passed => Problems.Count == 0 && (PlayLine == null || Finished);
}

/// <summary>
/// One level file played headless in a runtime of its own that keeps nothing (safe on a worker thread): built from
/// its file with the game's templates, checked for what a level needs, and with a script played to its end.
/// </summary>
internal static class LevelTrial
{
    /// <summary>Past the script's last command the runner gets this long to reach the finish.</summary>
    private const float SettleSeconds = 5f;

    /// <summary>The name a level file's scene takes.</summary>
    public static string NameOf(string path) => Path.GetFileNameWithoutExtension(path);

    public static TrialResult Run(string path, string contentRoot, InputBindings bindings, InputScript? script)
    {
        string name = NameOf(path);
        string? folder = Path.GetDirectoryName(path);
        string label = string.IsNullOrEmpty(folder) ? "." : folder;
        var setup = new GameSetup(new CommandLineOptions { Scene = name, Headless = true, NoGhost = true }, contentRoot, null, TextWriter.Null)
        {
            Bindings = bindings,
            Sandbox = true,
            Quiet = true,
            LevelSource = game => new OneLevelSource(name, new ContentLibrary(label, label, game)),
        };
        if (!setup.Prepare()) return Failed(path, $"{path}: '{name}' cannot be the name of a level");
        Runtime runtime = setup.Runtime!;
        var errors = new ErrorLines();
        runtime.Log.AddSink(errors);
        var verdict = new PlayVerdict(runtime);
        var track = new RunnerTrack(runtime, name);
        for (int f = 0; f < 30 && runtime.Scenes.ActiveSceneName != name; f++) runtime.Frame(HeadlessFrontEnd.FrameSeconds);
        if (runtime.Scenes.ActiveSceneName != name) return Failed(path, errors.First ?? $"{path}: the level did not load");
        // A file checked by its path is played as a level of the player's own would be: a fresh attempt, full lives.
        if (!SceneNames.TryParseLevel(name, out _, out _)) GameController.Of(runtime)?.ChooseCustomLevel(name);
        // The level's own start (start points placed, bounds measured) runs in the frame after it loads.
        runtime.Frame(HeadlessFrontEnd.FrameSeconds);
        var problems = new List<string>();
        if (errors.First != null) problems.Add(errors.First);
        problems.AddRange(LevelChecks.Problems(runtime));
        for (int i = 0; i < problems.Count; i++)
            if (!problems[i].StartsWith(label, StringComparison.Ordinal)) problems[i] = $"{path}: {problems[i]}";
        if (script == null) return new TrialResult(path, problems, null, false, null);

        setup.Mixer!.Add(new ScriptedInput(script));
        float last = script.Commands.Count == 0 ? 0f : script.Commands[^1].Seconds;
        int frames = (int)MathF.Ceiling(MathF.Min(last + SettleSeconds, 30 * 60) * 60f);
        for (int f = 0; f < frames && !verdict.Ended; f++) runtime.Frame(HeadlessFrontEnd.FrameSeconds);
        return new TrialResult(path, problems, verdict.Line(), verdict.Finished, track.Road());
    }

    private static TrialResult Failed(string path, string problem) => new(path, [problem], null, false, null);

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

/// <summary>One level file put before the game's scenes, read through a library of its folder that falls back on the game's templates.</summary>
internal sealed class OneLevelSource(string name, ContentLibrary library) : IContentSource
{
    public ContentLibrary Library => library;
    public bool HasScene(string scene) => scene == name;
    public Action<Runtime>? PrepareScene(string scene) => scene == name ? library.PrepareScene(scene) : null;
    public IObjectTemplate? LoadTemplate(string path) => null;
}
