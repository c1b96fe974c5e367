using Parkour.Engine.Core;
using Parkour.Engine.Scene;
using Parkour.Engine.UI;

namespace Parkour.Game.GameFlow.TimeTrial;

/// <summary>
/// The end screen's time line: this run's time and the level's best, or that it is a new best; an assisted run
/// says so, and is never a best.
/// </summary>
public sealed class EndLevelTime : Component
{
    public UIText? time;

    protected override void Start()
    {
        LevelTimer? timer = Runtime.FindObjectOfType<LevelTimer>();
        if (time == null || timer == null) return;
        time.Text = Describe(timer.Centiseconds, timer.PreviousBest, timer.IsNewBest, timer.Assisted);
    }

    public const string AssistedText = "Assisted";

    public static string Describe(int centiseconds, int? previousBest, bool isNewBest, bool assisted = false)
    {
        string run = LevelTimeText.Format(centiseconds);
        if (assisted) run += "   " + AssistedText;
        if (isNewBest) return run + "   New best!";
        return previousBest is { } best ? run + "   best " + LevelTimeText.Format(best) : run;
    }
}
