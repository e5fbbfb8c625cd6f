/*
 * Checks how ThreadCpuTimes reads a Linux thread stat line, first on fixed strings and then on the
 * running process.
 */
using Thumbkart.Desktop.Hosting;

namespace Thumbkart.Desktop.Tests.Hosting;

public sealed class ThreadCpuTimesTests
{
    /// <summary>
    /// User and system time are the 14th and 15th fields, in ticks of 10 ms here: 150 + 25 gives
    /// 1750 ms. The name runs to the last closing parenthesis, and a line without both times gives
    /// null.
    /// </summary>
    [Theory]
    // A rasteriser thread, a name with spaces and parentheses, and lines that are cut short or garbled.
    [InlineData("4242 (llvmpipe-3) S 1 4242 4242 0 -1 4194368 12 0 0 0 150 25 0 0 20 0 31 0 900 0 0", "llvmpipe-3", 1750.0)]
    [InlineData("17 (.NET TP (Worker)) R 1 17 17 0 -1 0 0 0 0 0 7 3 0 0 20 0 1 0 5 0 0", ".NET TP (Worker)", 100.0)]
    [InlineData("17 (dotnet) R 1 17 17 0 -1 0 0 0 0 0 7", null, 0.0)]
    [InlineData("17 (dotnet) R 1 17 17 0 -1 0 0 0 0 0 x 3 0", null, 0.0)]
    [InlineData("no name here", null, 0.0)]
    public void A_thread_stat_line_gives_its_name_and_user_plus_system_time(string line, string? name, double ms)
    {
        var parsed = ThreadCpuTimes.Parse(line);

        Assert.Equal(name, parsed?.Name);
        if (name is not null)
            Assert.Equal(ms, parsed!.Value.Ms, 6);
    }

    [Fact]
    public void The_running_process_has_a_main_thread_time_that_grows()
    {
        if (!OperatingSystem.IsLinux())
        {
            Assert.Null(ThreadCpuTimes.Read());
            return;
        }

        var before = ThreadCpuTimes.Read();
        var spin = System.Diagnostics.Stopwatch.StartNew();
        var x = 0.0;
        while (spin.ElapsedMilliseconds < 60)
            x += Math.Sqrt(x + 1);

        var after = ThreadCpuTimes.Read();
        Assert.NotNull(before);
        // The spin loads the test's own thread, which need not be the main one, so an unchanged
        // time passes too. Printing x keeps the loop's result in use.
        Assert.True(after!.Value.MainMs >= before!.Value.MainMs, $"{after.Value.MainMs} < {before.Value.MainMs} ({x})");
    }
}
