namespace Parkour.Game;

/// <summary>
/// Judges movement windows (jump buffer, grace period, just jumped...) on the physics clock. Step times are
/// floats, so the same number of steps comes out a hair over or under a window depending on how long the
/// level has run; a slack far below one step makes every window last the same number of steps.
/// </summary>
public static class StepTime
{
    /// <summary>A twentieth of a physics step: much more than float noise, much less than any window edge.</summary>
    public const float Slack = 0.001f;

    /// <summary>At most <paramref name="a_Window"/> seconds have passed since <paramref name="a_Since"/> (inclusive).</summary>
    public static bool IsWithin(float a_Now, float a_Since, float a_Window) => a_Now - a_Since <= a_Window + Slack;

    /// <summary>At least <paramref name="a_Window"/> seconds have passed since <paramref name="a_Since"/> (inclusive).</summary>
    public static bool HasPassed(float a_Now, float a_Since, float a_Window) => a_Now - a_Since >= a_Window - Slack;

    /// <summary><paramref name="a_Time"/> is still ahead of <paramref name="a_Now"/>.</summary>
    public static bool IsLater(float a_Time, float a_Now) => a_Time - a_Now > Slack;
}
