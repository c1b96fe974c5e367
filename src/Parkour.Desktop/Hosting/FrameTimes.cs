using System.Diagnostics;
using System.Globalization;

namespace Parkour.Desktop.Hosting;

/// <summary>
/// The wall time between one drawn frame and the next, kept for the frame-rate line an unpaced window run prints
/// when it ends. The first frames (boot, the first scene's load) are left out: they say nothing of the steady rate.
/// </summary>
internal sealed class FrameTimes
{
    public const int SkippedFrames = 30;

    private readonly List<double> m_Milliseconds = new(4096);
    private readonly Stopwatch m_Clock = new();
    private int m_Seen;

    /// <summary>Call once a frame, after it is drawn.</summary>
    public void FrameDrawn()
    {
        if (m_Clock.IsRunning && ++m_Seen > SkippedFrames) m_Milliseconds.Add(m_Clock.Elapsed.TotalMilliseconds);
        m_Clock.Restart();
    }

    public void Add(double milliseconds) => m_Milliseconds.Add(milliseconds);

    public int Count => m_Milliseconds.Count;

    /// <summary>The time below which the given share of the frames came in (nearest rank); 0 with no frames.</summary>
    public double Percentile(double share)
    {
        if (m_Milliseconds.Count == 0) return 0.0;
        double[] sorted = m_Milliseconds.ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(share * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    public string Summary()
    {
        if (Count == 0) return "frame times: too few frames to measure";
        double median = Percentile(0.5), p95 = Percentile(0.95);
        return string.Create(CultureInfo.InvariantCulture,
            $"frame times: {Count} frames, median {median:F2} ms ({1000.0 / median:F0} fps), 95th percentile {p95:F2} ms");
    }
}
