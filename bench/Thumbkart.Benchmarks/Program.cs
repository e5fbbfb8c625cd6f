using BenchmarkDotNet.Running;

namespace Thumbkart.Benchmarks;

internal static class Program
{
    private static void Main(string[] args)
    {
        // "race-time": the simulated time factor of whole races, outside BenchmarkDotNet (see RaceTime).
        // "race-time N" plays N races (for a profile of the races rather than of the start-up).
        if (args is [Game.RaceTime.Command])
        {
            Game.RaceTime.Run(Console.Out);
            return;
        }

        if (args is [Game.RaceTime.Command, var count] && int.TryParse(count, out var races) && races > 2)
        {
            Game.RaceTime.Run(Console.Out, races);
            return;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
