using Parkour.Desktop.Cli;
using Parkour.Desktop.Input;
using Parkour.Engine.Audio;
using Parkour.Engine.Content;
using Parkour.Engine.Core;
using Parkour.Engine.Logging;
using Parkour.Engine.Platform;
using Parkour.Engine.Preferences;
using Parkour.Engine.Storage;
using Parkour.Game;
using Parkour.Game.GameFlow;
using Parkour.Game.Settings;

namespace Parkour.Desktop.Hosting;

/// <summary>
/// What a run sets up before its first frame that needs no window: the runtime with its log and report, the
/// launch options, preferences, content, the control mixer, the scenes and the boot scene. A window run does this
/// on a worker thread while the window opens; nothing else touches the runtime until it is done.
/// </summary>
internal sealed class GameSetup(CommandLineOptions options, string? contentRoot, Action<Runtime>? configure, TextWriter stderr)
{
    private Runtime m_Runtime = null!;
    private ContentLibrary? m_Content;
    private string m_DataFolder = "";

    /// <summary>The runtime, once <see cref="Prepare"/> has made it.</summary>
    public Runtime? Runtime { get; private set; }

    /// <summary>The level has been finished or the game is over (watched only for a run that ends there).</summary>
    public bool LevelEnded { get; private set; }

    /// <summary>The table the controls are read with; read by <see cref="Prepare"/> when not given.</summary>
    public InputBindings? Bindings { get; init; }

    /// <summary>Why the content folder's bindings were not used, when they were read before.</summary>
    public string? BindingsError { get; init; }

    /// <summary>A source of one level file put before the game's scenes (a level being checked), made from the game's content.</summary>
    public Func<ContentLibrary, IContentSource>? LevelSource { get; init; }

    /// <summary>No log lines on the console (a command whose output is its own verdict).</summary>
    public bool Quiet { get; init; }

    /// <summary>Keeps nothing: preferences and the player's files live in memory (a replay being watched or practised).</summary>
    public bool Sandbox { get; init; }

    /// <summary>The runtime's one input device; the front end adds its sources.</summary>
    public ControlMixer? Mixer { get; private set; }

    /// <summary>The game's content folder as the runtime reads it; null without one.</summary>
    public ContentLibrary? Content => m_Content;

    /// <summary>The replays kept in the data folder; none in a sandbox.</summary>
    public Parkour.Game.GameFlow.Replays.ReplayStore? Replays { get; private set; }

    /// <summary>Records every attempt at a level into the data folder's replays.</summary>
    public Parkour.Game.GameFlow.Replays.ReplayRecorder? Recorder { get; private set; }

    /// <summary>When the set-up ended (a <see cref="System.Diagnostics.Stopwatch"/> timestamp).</summary>
    public long Finished { get; private set; }

    /// <summary>Sets the game up and loads the boot scene; false (said on stderr) when the first scene asked for cannot be.</summary>
    /// <param name="controlsAlongside">Read the bindings and build the control mixer on another thread meanwhile.</param>
    /// <param name="readFirstScene">Also read the first scene's files, so the first frame only builds it.</param>
    public bool Prepare(bool controlsAlongside = false, bool readFirstScene = false)
    {
        Task<(InputBindings Table, string? Error)> reading =
            Bindings != null ? Task.FromResult((Bindings, BindingsError))
            : controlsAlongside ? Task.Run(ReadBindings)
            : Task.FromResult(ReadBindings());
        Task<ControlMixer>? mixing = controlsAlongside
            ? reading.ContinueWith(t => new ControlMixer(t.Result.Table), TaskContinuationOptions.OnlyOnRanToCompletion)
            : null;

        m_Runtime = new Runtime();
        if (!Quiet) m_Runtime.Log.AddSink(new ConsoleLogSink());
        _ = new RunRecorder(m_Runtime);
        if (options.UntilEnd) m_Runtime.Reports.Raised += e => LevelEnded |= e.Kind is RunEventKind.Finish or RunEventKind.GameOver;
        Runtime = m_Runtime;
        // The bindings' complaint comes first, as when they are read in turn.
        (InputBindings bindings, string? bindingsError) = reading.GetAwaiter().GetResult();
        if (bindingsError != null) m_Runtime.Log.Error(bindingsError);
        Configure(bindings);
        DemoScenes.Register(m_Runtime);
        configure?.Invoke(m_Runtime);
        bool ok = CheckFirstScene();
        if (ok) Boot();
        if (ok && readFirstScene) m_Content?.ReadAhead(m_Runtime.Launch.FirstScene);
        // Nothing polls the devices before the first frame.
        Mixer = mixing != null ? mixing.GetAwaiter().GetResult() : new ControlMixer(bindings);
        PlayerControls.Install(m_Runtime, bindings, Settings!, Mixer);
        m_Runtime.Devices.Add(Mixer);
        Replays = Sandbox ? null : new Parkour.Game.GameFlow.Replays.ReplayStore(new FolderDataFiles(Path.Combine(m_DataFolder, "replays")), m_Runtime.Log);
        Recorder = new Parkour.Game.GameFlow.Replays.ReplayRecorder(m_Runtime, Mixer.Bindings.ControlNames.ToArray(), Replays,
            () => m_Content?.FilesRead ?? new Dictionary<string, string>(),
            () => System.Text.Encoding.UTF8.GetString(SettingsFile.Serialize(Settings!.Current))) { Enabled = !Sandbox };
        Mixer.Recorder = Recorder;
        // The menus and the end screen offer the kept runs to watch.
        if (Replays != null) m_Runtime.Singletons.Set(Replays);
        Finished = System.Diagnostics.Stopwatch.GetTimestamp();
        return ok;
    }

    private (InputBindings Table, string? Error) ReadBindings() => (InputBindings.Load(contentRoot, out string? error), error);

    /// <summary>Settings a replay was played with (its file's text), played again as they were; never written.</summary>
    public string? PlayedSettings { get; init; }

    /// <summary>The player's settings of this run, once <see cref="Prepare"/> has read them.</summary>
    public SettingsStore? Settings { get; private set; }

    private void Configure(InputBindings bindings)
    {
        m_Runtime.Launch = new LaunchOptions
        {
            FirstScene = options.Scene ?? SceneNames.MainMenu,
            Headless = options.Headless,
        };
        if (options.NoGhost) m_Runtime.Launch.Flags.Add(Parkour.Game.GameFlow.TimeTrial.LevelTimer.NoGhostFlag);
        if (options.Practice is int startPoint) Parkour.Game.GameFlow.Replays.PracticeRun.Ask(m_Runtime.Launch, startPoint);
        string dataFolder = m_DataFolder = options.DataDir ?? FilePreferences.DefaultFolder();
        m_Runtime.Prefs = Sandbox ? new MemoryPreferences() : new FilePreferences(dataFolder, m_Runtime.Log);
        m_Runtime.Files = Sandbox ? new MemoryDataFiles() : new FolderDataFiles(dataFolder);
        // Read before anything of the game asks for them: the boot wears the player's skin, a level their assists.
        // A sandbox (a replay played again) keeps nothing: it plays with the replay's settings, or the defaults.
        var names = new TableBindingNames(bindings);
        Settings = PlayedSettings != null ? SettingsStore.ReadOnlyFrom(PlayedSettings, "the replay's settings", names, m_Runtime.Log)
            : options.Settings != null ? SettingsStore.OpenReadOnly(options.Settings, names, m_Runtime.Log)
            : SettingsStore.Open(m_Runtime.Files, names, m_Runtime.Log);
        m_Runtime.Singletons.Set(Settings);
        m_Runtime.Ads = new StandInRewardedAds(m_Runtime) { NoFill = options.NoAdFill };
        m_Runtime.Audio = new SilentAudioOutput(contentRoot);
        ParkourGame.Install(m_Runtime);
        m_Content = GameContent.Attach(m_Runtime, contentRoot);
        if (m_Content != null && LevelSource != null) m_Runtime.Resources.AddFirstSource(LevelSource(m_Content));
        // The player's own levels come after the game's scenes, which they may never shadow.
        if (m_Content != null && LevelSource == null)
            m_Runtime.Resources.AddSource(new CustomLevels(Path.Combine(dataFolder, "levels"), m_Content, Parkour.Game.GameFlow.SceneNames.IsReservedName));
    }

    private bool CheckFirstScene()
    {
        if (options.Scene == SceneNames.Boot)
        {
            stderr.WriteLine($"--scene: \"{SceneNames.Boot}\" starts every run and cannot be the first scene");
            return false;
        }
        if (options.Scene != null && CustomLevels.Of(m_Runtime)?.Find(options.Scene) is { Problem: string problem })
        {
            stderr.WriteLine($"--scene: the level '{options.Scene}' cannot be played: {problem}");
            return false;
        }
        if (options.Scene != null && !m_Runtime.Scenes.HasScene(options.Scene))
        {
            stderr.WriteLine($"--scene: there is no scene named '{options.Scene}'");
            return false;
        }
        return true;
    }

    /// <summary>Loads the boot scene, whose game controller goes on to the first scene.</summary>
    private void Boot()
    {
        if (m_Runtime.Scenes.HasScene(SceneNames.Boot)) m_Runtime.Scenes.LoadSceneNow(SceneNames.Boot);
        else m_Runtime.Log.Info($"No scene \"{SceneNames.Boot}\"; starting \"{m_Runtime.Launch.FirstScene}\" directly");
    }
}
