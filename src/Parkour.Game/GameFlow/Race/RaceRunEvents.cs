namespace Parkour.Game.GameFlow.Race;

/// <summary>Run-report events of a race.</summary>
public static class RaceRunEvents
{
    /// <summary>The countdown reached "Go!".</summary>
    public const string Go = "go";

    /// <summary>The player crossed the finish line; detail: the place.</summary>
    public const string Place = "place";
}
