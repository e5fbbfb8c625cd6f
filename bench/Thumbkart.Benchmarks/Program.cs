using BenchmarkDotNet.Running;

namespace Thumbkart.Benchmarks;

internal static class Program
{
    private static void Main(string[] args)
    {
        // "race-time": the simulated time factor of whole races, outside BenchmarkDotNet (see RaceTime).
        if (args is [Game.RaceTime.Command])
        {
            Game.RaceTime.Run(Console.Out);
            return;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
