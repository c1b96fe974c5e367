using Parkour.Engine;

namespace Parkour.Game.GameFlow.Replays;

/// <summary>
/// A practice run: a level played from a checkpoint or from a moment of a replay. Deaths cost no lives, the clock
/// counts from the practice's start, and nothing is kept: no score, best time, ghost or star total.
/// </summary>
public static class PracticeRun
{
    /// <summary>The launch flag a practice run's runtime carries.</summary>
    public const string Flag = "practice";

    public static bool IsOn(Runtime runtime) => runtime.Launch.Flags.Contains(Flag);
}
