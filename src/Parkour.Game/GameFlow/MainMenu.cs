using Parkour.Engine.Core;
using Parkour.Engine.Scene;
using Parkour.Engine.UI;
using Parkour.Engine.UI.Screens;

namespace Parkour.Game.GameFlow;

/// <summary>
/// The main menu's panels: main, about, the world list and the characters, and the level grids; the sound
/// switch with its picture, the privacy and game notes, and leaving the game.
/// </summary>
public sealed class MainMenu : Component
{
    public GameObject? Main;
    public GameObject? About;
    public GameObject? Worlds;
    public GameObject? Characters;
    public UIImage? soundImage;
    public string soundOn = "";
    public string soundOff = "";
    public UIText? text;

    /// <summary>Where the privacy notice and the game's own page are read: a panel in the game, not a browser.</summary>
    public Menus.InfoNote? m_Note;
    public string m_PrivacyTitle = "Privacy";
    public string m_PrivacyText = "";
    public string m_WebsiteTitle = "The game";
    public string m_WebsiteText = "";

    protected override void Start()
    {
        foreach (Menus.LevelGrid grid in Runtime.FindObjectsOfType<Menus.LevelGrid>(includeInactive: true)) grid.Build();
        SetAllLevels();
        UpdateSoundImage();
    }

    /// <summary>Every level button, also those on hidden grids, shows its number and best score.</summary>
    public void SetAllLevels()
    {
        Level[] levels = Runtime.FindObjectsOfType<Level>(includeInactive: true);
        Log.Info("Levels found: " + levels.Length);
        foreach (Level level in levels) level.LoadLevelInfo();
    }

    public void ShowWorlds() => Open(Worlds);

    public void ShowCharacters() => Open(Characters);

    /// <summary>Chooses a character and goes on to the worlds; a locked character is not chosen.</summary>
    public void CharSelected(string name)
    {
        if (GameController.Of(Runtime)?.SelectCharacter(name) != true) return;
        ShowWorlds();
    }

    public void ShowAbout() => Open(About);

    public void SoundButton()
    {
        GameController.Of(Runtime)?.ChangeSound();
        UpdateSoundImage();
    }

    public void UpdateSoundImage()
    {
        if (soundImage == null) return;
        soundImage.Sprite = GameController.Of(Runtime)?.Sound ?? true ? soundOn : soundOff;
    }

    public void Exit() => Runtime.Application.Quit();

    public void PP() => m_Note?.Show(m_PrivacyTitle, m_PrivacyText);

    public void Facebook() => m_Note?.Show(m_WebsiteTitle, m_WebsiteText);

    public void Achievements() { }

    public void goToMP() { }

    /// <summary>Closes the open level grid (if one is shown) and goes back to the world list.</summary>
    public void ReturnToWorlds()
    {
        Runtime.FindObjectOfType<ReturnToWorlds>()?.ReturnToWorldSelection();
        ReturnTo(Worlds);
    }

    /// <summary>Back from any panel to the main panel.</summary>
    public void ReturnToMain()
    {
        Runtime.FindObjectOfType<ReturnToWorlds>()?.ReturnToWorldSelection();
        ReturnTo(Main);
    }

    // Each panel is a screen: it opens over the one before and back closes it, so no panel lists the others.
    private void Open(GameObject? panel)
    {
        Screen? screen = panel?.GetComponent<Screen>();
        if (screen != null) screen.Open();
        else panel?.SetActive(true);
    }

    private void ReturnTo(GameObject? panel)
    {
        Screen? screen = panel?.GetComponent<Screen>();
        if (screen != null) ScreenStack.Of(Runtime).ReturnTo(screen);
        else panel?.SetActive(true);
    }
}
