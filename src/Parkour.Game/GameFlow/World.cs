using Parkour.Engine.Scene;
using Parkour.Engine.UI;
using Parkour.Engine.UI.Screens;

namespace Parkour.Game.GameFlow;

/// <summary>A world button of the main menu: opens the world's level grid in place of the world list.</summary>
public sealed class World : Component
{
    public int WorldId;
    public GameObject? LevelsCanvas;
    public string[] Icons = [];
    public int NumberOfLevels;

    protected override void Start()
    {
        GetComponent<UIButton>()?.onClick.AddListener(ShowLevels);
    }

    public void ShowLevels()
    {
        if (GameController.Of(Runtime) is { } game) game.currentWorld = WorldId;
        // The grid is a screen that takes the world list's place; back brings the list again.
        Screen? grid = LevelsCanvas?.GetComponent<Screen>();
        if (grid != null)
        {
            grid.Open();
            return;
        }
        LevelsCanvas?.SetActive(true);
        Transform.Parent?.GameObject.SetActive(false);
    }
}
