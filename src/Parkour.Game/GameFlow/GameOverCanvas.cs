using Parkour.Game;
using Parkour.Engine;
using Parkour.Game.Input;

namespace Parkour.Game.GameFlow;

/// <summary>
/// The game-over screen, opened when a death of the player finds no lives left. It offers the menu, a
/// restart, and a revive paid by a rewarded advertisement, offered only while one can be shown at once.
/// While it is up the player's runner is held still, so it cannot run on and finish at no lives.
/// </summary>
public sealed class GameOverCanvas : Component
{
    public const float HideDelayAfterRevive = 1f;

    /// <summary>The revive button.</summary>
    public GameObject? rewButton;

    private CharacterInputReader? m_HeldRunner;
    private bool m_Revived;

    protected override void Start()
    {
        HoldPlayer();
        ShowReviveWhileLoaded();
    }

    protected override void Update() => ShowReviveWhileLoaded();

    // A skipped or failed advertisement leaves nothing to show: the button goes until a new one has loaded.
    private void ShowReviveWhileLoaded()
    {
        if (rewButton == null) return;
        IReviveAdvertiser? ads = Runtime.FindObjectOfType<IReviveAdvertiser>();
        bool offer = !m_Revived && ads != null && ads.isRewardedLoaded();
        if (rewButton.ActiveSelf != offer) rewButton.SetActive(offer);
    }

    private void HoldPlayer()
    {
        GameObject? player = PlayerLookup.FindHumanRunner(Runtime);
        CharacterInputReader? reader = player?.GetComponent<CharacterInputReader>();
        if (reader == null || !reader.started) return;
        reader.started = false;
        m_HeldRunner = reader;
    }

    private void ReleasePlayer()
    {
        if (m_HeldRunner.IsAlive()) m_HeldRunner!.started = true;
        m_HeldRunner = null;
    }

    public void Menu()
    {
        ReleasePlayer();
        Clock.TimeScale = 1f;
        Runtime.Fader.LoadScene(SceneNames.MainMenu);
    }

    public void Restart()
    {
        ReleasePlayer();
        GameController.instance?.ResetAttempt();
        Clock.TimeScale = 1f;
        Runtime.Fader.LoadScene(Runtime.Scenes.ActiveSceneName);
    }

    public void Revive() => Runtime.FindObjectOfType<IReviveAdvertiser>()?.ShowRewarded();

    /// <summary>The reward was earned: two lives back, the runner free again, and the screen goes a moment later.</summary>
    public void DoRevive()
    {
        if (m_Revived) return;
        m_Revived = true;
        if (GameController.instance != null) GameController.instance.lifes = GameController.LivesAfterRevive;
        ReleasePlayer();
        Runtime.Reports.Raise(RunEventKind.Revive);
        Invoke(Hide, HideDelayAfterRevive);
    }

    public void Hide() => Runtime.Destroy(GameObject);

    protected override void OnDestroy() => ReleasePlayer();
}
