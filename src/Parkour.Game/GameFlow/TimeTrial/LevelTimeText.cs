namespace Parkour.Game.GameFlow.TimeTrial;

/// <summary>Level times as players read them: minutes, seconds and hundredths, "1:05.32".</summary>
public static class LevelTimeText
{
    public static string Format(int centiseconds)
    {
        if (centiseconds < 0) centiseconds = 0;
        int minutes = centiseconds / 6000;
        int minuteDigits = 1;
        for (int m = minutes; m >= 10; m /= 10) minuteDigits++;
        // The clock shows a new time most frames: the text is written straight into its one string.
        return string.Create(minuteDigits + 6, centiseconds, static (chars, cs) =>
        {
            int hundredths = cs % 100;
            int seconds = cs / 100 % 60;
            int minutes = cs / 6000;
            int end = chars.Length;
            chars[end - 1] = (char)('0' + hundredths % 10);
            chars[end - 2] = (char)('0' + hundredths / 10);
            chars[end - 3] = '.';
            chars[end - 4] = (char)('0' + seconds % 10);
            chars[end - 5] = (char)('0' + seconds / 10);
            chars[end - 6] = ':';
            for (int i = end - 7; i >= 0; i--, minutes /= 10) chars[i] = (char)('0' + minutes % 10);
        });
    }

    /// <summary>A level's best time as a level button shows it; empty before its first finish.</summary>
    public static string Best(TimeTrialRecords records, string level)
        => records.BestCentiseconds(level) is { } best ? Format(best) : "";

    /// <summary>Whole physics steps in hundredths of a second, rounded.</summary>
    public static int Centiseconds(int steps, float stepSeconds) => (int)Math.Round(steps * (double)stepSeconds * 100.0);
}
