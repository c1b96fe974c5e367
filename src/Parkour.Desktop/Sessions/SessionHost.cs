using Parkour.Desktop.Cli;
using Parkour.Desktop.Hosting;
using Parkour.Desktop.Input;
using Parkour.Desktop.Replays;
using Parkour.Engine.Content;
using Parkour.Engine.Core;
using Parkour.Engine.Platform;
using Parkour.Game.GameFlow;
using Parkour.Game.GameFlow.Replays;
using Parkour.Game.GameFlow.Sessions;

namespace Parkour.Desktop.Sessions;

/// <summary>
/// What this host can run beside the game: a kept run that still plays on this game and content can be watched
/// (headless it plays to its end unseen), a level can be practised in the window only. Making a level comes with the
/// make mode's front end.
/// </summary>
internal sealed class SessionHost(string? contentRoot, string? dataDir, InputBindings bindings, bool window) : ISideSessionHost
{
    private readonly Dictionary<string, int> m_StartPoints = new(StringComparer.Ordinal);

    public string? ContentRoot => contentRoot;
    public string? DataDir => dataDir;
    public InputBindings Bindings => bindings;

    /// <summary>The game's kept replays, read (never written) by the sessions; null when the game keeps none.</summary>
    public ReplayStore? Replays { get; init; }

    public bool CanRun(SideSession session) => session switch
    {
        WatchSession w => ReplayCommands.Problem(w.Replay, contentRoot, bindings) == null,
        PracticeSession => window,
        MakeSession => window && contentRoot != null,
        _ => false,
    };

    /// <summary>Counted once per level by building it in a sandbox of its own.</summary>
    public int StartPoints(string level)
    {
        if (m_StartPoints.TryGetValue(level, out int known)) return known;
        int count = 1;
        Sandbox? game = Sandbox.Start(new CommandLineOptions { Scene = level, Headless = true, NoGhost = true, DataDir = dataDir }, contentRoot, bindings);
        if (game != null)
        {
            game.PlayUntilLoaded(level);
            if (InSceneLevelSwitcher.Get(game.Runtime) is { } switcher) count = Math.Max(1, switcher.m_Levels.Length);
        }
        m_StartPoints[level] = count;
        return count;
    }
}

/// <summary>A game in a runtime of its own that keeps nothing: preferences and the player's files live in memory.</summary>
internal sealed class Sandbox
{
    private Sandbox(Runtime runtime, ControlMixer mixer)
    {
        Runtime = runtime;
        Mixer = mixer;
    }

    public Runtime Runtime { get; }
    public ControlMixer Mixer { get; }
    public ContentLibrary? Content { get; private init; }

    /// <summary>Null when its first scene cannot be started.</summary>
    public static Sandbox? Start(CommandLineOptions options, string? contentRoot, InputBindings bindings)
    {
        var setup = new GameSetup(options, contentRoot, null, TextWriter.Null) { Bindings = bindings, Sandbox = true, Quiet = true };
        return setup.Prepare() ? new Sandbox(setup.Runtime!, setup.Mixer!) { Content = setup.Content } : null;
    }

    /// <summary>Plays boot frames, unseen, until the level has loaded (or a few seconds' worth have gone by).</summary>
    public bool PlayUntilLoaded(string level, int framesAtMost = 600)
    {
        IRenderer? renderer = Runtime.Renderer;
        Runtime.Renderer = null;
        try
        {
            for (int i = 0; i < framesAtMost && !IsIn(level); i++) Runtime.Frame(HeadlessFrontEnd.FrameSeconds);
        }
        finally { Runtime.Renderer = renderer; }
        return IsIn(level);
    }

    public bool IsIn(string level) => Runtime.Scenes.ActiveSceneName == level && !Runtime.Scenes.LoadPending;
}
