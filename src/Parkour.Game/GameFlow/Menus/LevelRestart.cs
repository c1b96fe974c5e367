using Parkour.Engine.Core;
using Parkour.Engine.Platform;
using Parkour.Engine.Scene;
using Parkour.Game.Settings;

namespace Parkour.Game.GameFlow.Menus;

/// <summary>
/// The restart control: from anywhere in a level (playing, paused, at the end or at game over) the level starts
/// again at once, as the pause panel's Restart does after asking. Not while an advertisement owns the screen, nor
/// while the settings wait for a new key.
/// </summary>
public sealed class LevelRestart : Component
{
    /// <summary>The engine button the binding table's restart control holds.</summary>
    public const string Button = Input.GameControls.Restart;

    protected override void Update()
    {
        if (!Runtime.Input.GetButtonDown(Button)) return;
        if (Runtime.Singletons.Get<IBindingCapture>() is { Listening: true }) return;
        if (Runtime.Find(StandInRewardedAds.ViewName) != null) return;
        if (!SceneNames.TryParseLevel(Runtime.Scenes.ActiveSceneName, out _, out _)) return;
        RestartLevel(Runtime);
    }

    /// <summary>A fresh attempt at the level being played: time runs again, no stars yet, full lives.</summary>
    public static void RestartLevel(Runtime runtime)
    {
        runtime.Clock.TimeScale = 1f;
        GameController.Of(runtime)?.ResetAttempt();
        runtime.Fader.LoadScene(runtime.Scenes.ActiveSceneName);
    }
}
