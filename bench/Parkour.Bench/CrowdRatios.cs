using System.Diagnostics;

namespace Parkour.Bench;

/// <summary>
/// Crowd against peer, side by side in one process: blocks of steps of each take turns, so a change in the machine's
/// load falls on both alike, and the median of the blocks' ratios is printed with the time per step.
/// </summary>
internal static class CrowdRatios
{
    private const int Blocks = 15;

    public static void Print()
    {
        Console.WriteLine($"load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}; median of {Blocks} blocks each");
        // The code is compiled to its last tier first, so the first case is not timed on the runtime's early code.
        var warm = new CrowdPeerBench { Runners = 10 };
        warm.Setup();
        for (int i = 0; i < 3000; i++)
        {
            warm.CrowdStep();
            warm.PeerStep();
        }
        var perStep = new Dictionary<(int, bool), double>();
        foreach (int runners in new[] { 1, 10, 100 })
        foreach (bool bunched in new[] { false, true })
        {
            var bench = new CrowdPeerBench { Runners = runners, Bunched = bunched };
            bench.Setup();
            int steps = Math.Max(20, 2000 / runners);
            var ratios = new List<double>();
            var ours = new List<double>();
            var peers = new List<double>();
            for (int b = 0; b < Blocks; b++)
            {
                double crowd = Time(bench.CrowdStep, steps), peer = Time(bench.PeerStep, steps);
                ratios.Add(crowd / peer);
                ours.Add(crowd);
                peers.Add(peer);
            }
            perStep[(runners, bunched)] = Median(ours);
            Console.WriteLine($"{runners,3} runners {(bunched ? "bunched" : "spread "),-7}: ours {Median(ours):F1} us/step, " +
                              $"Jitter2 {Median(peers):F1} us/step, ratio {Median(ratios):F2}");
        }
        foreach (int runners in new[] { 1, 10, 100 })
            Console.WriteLine($"{runners,3} runners: bunched / spread {perStep[(runners, true)] / perStep[(runners, false)]:F2}");
    }

    private static double Time(Action step, int steps)
    {
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < steps; i++) step();
        return Stopwatch.GetElapsedTime(t0).TotalMicroseconds / steps;
    }

    private static double Median(List<double> values)
    {
        double[] sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }
}
