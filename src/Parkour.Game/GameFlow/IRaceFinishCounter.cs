using Parkour.Game.Input;

namespace Parkour.Game.GameFlow;

/// <summary>
/// The race controller as the finish line and the end screen see it: its presence makes the scene a race,
/// and it ranks the runners in the order they first cross the finish line after the start.
/// </summary>
public interface IRaceFinishCounter
{
    /// <summary>
    /// Counts a runner crossing the finish line and gives its place; a runner already counted (a bot that
    /// crosses again after a respawn) keeps its place and gives 0.
    /// </summary>
    int CountFinisher(CharacterInputReader runner);

    /// <summary>The human player's place; 0 until the player has crossed.</summary>
    int PlayerPlace { get; }
}
