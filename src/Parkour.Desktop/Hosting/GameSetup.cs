using Parkour.Engine;
using Parkour.Game;
using Parkour.Game.GameFlow;

namespace Parkour.Desktop;

/// <summary>
/// What a run sets up before its first frame that needs no window: the launch options, preferences, content,
/// the control mixer, the scenes and the boot scene. A window run does this on a worker thread while the window
/// opens; nothing else touches the runtime until it is done.
/// </summary>
internal sealed class GameSetup(Runtime runtime, CommandLineOptions options, string? contentRoot, Action<Runtime>? configure, TextWriter stderr)
{
    /// <summary>The table the controls are read with; read by <see cref="Prepare"/> when not given.</summary>
    public InputBindings? Bindings { get; init; }

    /// <summary>Why the content folder's bindings were not used, when they were read before.</summary>
    public string? BindingsError { get; init; }

    /// <summary>The runtime's one input device; the front end adds its sources.</summary>
    public ControlMixer? Mixer { get; private set; }

    /// <summary>When the set-up ended (a <see cref="System.Diagnostics.Stopwatch"/> timestamp).</summary>
    public long Finished { get; private set; }

    /// <summary>Sets the game up and loads the boot scene; false (said on stderr) when the first scene asked for cannot be.</summary>
    public bool Prepare()
    {
        string? bindingsError = BindingsError;
        InputBindings bindings = Bindings ?? InputBindings.Load(contentRoot, out bindingsError);
        if (bindingsError != null) runtime.Log.Error(bindingsError);
        Configure();
        Mixer = new ControlMixer(bindings);
        runtime.Devices.Add(Mixer);
        DemoScenes.Register(runtime);
        configure?.Invoke(runtime);
        bool ok = CheckFirstScene();
        if (ok) Boot();
        Finished = System.Diagnostics.Stopwatch.GetTimestamp();
        return ok;
    }

    private void Configure()
    {
        runtime.Launch = new LaunchOptions
        {
            FirstScene = options.Scene ?? SceneNames.MainMenu,
            Headless = options.Headless,
        };
        if (options.NoGhost) runtime.Launch.Flags.Add(Parkour.Game.GameFlow.TimeTrial.LevelTimer.NoGhostFlag);
        string dataFolder = options.DataDir ?? FilePreferences.DefaultFolder();
        runtime.Prefs = new FilePreferences(dataFolder, runtime.Log);
        runtime.Files = new FolderDataFiles(dataFolder);
        runtime.Ads = new StandInRewardedAds(runtime) { NoFill = options.NoAdFill };
        runtime.Audio = new SilentAudioOutput(contentRoot);
        ParkourGame.Install(runtime);
        GameContent.Attach(runtime, contentRoot);
    }

    private bool CheckFirstScene()
    {
        if (options.Scene == SceneNames.Boot)
        {
            stderr.WriteLine($"--scene: \"{SceneNames.Boot}\" starts every run and cannot be the first scene");
            return false;
        }
        if (options.Scene != null && !runtime.Scenes.HasScene(options.Scene))
        {
            stderr.WriteLine($"--scene: there is no scene named '{options.Scene}'");
            return false;
        }
        return true;
    }

    /// <summary>Loads the boot scene, whose game controller goes on to the first scene.</summary>
    private void Boot()
    {
        if (runtime.Scenes.HasScene(SceneNames.Boot)) runtime.Scenes.LoadSceneNow(SceneNames.Boot);
        else runtime.Log.Info($"No scene \"{SceneNames.Boot}\"; starting \"{runtime.Launch.FirstScene}\" directly");
    }
}
