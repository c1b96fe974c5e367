using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Parkour.Desktop.Hosting;

/// <summary>
/// How long the window took to show its first frame, from the launch of the process, and where the time went:
/// stages marked in order on the main thread from Main on, and work done alongside them on other threads. The
/// time before Main (the runtime's own start) is the process's age less what was marked.
/// </summary>
internal sealed class BootTimes
{
    private readonly long m_Main = Stopwatch.GetTimestamp();
    private readonly List<(string Stage, long At)> m_Marks = new();
    private readonly List<(string Stage, double Milliseconds)> m_Alongside = new();

    /// <summary>The stage that ends now, named for what it did.</summary>
    public void Mark(string stage) => m_Marks.Add((stage, Stopwatch.GetTimestamp()));

    /// <summary>Work another thread did while the main thread went on; recorded by the main thread once it is done.</summary>
    public void Alongside(string stage, double milliseconds) => m_Alongside.Add((stage, milliseconds));

    /// <inheritdoc cref="Alongside(string, double)"/>
    public void Alongside(string stage, long started, long ended) => Alongside(stage, Stopwatch.GetElapsedTime(started, ended).TotalMilliseconds);

    /// <summary>"First frame after 412 ms (runtime 61, arguments 5, ...; alongside: game set-up 230, ...)": the stages in marked order, rounded to the millisecond; the whole ends at the last mark.</summary>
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
        for (int i = 0; i < m_Alongside.Count; i++)
            line.Append(i == 0 ? "; alongside: " : ", ").Append(CultureInfo.InvariantCulture, $"{m_Alongside[i].Stage} {m_Alongside[i].Milliseconds:F0}");
        return line.Append(')').ToString();
    }
}
