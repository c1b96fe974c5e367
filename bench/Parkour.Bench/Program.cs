using BenchmarkDotNet.Running;

namespace Parkour.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Parkour.Bench -- --filter '*'
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
