using Parkour.Engine.Scene;

namespace Parkour.Game.GameFlow.Menus;

/// <summary>The "restart the level?" question of the pause interface.</summary>
public sealed class ConfirmResetLevel : Component
{
    public void Restart() => LevelRestart.RestartLevel(Runtime);

    /// <summary>Back to the pause panel, still paused.</summary>
    public void Cancel() => GameObject.SetActive(false);
}
