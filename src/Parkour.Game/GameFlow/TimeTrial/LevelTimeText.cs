namespace Parkour.Game.GameFlow.TimeTrial;

/// <summary>Level times as players read them: minutes, seconds and hundredths, "1:05.32".</summary>
public static class LevelTimeText
{
    /// <summary>The longest time text there is (the most minutes a count of hundredths holds).</summary>
    public const int MaxLength = 12;

    public static string Format(int centiseconds)
    {
        Span<char> text = stackalloc char[MaxLength];
        return new string(text[..Write(centiseconds, text)]);
    }

    /// <summary>Writes the time into the characters given (at least <see cref="MaxLength"/>) and returns how many it took.</summary>
    public static int Write(int centiseconds, Span<char> into)
    {
        if (centiseconds < 0) centiseconds = 0;
        int minutes = centiseconds / 6000;
        int minuteDigits = 1;
        for (int m = minutes; m >= 10; m /= 10) minuteDigits++;
        int hundredths = centiseconds % 100;
        int seconds = centiseconds / 100 % 60;
        int end = minuteDigits + 6;
        into[end - 1] = (char)('0' + hundredths % 10);
        into[end - 2] = (char)('0' + hundredths / 10);
        into[end - 3] = '.';
        into[end - 4] = (char)('0' + seconds % 10);
        into[end - 5] = (char)('0' + seconds / 10);
        into[end - 6] = ':';
        for (int i = end - 7; i >= 0; i--, minutes /= 10) into[i] = (char)('0' + minutes % 10);
        return end;
    }

    /// <summary>A level's best time as a level button shows it; empty before its first finish.</summary>
    public static string Best(TimeTrialRecords records, string level)
        => records.BestCentiseconds(level) is { } best ? Format(best) : "";

    /// <summary>Whole physics steps in hundredths of a second, rounded.</summary>
    public static int Centiseconds(int steps, float stepSeconds) => (int)Math.Round(steps * (double)stepSeconds * 100.0);
}
