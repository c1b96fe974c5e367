using Parkour.Engine;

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
        if (GameController.instance != null) GameController.instance.currentWorld = WorldId;
        LevelsCanvas?.SetActive(true);
        Transform.Parent?.GameObject.SetActive(false);
    }
}
