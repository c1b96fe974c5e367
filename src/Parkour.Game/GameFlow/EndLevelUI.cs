using System.Globalization;
using Parkour.Engine.Core;
using Parkour.Engine.Scene;
using Parkour.Engine.UI;

namespace Parkour.Game.GameFlow;

/// <summary>
/// The end screen: the attempt's score out of 20 (in races also the finishing position), and the buttons
/// "Next", "Restart" and "Menu". Every way out restores the time scale, so a paused game cannot stay stopped.
/// </summary>
public sealed class EndLevelUI : Component
{
    public const int PointsLostPerPlace = 4;

    public UIText? score;
    public UIText? pos;

    /// <summary>"Watch this run": usable when the attempt just finished was recorded and can be watched here.</summary>
    public UIButton? watchRun;

    protected override void Start()
    {
        if (watchRun != null) watchRun.Interactable = ThisRun() != null;
        GameController? game = GameController.Of(Runtime);
        if (game == null) return;
        IRaceFinishCounter? race = Runtime.FindObjectOfType<IRaceFinishCounter>();
        if (race != null)
        {
            int place = Math.Max(1, race.PlayerPlace);
            if (pos != null) pos.Text = "#" + place.ToString(CultureInfo.InvariantCulture);
            // Only what is shown drops with the place; the total and the best were stored at the line.
            game.CurrentScore -= PointsLostPerPlace * (place - 1);
        }
        if (score != null) score.Text = game.CurrentScore.ToString(CultureInfo.InvariantCulture) + "/20";
    }

    /// <summary>Watches the attempt just finished in the viewer; the end screen is still here afterwards.</summary>
    public void WatchThisRun()
    {
        if (ThisRun() is { } session) Sessions.SideSessions.Of(Runtime).Ask(session, Log);
    }

    private Sessions.WatchSession? ThisRun()
    {
        if (Replays.PracticeRun.IsOn(Runtime)) return null;
        Replays.Replay? run = Replays.ReplayRecorder.Of(Runtime)?.SoFar();
        if (run == null || run.Level != Runtime.Scenes.ActiveSceneName) return null;
        var session = new Sessions.WatchSession(run);
        return Sessions.SideSessions.Of(Runtime).CanRun(session) ? session : null;
    }

    public void GoToMenu()
    {
        Clock.TimeScale = 1f;
        if (GameController.Of(Runtime) is { } game) game.CurrentScore = 0;
        Runtime.Fader.LoadScene(SceneNames.MainMenu);
    }

    public void PlayNext()
    {
        GameController? game = GameController.Of(Runtime);
        Clock.TimeScale = 1f;
        if (game == null)
        {
            Runtime.Fader.LoadScene(SceneNames.MainMenu);
            return;
        }
        // A level of the player's own has no next one: back to the menu and its grid.
        if (game.CustomLevel != null)
        {
            Runtime.Fader.LoadScene(SceneNames.MainMenu);
            return;
        }
        game.lifes = GameController.LivesPerAttempt;
        game.currentLevelId += 1;
        game.CurrentScore = 0;
        // Past the world's last level the way leads back to the menu.
        Runtime.Fader.LoadScene(game.currentWorldNumberOfLevels < game.currentLevelId
            ? SceneNames.MainMenu
            : game.CurrentLevelKey);
    }

    public void Restart()
    {
        GameController.Of(Runtime)?.ResetAttempt();
        Clock.TimeScale = 1f;
        Runtime.Fader.LoadScene(Runtime.Scenes.ActiveSceneName);
    }
}
