using Parkour.Engine;

namespace Parkour.Game.GameFlow;

/// <summary>
/// The game-over screen, opened when a death of the player finds no lives left. It offers the menu, a
/// restart, and a revive paid by a rewarded advertisement, offered only when one can be shown at once.
/// </summary>
public sealed class GameOverCanvas : Component
{
    public const float HideDelayAfterRevive = 1f;

    /// <summary>The revive button.</summary>
    public GameObject? rewButton;

    protected override void Start()
    {
        IReviveAdvertiser? ads = Runtime.FindObjectOfType<IReviveAdvertiser>();
        if (ads == null || !ads.isRewardedLoaded()) rewButton?.SetActive(false);
    }

    public void Menu()
    {
        Clock.TimeScale = 1f;
        Runtime.Fader.LoadScene(SceneNames.MainMenu);
    }

    public void Restart()
    {
        GameController.instance?.ResetAttempt();
        Clock.TimeScale = 1f;
        Runtime.Fader.LoadScene(Runtime.Scenes.ActiveSceneName);
    }

    public void Revive() => Runtime.FindObjectOfType<IReviveAdvertiser>()?.ShowRewarded();

    /// <summary>The reward was earned: two lives back, and the screen goes a moment later.</summary>
    public void DoRevive()
    {
        if (GameController.instance != null) GameController.instance.lifes = GameController.LivesAfterRevive;
        Invoke(Hide, HideDelayAfterRevive);
    }

    public void Hide() => Runtime.Destroy(GameObject);
}
