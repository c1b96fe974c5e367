using System.Globalization;
using Parkour.Engine.Core;
using Parkour.Engine.Platform;
using Parkour.Engine.Scene;
using Parkour.Game.GameFlow.TimeTrial;

namespace Parkour.Game.GameFlow.Replays;

/// <summary>
/// A practice run: a level played from one of its start points or from a moment of a replay. Deaths cost no lives,
/// the clock counts from the practice's start, and nothing is kept: no score, best time, ghost, star total or replay.
/// </summary>
public static class PracticeRun
{
    /// <summary>The launch flag a practice run's runtime carries.</summary>
    public const string Flag = "practice";

    private const string FromPrefix = "practice-from:";

    public static bool IsOn(Runtime runtime) => runtime.Launch.Flags.Contains(Flag);

    /// <summary>Asks for a practice of the next level loaded, from its start point <paramref name="startPoint"/> (0: the level's start).</summary>
    public static void Ask(LaunchOptions launch, int startPoint)
    {
        launch.Flags.Add(Flag);
        foreach (string old in launch.Flags.Where(f => f.StartsWith(FromPrefix, StringComparison.Ordinal)).ToArray()) launch.Flags.Remove(old);
        if (startPoint > 0) launch.Flags.Add(FromPrefix + startPoint.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The start point a practice begins at; 0 outside practice.</summary>
    public static int StartPoint(Runtime runtime)
    {
        if (!IsOn(runtime)) return 0;
        foreach (string f in runtime.Launch.Flags)
            if (f.StartsWith(FromPrefix, StringComparison.Ordinal)
                && int.TryParse(f.AsSpan(FromPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int n))
                return n;
        return 0;
    }

    /// <summary>Practice from this moment of a level under way: the clock starts again from here.</summary>
    public static void BeginHere(Runtime runtime)
    {
        runtime.Launch.Flags.Add(Flag);
        runtime.FindObjectOfType<LevelTimer>()?.StartAgain();
    }
}

/// <summary>The HUD's "Practice" mark: shown while the run is a practice.</summary>
public sealed class PracticeMark : Component
{
    public GameObject? mark;

    protected override void Update()
    {
        bool on = PracticeRun.IsOn(Runtime);
        if (mark != null && mark.ActiveSelf != on) mark.SetActive(on);
    }
}
