namespace Parkour.Game.GameFlow;

/// <summary>
/// A runner's moment of death before it reappears: what the player sees of the death. The respawn waits
/// for it; a runner without one reappears at once.
/// </summary>
public interface IDeathBeat
{
    /// <summary>True from the death until the respawn.</summary>
    bool IsDying { get; }

    /// <summary>Shows the death and calls <paramref name="then"/> when the beat is over; false when it cannot.</summary>
    bool Begin(Action then);
}
