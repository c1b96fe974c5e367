using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Parkour.Desktop;

/// <summary>
/// How long the window took to show its first frame, from the launch of the process, and where the time went:
/// stages marked in order from Main on; the time before Main (the runtime's own start) is the process's age less
/// what was marked.
/// </summary>
internal sealed class BootTimes
{
    private readonly long m_Main = Stopwatch.GetTimestamp();
    private readonly List<(string Stage, long At)> m_Marks = new();

    /// <summary>The stage that ends now, named for what it did.</summary>
    public void Mark(string stage) => m_Marks.Add((stage, Stopwatch.GetTimestamp()));

    /// <summary>"First frame after 412 ms (runtime 61, setup 35, ...)": the stages in marked order, rounded to the millisecond; the whole ends at the last mark.</summary>
    public string Summary()
    {
        long now = m_Marks.Count > 0 ? m_Marks[^1].At : Stopwatch.GetTimestamp();
        DateTime nowUtc = DateTime.UtcNow - Stopwatch.GetElapsedTime(now);
        using Process self = Process.GetCurrentProcess();
        // The start is known to the system clock's tick (10 ms on Linux).
        double processAge = (nowUtc - self.StartTime.ToUniversalTime()).TotalMilliseconds;
        double sinceMain = Stopwatch.GetElapsedTime(m_Main, now).TotalMilliseconds;
        var line = new StringBuilder();
        line.Append(CultureInfo.InvariantCulture, $"First frame after {processAge:F0} ms (runtime {Math.Max(0, processAge - sinceMain):F0}");
        long from = m_Main;
        foreach ((string stage, long at) in m_Marks)
        {
            line.Append(CultureInfo.InvariantCulture, $", {stage} {Stopwatch.GetElapsedTime(from, at).TotalMilliseconds:F0}");
            from = at;
        }
        return line.Append(')').ToString();
    }
}
