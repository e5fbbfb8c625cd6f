using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Thumbkart.Desktop.Hosting;

/// <summary>
/// Seconds from the process start to the steps of a launch (Main, the content, the window, the first frame,
/// the game scene, the first frame where the main menu takes Play), for the launch-time figure. The origin is
/// the operating system's start time of the process, so the runtime's own start-up is counted too.
/// </summary>
internal sealed class LaunchTimeline
{
    private readonly DateTime processStart;
    private readonly Stopwatch clock;
    private readonly double clockOrigin;
    private readonly List<(string Step, double Seconds)> marks = [];

    public LaunchTimeline()
    {
        clock = Stopwatch.StartNew();
        processStart = ProcessStartUtc();
        clockOrigin = Math.Max(0, (DateTime.UtcNow - processStart).TotalSeconds);
    }

    /// <summary>Seconds since the process started.</summary>
    public double Now => clockOrigin + clock.Elapsed.TotalSeconds;

    public IReadOnlyList<(string Step, double Seconds)> Marks => marks;

    /// <summary>Notes that <paramref name="step"/> is done now; a step noted twice keeps its first time.</summary>
    public void Mark(string step)
    {
        foreach (var (name, _) in marks)
        {
            if (name == step)
                return;
        }

        marks.Add((step, Now));
    }

    public double? Seconds(string step)
    {
        foreach (var (name, seconds) in marks)
        {
            if (name == step)
                return seconds;
        }

        return null;
    }

    /// <summary>"2.01 s (main 0.09, content 0.80, ...)": the last step's time, then every step's.</summary>
    public string Summary()
    {
        var text = new StringBuilder();
        var last = marks.Count > 0 ? marks[^1].Seconds : 0;
        text.Append(CultureInfo.InvariantCulture, $"{last:0.00} s after the process started (");
        for (var i = 0; i < marks.Count; i++)
        {
            if (i > 0)
                text.Append(", ");
            text.Append(CultureInfo.InvariantCulture, $"{marks[i].Step} {marks[i].Seconds:0.00}");
        }

        return text.Append(')').ToString();
    }

    private static DateTime ProcessStartUtc()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            return self.StartTime.ToUniversalTime();
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            // Without the system's figure the clock starts at Main, which misses only the runtime's start-up.
            return DateTime.UtcNow;
        }
    }
}
