/*
 * Checks the frame-time statistics in two ways: by adding known times directly, and by signalling
 * drawn frames so that the boot frames drop out.
 */
using Parkour.Desktop.Hosting;

namespace Parkour.Desktop.Tests;

public class FrameTimesTests
{
    /// <summary>
    /// Nearest rank picks a time that was really measured. With 20 frames the 95th percentile is
    /// the 19th smallest: one slow frame leaves it at 4, two make it 30.
    /// </summary>
    [Theory]
    [InlineData(new double[] { 5 }, 5, 5)]
    [InlineData(new double[] { 9, 1, 5 }, 5, 9)]
    [InlineData(new double[] { 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 30 }, 4, 4)] // one slow frame in twenty is the 5 %
    [InlineData(new double[] { 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 4, 30, 30 }, 4, 30)]
    public void Median_and_95th_percentile_are_nearest_rank(double[] frames, double median, double p95)
    {
        var times = new FrameTimes();
        foreach (double ms in frames) times.Add(ms);
        Assert.Equal(median, times.Percentile(0.5));
        Assert.Equal(p95, times.Percentile(0.95));
        Assert.Contains($"{frames.Length} frames", times.Summary());
    }

    [Fact]
    public void The_boot_frames_are_left_out_and_no_frames_say_so()
    {
        var times = new FrameTimes();
        Assert.Equal("frame times: too few frames to measure", times.Summary());
        // The loop makes SkippedFrames + 4 calls yet only 3 times count, so one call beyond the
        // skipped ones adds no time.
        for (int i = 0; i <= FrameTimes.SkippedFrames + 3; i++) times.FrameDrawn();
        Assert.Equal(3, times.Count);
    }
}
