namespace Parkour.Game.GameFlow;

/// <summary>
/// What the player sees of a runner's death, told just before the runner is put back at the respawn point.
/// </summary>
public interface IDeathBeat
{
    /// <summary>Shows the death where the runner is now.</summary>
    void Begin();
}
