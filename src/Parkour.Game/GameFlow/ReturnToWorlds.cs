using Parkour.Engine;

namespace Parkour.Game.GameFlow;

/// <summary>On a world's level grid: closing the grid leaves no world open.</summary>
public sealed class ReturnToWorlds : Component
{
    public void ReturnToWorldSelection()
    {
        if (GameController.instance != null) GameController.instance.currentWorld = -1;
        GameObject.SetActive(false);
    }
}
