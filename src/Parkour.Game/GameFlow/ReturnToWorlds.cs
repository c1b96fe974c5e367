using Parkour.Engine.Scene;
using Parkour.Engine.UI.Screens;

namespace Parkour.Game.GameFlow;

/// <summary>On a world's level grid: closing the grid leaves no world open.</summary>
public sealed class ReturnToWorlds : Component
{
    public void ReturnToWorldSelection()
    {
        if (GameController.Of(Runtime) is { } game) game.currentWorld = -1;
        Screen? screen = GetComponent<Screen>();
        if (screen != null) screen.Close();
        else GameObject.SetActive(false);
    }
}
