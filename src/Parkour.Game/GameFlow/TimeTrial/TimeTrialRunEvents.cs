namespace Parkour.Game.GameFlow.TimeTrial;

/// <summary>Run-report events of the level timer.</summary>
public static class TimeTrialRunEvents
{
    /// <summary>The human player finished; detail: the level time as m:ss.cc.</summary>
    public const string Time = "time";

    /// <summary>That time beat the level's best and was kept; detail: the time as m:ss.cc.</summary>
    public const string NewBest = "newbest";
}
