using BenchmarkDotNet.Running;

namespace Parkour.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Parkour.Bench -- --filter '*'
    // dotnet bench/Parkour.Bench/bin/Release/net10.0/Parkour.Bench.dll steps <runner|player|peer|crowd-together|crowd-apart|crowd-peer-N-bunched|spread-ours|peer> <count> [Run|Walk|FallBesideWall|IntoCorner]:
    // a fixed number of steps, for an instruction count under valgrind --tool=callgrind (repeatable on a busy machine,
    // unlike time) or a perf profile.
    // dotnet bench/Parkour.Bench/bin/Release/net10.0/Parkour.Bench.dll ratios: the crowd against its Jitter2 peer,
    // bunched against spread, and one runner against one capsule, timed side by side in blocks taking turns.
    public static void Main(string[] args)
    {
        if (args.Length == 1 && args[0] == "ratios")
        {
            CrowdRatios.Print();
            return;
        }
        if (args.Length is 3 or 4 && args[0] == "steps")
        {
            RunSteps(args[1], int.Parse(args[2]), args.Length == 4 ? Enum.Parse<RunnerStepBench.Motion>(args[3]) : RunnerStepBench.Motion.Run);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }

    private static void RunSteps(string what, int count, RunnerStepBench.Motion motion)
    {
        // crowd-peer-N-bunched|spread-ours|peer: N bots in W1L1 or their Jitter2 peer.
        if (what.StartsWith("crowd-peer-"))
        {
            string[] parts = what.Split('-');
            var pair = new CrowdPeerBench { Runners = int.Parse(parts[2]), Bunched = parts[3] == "bunched" };
            pair.Setup();
            Action one = parts[4] == "peer" ? pair.PeerStep : pair.CrowdStep;
            for (int i = 0; i < count; i++) one();
            Console.WriteLine($"{count} {what} steps");
            return;
        }
        if (what.StartsWith("crowd"))
        {
            var crowd = new CrowdBench { Together = what == "crowd-together" };
            crowd.Setup();
            for (int i = 0; i < count; i++) crowd.OneFrame();
            Console.WriteLine($"{count} {what} frames");
            return;
        }
        var bench = new RunnerStepBench { Template = what == "player" ? "Characters/Tovik" : "Characters/Bot", Case = motion };
        bench.Setup();
        Action step = what == "peer" ? bench.PeerStep : bench.OneStep;
        for (int i = 0; i < count; i++) step();
        Console.WriteLine($"{count} {what} steps");
    }
}
