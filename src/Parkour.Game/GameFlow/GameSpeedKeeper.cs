using Parkour.Engine.Core;
using Parkour.Game.Settings;

namespace Parkour.Game.GameFlow;

/// <summary>
/// Runs the game's clock at the chosen game speed while a level is played, and at full speed everywhere else.
/// A change made in the pause panel's settings holds from the next frame on.
/// </summary>
internal sealed class GameSpeedKeeper
{
    private readonly Runtime m_Runtime;
    private SettingsStore? m_Store;

    private GameSpeedKeeper(Runtime runtime) { m_Runtime = runtime; }

    public static void Install(Runtime runtime)
    {
        var keeper = new GameSpeedKeeper(runtime);
        runtime.Scenes.SceneLoaded += _ => keeper.Apply();
    }

    private void Apply()
    {
        if (m_Store == null)
        {
            m_Store = SettingsStore.Of(m_Runtime);
            m_Store.Changed += Apply;
        }
        bool level = SceneNames.TryParseLevel(m_Runtime.Scenes.ActiveSceneName, out _, out _);
        m_Runtime.Clock.GameSpeed = level ? AssistRules.SpeedFactor(m_Store.Current) : 1f;
    }
}
