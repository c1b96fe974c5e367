using Parkour.Engine;

namespace Parkour.Game.GameFlow;

/// <summary>The main menu's panels: main, about, the world list and the characters, and the level grids.</summary>
public sealed class MainMenu : Component
{
    public GameObject? Main;
    public GameObject? About;
    public GameObject? Worlds;
    public GameObject? Characters;

    protected override void Start() => SetAllLevels();

    /// <summary>Every level button, also those on hidden grids, shows its number and best score.</summary>
    public void SetAllLevels()
    {
        Log.Info("Levels found is ...");
        Level[] levels = Runtime.FindObjectsOfType<Level>(includeInactive: true);
        Log.Info("Levels found: " + levels.Length);
        foreach (Level level in levels) level.LoadLevelInfo();
    }

    public void ShowWorlds()
    {
        Worlds?.SetActive(true);
        Main?.SetActive(false);
        Characters?.SetActive(false);
    }

    public void ShowCharacters()
    {
        Main?.SetActive(false);
        Characters?.SetActive(true);
    }

    public void CharSelected(string name)
    {
        if (GameController.instance != null) GameController.instance.characterName = name;
        ShowWorlds();
    }

    /// <summary>Closes the open level grid (if one is shown) and goes back to the world list.</summary>
    public void ReturnToWorlds()
    {
        Runtime.FindObjectOfType<ReturnToWorlds>()?.ReturnToWorldSelection();
        About?.SetActive(false);
        Worlds?.SetActive(true);
        Main?.SetActive(false);
    }

    /// <summary>Back from any panel to the main panel.</summary>
    public void ReturnToMain()
    {
        About?.SetActive(false);
        Worlds?.SetActive(false);
        Characters?.SetActive(false);
        Main?.SetActive(true);
    }
}
