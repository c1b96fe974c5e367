using Parkour.Engine.Core;
using Parkour.Engine.Scene;
using Parkour.Engine.UI.Screens;
using Parkour.Game.GameFlow.TimeTrial;
using Parkour.Game.Input;

namespace Parkour.Game.GameFlow;

/// <summary>
/// The game-over screen, opened when a death of the player finds no lives left. It offers the menu, a
/// restart, and a revive paid by a rewarded advertisement, offered only while one can be shown at once.
/// While it is up the player's runner is held still and the level clock waits, so the runner cannot run on
/// and finish at no lives, and a revived run's time leaves out the screen and the advertisement: both go on
/// when the advertisement that paid the revive has closed.
/// </summary>
public sealed class GameOverCanvas : Component
{
    public const float HideDelayAfterRevive = 1f;

    /// <summary>The revive button.</summary>
    public GameObject? rewButton;

    private CharacterInputReader? m_HeldRunner;
    private LevelTimer? m_HeldClock;
    private Screen? m_Screen;
    private bool m_Revived;
    private bool m_Released;

    protected override void Start()
    {
        m_Screen = GetComponentInChildren<Screen>();
        HoldPlayer();
        ShowReviveWhileLoaded();
    }

    protected override void Update()
    {
        ShowReviveWhileLoaded();
        // The revive was paid; the run goes on once nothing covers this screen any more.
        if (m_Revived && !m_Released && (m_Screen == null || ScreenStack.Of(Runtime).Top == m_Screen))
        {
            ReleasePlayer();
            Invoke(Hide, HideDelayAfterRevive);
        }
    }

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
        m_HeldClock = Runtime.FindObjectOfType<LevelTimer>();
        if (m_HeldClock != null && !m_HeldClock.Held) m_HeldClock.Held = true;
        else m_HeldClock = null;
        GameObject? player = PlayerLookup.FindHumanRunner(Runtime);
        CharacterInputReader? reader = player?.GetComponent<CharacterInputReader>();
        if (reader == null || !reader.started) return;
        reader.started = false;
        m_HeldRunner = reader;
    }

    private void ReleasePlayer()
    {
        m_Released = true;
        if (m_HeldRunner.IsAlive()) m_HeldRunner!.started = true;
        m_HeldRunner = null;
        if (m_HeldClock.IsAlive()) m_HeldClock!.Held = false;
        m_HeldClock = null;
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
        GameController.Of(Runtime)?.ResetAttempt();
        Clock.TimeScale = 1f;
        Runtime.Fader.LoadScene(Runtime.Scenes.ActiveSceneName);
    }

    public void Revive() => Runtime.FindObjectOfType<IReviveAdvertiser>()?.ShowRewarded();

    /// <summary>
    /// The reward was earned: two lives back; once the advertisement has gone the runner and the clock go on,
    /// and the screen goes a moment later.
    /// </summary>
    public void DoRevive()
    {
        if (m_Revived) return;
        m_Revived = true;
        if (GameController.Of(Runtime) is { } game) game.lifes = GameController.LivesAfterRevive;
        Runtime.Reports.Raise(RunEventKind.Revive);
    }

    public void Hide() => Runtime.Destroy(GameObject);

    protected override void OnDestroy() => ReleasePlayer();
}
