namespace Parkour.Game.GameFlow;

/// <summary>
/// The race controller as the finish line and the end screen see it: its presence makes the scene a race,
/// and it counts every runner that crossed the finish line since the start.
/// </summary>
public interface IRaceFinishCounter
{
    int finished { get; set; }
}
