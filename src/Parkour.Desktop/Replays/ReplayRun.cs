using Parkour.Desktop.Cli;
using Parkour.Desktop.Hosting;
using Parkour.Desktop.Input;
using Parkour.Engine.Core;
using Parkour.Engine.Platform;
using Parkour.Game.GameFlow.Replays;

namespace Parkour.Desktop.Replays;

/// <summary>
/// A replay being played in a runtime of its own that keeps nothing: the game as the replay's level started, fed
/// by the replay's frames. The viewer makes one for each seek back, and a practice run takes one over.
/// </summary>
internal sealed class ReplayRun
{
    private ReplayRun(Runtime runtime, ControlMixer mixer, ReplayInput input)
    {
        Runtime = runtime;
        Mixer = mixer;
        Input = input;
    }

    public Runtime Runtime { get; }
    public ControlMixer Mixer { get; }
    public ReplayInput Input { get; private set; }

    /// <summary>The runtime is played by live input from here on; the replay no longer feeds it.</summary>
    public bool TakenOver { get; private set; }

    /// <param name="dataDir">The player's data folder, read for the levels of their own (nothing is written there).</param>
    public static ReplayRun Start(Replay replay, string? contentRoot, InputBindings bindings, string? dataDir = null)
    {
        var options = new CommandLineOptions { Scene = replay.Level, Headless = true, NoGhost = true, DataDir = dataDir };
        var setup = new GameSetup(options, contentRoot, null, TextWriter.Null) { Bindings = bindings, Sandbox = true, PlayedSettings = replay.Settings };
        if (!setup.Prepare()) throw new ReplayRefusedException($"the level {replay.Level} of the replay cannot be started");
        var input = new ReplayInput(replay, setup.Runtime!);
        setup.Mixer!.Add(input);
        return new ReplayRun(setup.Runtime!, setup.Mixer, input);
    }

    /// <summary>Plays one frame of the replay (or, before its level has loaded, one boot frame).</summary>
    public void Step() => Runtime.Frame(Input.NextFrameSeconds(HeadlessFrontEnd.FrameSeconds));

    /// <summary>Plays frames without drawing until <paramref name="played"/> recorded frames have played.</summary>
    public void PlayTo(int played, int bootFramesAtMost = 600)
    {
        IRenderer? renderer = Runtime.Renderer;
        Runtime.Renderer = null;
        try
        {
            for (int boot = 0; !Input.LevelLoaded && boot < bootFramesAtMost; boot++) Step();
            while (Input.Played < played && !Input.Finished) Step();
        }
        finally { Runtime.Renderer = renderer; }
    }

    /// <summary>Hands the runner to the player: the replay stops feeding the game, the player's devices start.</summary>
    public void TakeOver(Action<ControlMixer> addDevices)
    {
        if (TakenOver) return;
        TakenOver = true;
        Mixer.Remove(Input);
        addDevices(Mixer);
    }
}
