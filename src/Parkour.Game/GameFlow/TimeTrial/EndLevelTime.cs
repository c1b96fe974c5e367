using Parkour.Engine;

namespace Parkour.Game.GameFlow.TimeTrial;

/// <summary>The end screen's time line: this run's time and the level's best, or that it is a new best.</summary>
public sealed class EndLevelTime : Component
{
    public UIText? time;

    protected override void Start()
    {
        LevelTimer? timer = Runtime.FindObjectOfType<LevelTimer>();
        if (time == null || timer == null) return;
        time.Text = Describe(timer.Centiseconds, timer.PreviousBest, timer.IsNewBest);
    }

    public static string Describe(int centiseconds, int? previousBest, bool isNewBest)
    {
        string run = LevelTimeText.Format(centiseconds);
        if (isNewBest) return run + "   New best!";
        return previousBest is { } best ? run + "   best " + LevelTimeText.Format(best) : run;
    }
}
