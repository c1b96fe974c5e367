using System.Globalization;

namespace Parkour.Game.GameFlow.TimeTrial;

/// <summary>Level times as players read them: minutes, seconds and hundredths, "1:05.32".</summary>
public static class LevelTimeText
{
    public static string Format(int centiseconds)
    {
        if (centiseconds < 0) centiseconds = 0;
        int minutes = centiseconds / 6000;
        int seconds = centiseconds / 100 % 60;
        int hundredths = centiseconds % 100;
        return minutes.ToString(CultureInfo.InvariantCulture) + ":" +
               seconds.ToString("00", CultureInfo.InvariantCulture) + "." +
               hundredths.ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>A level's best time as a level button shows it; empty before its first finish.</summary>
    public static string Best(TimeTrialRecords records, string level)
        => records.BestCentiseconds(level) is { } best ? Format(best) : "";

    /// <summary>Whole physics steps in hundredths of a second, rounded.</summary>
    public static int Centiseconds(int steps, float stepSeconds) => (int)Math.Round(steps * (double)stepSeconds * 100.0);
}
