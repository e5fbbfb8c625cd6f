using System.Globalization;

namespace Thumbkart.Desktop.Hosting;

/// <summary>
/// CPU time used so far by the process's main thread and by Mesa's llvmpipe rasteriser threads, read from
/// /proc on Linux (10 ms ticks; null elsewhere). Over a few hundred frames these give a figure a frame that
/// depends much less on the machine's load than wall-clock frame times: the window benchmarks run beside
/// other work, and a busy machine makes the rasteriser threads wait for cores, not work longer.
/// </summary>
internal static class ThreadCpuTimes
{
    private const double MsPerTick = 10.0;

    public readonly record struct Sample(double MainMs, double RasteriserMs);

    public static Sample? Read()
    {
        var pid = Environment.ProcessId;
        var folder = $"/proc/{pid}/task";
        if (!Directory.Exists(folder))
            return null;
        double main = 0, rasteriser = 0;
        try
        {
            foreach (var task in Directory.EnumerateDirectories(folder))
            {
                if (!int.TryParse(Path.GetFileName(task), NumberStyles.None, CultureInfo.InvariantCulture, out var tid))
                    continue;
                string stat;
                try
                {
                    stat = File.ReadAllText(Path.Combine(task, "stat"));
                }
                catch (IOException)
                {
                    continue; // the thread ended meanwhile
                }

                if (Parse(stat) is not var (name, ms))
                    continue;
                if (tid == pid)
                    main += ms;
                else if (name.StartsWith("llvmpipe", StringComparison.Ordinal))
                    rasteriser += ms;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        return new Sample(main, rasteriser);
    }

    /// <summary>The thread's name and user plus system time from one /proc stat line; null when malformed.</summary>
    internal static (string Name, double Ms)? Parse(string stat)
    {
        // The name is in parentheses and may hold spaces; the fields after it are plain numbers.
        var open = stat.IndexOf('(');
        var close = stat.LastIndexOf(')');
        if (open < 0 || close < open || close + 2 > stat.Length)
            return null;
        var fields = stat[(close + 2)..].Split(' ');
        // After the name: state (0), ..., utime (11), stime (12).
        if (fields.Length < 13 ||
            !long.TryParse(fields[11], NumberStyles.None, CultureInfo.InvariantCulture, out var user) ||
            !long.TryParse(fields[12], NumberStyles.None, CultureInfo.InvariantCulture, out var system))
            return null;
        return (stat[(open + 1)..close], (user + system) * MsPerTick);
    }
}
