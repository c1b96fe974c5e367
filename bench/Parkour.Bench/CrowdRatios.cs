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
            (double ours, _) = Compare($"{runners,3} runners {(bunched ? "bunched" : "spread")}", bench.CrowdStep, bench.PeerStep,
                Math.Max(20, 2000 / runners));
            perStep[(runners, bunched)] = ours;
        }
        foreach (int runners in new[] { 1, 10, 100 })
            Console.WriteLine($"{runners,3} runners: bunched / spread {perStep[(runners, true)] / perStep[(runners, false)]:F2}");
        // One runner's step on its own against one capsule in its own Jitter2 world (the runner-step bench's run).
        foreach (string template in new[] { "Characters/Bot", "Characters/Tovik" })
        {
            var single = new RunnerStepBench { Template = template, Case = RunnerStepBench.Motion.Run };
            single.Setup();
            Compare($"one runner ({template["Characters/".Length..]})", single.OneStep, single.PeerStep, 2000);
        }
    }

    private static (double ours, double peer) Compare(string name, Action ours, Action peer, int steps)
    {
        var ratios = new List<double>();
        var times = new List<double>();
        var peers = new List<double>();
        for (int b = 0; b < Blocks; b++)
        {
            double a = Time(ours, steps), p = Time(peer, steps);
            ratios.Add(a / p);
            times.Add(a);
            peers.Add(p);
        }
        Console.WriteLine($"{name,-19}: ours {Median(times):F1} us/step, Jitter2 {Median(peers):F1} us/step, ratio {Median(ratios):F2}");
        return (Median(times), Median(peers));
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
