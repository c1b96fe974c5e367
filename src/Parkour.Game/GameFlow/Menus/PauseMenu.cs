using Parkour.Engine.Core;
using Parkour.Engine.Scene;
using Parkour.Engine.UI;
using Parkour.Engine.UI.Focus;
using Parkour.Engine.UI.Screens;

namespace Parkour.Game.GameFlow.Menus;

/// <summary>
/// The in-level pause interface: Escape (pad Start) or its corner button stops time and opens the panel
/// with Resume, sound, Restart (after a confirmation) and Menu. The hearts always show the current lives.
/// </summary>
public sealed class PauseMenu : Component
{
    public bool menuBeingShown;
    public GameObject? pauseMenu;
    public UIImage? soundSprite;
    public UIImage? heartSprite;
    public string soundOn = "";
    public string soundOff = "";
    public GameObject? confirm;

    /// <summary>Lives pictures, indexed by the number of lives.</summary>
    public string[] heart = [];

    private int m_ShownLives = int.MinValue;
    private long m_ResumedFrame = -1;

    protected override void Start()
    {
        foreach (Transform child in Transform.Children)
        {
            if (child.GameObject.GetComponent<ConfirmResetLevel>() == null) continue;
            confirm = child.GameObject;
            Log.Info("child ok");
        }
        confirm?.SetActive(false);
        if (!menuBeingShown) pauseMenu?.SetActive(false);
        UpdateSoundSprite();
    }

    protected override void OnEnable() => UpdateSoundSprite();

    protected override void Update()
    {
        GameController? game = GameController.Of(Runtime);
        if (game != null && game.lifes != m_ShownLives) UpdateHeart(game.lifes);
        // The Escape that closed the panel this frame must not open it again.
        if (!menuBeingShown && Clock.FrameCount != m_ResumedFrame && MenuInput.PauseDown(Runtime)) ShowPauseMenu();
    }

    public void ShowPauseMenu()
    {
        // Any open screen (the end screen, game over, an advertisement) owns the keys, also in the frame it
        // closes; play pauses only by itself.
        ScreenStack screens = ScreenStack.Of(Runtime);
        if (menuBeingShown || screens.Count > 0 || screens.LastClosedFrame == Clock.FrameCount) return;
        menuBeingShown = true;
        pauseMenu?.SetActive(true);
        Clock.TimeScale = 0f;
        Runtime.Reports.Raise(RunEventKind.Pause);
    }

    public void Resume()
    {
        if (!menuBeingShown) return;
        menuBeingShown = false;
        m_ResumedFrame = Clock.FrameCount;
        confirm?.SetActive(false);
        pauseMenu?.SetActive(false);
        Clock.TimeScale = 1f;
        Runtime.Reports.Raise(RunEventKind.Resume);
    }

    public void ChangeSound()
    {
        GameController.Of(Runtime)?.ChangeSound();
        UpdateSoundSprite();
    }

    public void GoToMenu()
    {
        Clock.TimeScale = 1f;
        Runtime.Scenes.LoadScene(SceneNames.MainMenu);
    }

    /// <summary>Asks first; the panel stays open behind the question.</summary>
    public void Restart() => confirm?.SetActive(true);

    /// <summary>A button may be wired to it; the pause panel shows no advertisement.</summary>
    public void ShowAd() { }

    /// <summary>Shows the picture for that many lives, clamped to the pictures there are.</summary>
    public void UpdateHeart(int i)
    {
        m_ShownLives = i;
        if (heartSprite == null || heart.Length == 0) return;
        heartSprite.Sprite = heart[Math.Clamp(i, 0, heart.Length - 1)];
    }

    public void UpdateSoundSprite()
    {
        if (soundSprite == null) return;
        bool on = GameController.Of(Runtime)?.Sound ?? true;
        soundSprite.Sprite = on ? soundOn : soundOff;
    }
}
