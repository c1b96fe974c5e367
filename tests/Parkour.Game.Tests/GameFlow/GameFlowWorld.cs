using Parkour.Engine.Core;
using Parkour.Engine.Logging;
using Parkour.Engine.Preferences;
using Parkour.Game.GameFlow;

namespace Parkour.Game.Tests.GameFlow;

/// <summary>A headless runtime with an in-memory store and a log capture.</summary>
internal sealed class GameFlowWorld
{
    public const float Frame = 1f / 60f;

    public GameFlowWorld(MemoryPreferences? prefs = null)
    {
        Runtime = new Runtime();
        ParkourGame.Install(Runtime);
        Prefs = prefs ?? new MemoryPreferences();
        Runtime.Prefs = Prefs;
        Runtime.Log.AddSink(Log);
        Runtime.Fader.FadeOutSeconds = 0f;
        Runtime.Fader.FadeInSeconds = 0f;
        Runtime.Scenes.Register(SceneNames.MainMenu, _ => { });
    }

    public Runtime Runtime { get; }
    public MemoryPreferences Prefs { get; }
    public LogCapture Log { get; } = new();

    /// <summary>Boots a controller as the boot scene would, and runs the frames that load the next scene.</summary>
    public GameController Boot(string? firstScene = null)
    {
        if (firstScene != null) Runtime.Launch.FirstScene = firstScene;
        GameController controller = Runtime.CreateObject("GameController").AddComponent<GameController>();
        Run(2);
        return controller;
    }

    /// <summary>A controller in the middle of an attempt, without going through boot.</summary>
    public GameController Playing(int world, int levels, int level)
    {
        GameController controller = Boot();
        controller.ChooseLevel(world, levels, level);
        return controller;
    }

    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++) Runtime.Frame(Frame);
    }

    public void RunSeconds(float seconds) => Run((int)MathF.Ceiling(seconds / Frame));
}
