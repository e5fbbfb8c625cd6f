using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Thumbkart.Game;
using Thumbkart.Platform;

namespace Thumbkart.Benchmarks.Game;

/// <summary>
/// How long a game takes to simulate its racing, per 60 seconds raced: one game plays race after race from
/// its main menu (the player's kart under the computer steering), and each race is timed from the release
/// of the player's kart to the results screen, in wall time and in the main thread's CPU time. The first
/// two races warm the runtime up and are left out of the median.
/// </summary>
internal static class RaceTime
{
    public const string Command = "race-time";

    public static void Run(TextWriter output, int races = 12, int warmUp = 2)
    {
        using var bench = new BenchGame();
        var engine = bench.Engine;
        var wall = new List<double>();
        var cpu = new List<double>();
        for (var i = 0; i < races; i++)
        {
            bench.Press();
            engine.RunUntil(() => bench.Controller.playerScript.canMove, 300, BenchGame.Frame);
            bench.Controller.playerScript.canControl = false;
            var started = engine.Time.time;
            var clock = Stopwatch.StartNew();
            var cpuStart = ThreadCpuSeconds();
            RunRace(bench);
            var raced = engine.Time.time - started;
            var wallPer60 = clock.Elapsed.TotalSeconds / raced * 60.0;
            var cpuPer60 = (ThreadCpuSeconds() - cpuStart) / raced * 60.0;
            // The level, the time raced to the frame and the player's place: how a change of the simulation shows.
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"race {i + 1}: level {bench.Controller.datas.level}, {raced:0.000} s raced, place {bench.Controller.GetPlayerPlace()}; per 60 s raced {wallPer60 * 1000:0} ms wall, {cpuPer60 * 1000:0} ms main-thread CPU{(i < warmUp ? " (warm-up)" : "")}"));
            if (i >= warmUp)
            {
                wall.Add(wallPer60);
                cpu.Add(cpuPer60);
            }

            bench.LeaveResults();
        }

        wall.Sort();
        cpu.Sort();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"per 60 s raced over {wall.Count} races: median {wall[wall.Count / 2] * 1000:0} ms wall ({wall[0] * 1000:0}–{wall[^1] * 1000:0}), median {cpu[cpu.Count / 2] * 1000:0} ms main-thread CPU"));
    }

    // Its own method so that a profile can pick out the timed part by its call stack.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void RunRace(BenchGame bench)
    {
        if (!bench.Engine.RunUntil(() => bench.Controller.endMenuScript.IsAlive(), 20000, BenchGame.Frame))
            throw new InvalidOperationException("the race never finished");
    }

    // The calling thread's CPU time where the C library gives it (Linux); the process's elsewhere.
    private static double ThreadCpuSeconds()
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                if (clock_gettime(ClockThreadCpuTime, out var t) == 0)
                    return t.Seconds + t.Nanoseconds / 1e9;
            }
            catch (DllNotFoundException)
            {
            }
        }

        return Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds;
    }

    private const int ClockThreadCpuTime = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int clock_gettime(int clock, out TimeSpec time);
}
