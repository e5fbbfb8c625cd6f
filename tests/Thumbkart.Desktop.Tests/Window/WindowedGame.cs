using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;

namespace Thumbkart.Desktop.Tests.Window;

/// <summary>
/// The game's executable running in a window on a test's own X display, with <c>--report-screens</c>: the test
/// waits on the screens the game reports instead of sleeping, and everything the game wrote goes into failures.
/// </summary>
internal sealed class WindowedGame : IDisposable
{
    private readonly Process process;
    private readonly BlockingCollection<ScreenLine> screens = new();
    private readonly StringBuilder log = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();

    public WindowedGame(XDisplay display, IEnumerable<string> gameArgs)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["DISPLAY"] = display.Name;
        // On a developer's desktop session the window must still open on the test's display, not on Wayland.
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment["SDL_VIDEODRIVER"] = "x11";
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Thumbkart.dll"));
        start.ArgumentList.Add("--report-screens");
        foreach (var a in gameArgs)
            start.ArgumentList.Add(a);

        process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) =>
        {
            // The end of the output: no screen can come any more.
            if (e.Data is null)
                screens.CompleteAdding();
            else
                Received(e.Data, isError: false);
        };
        process.ErrorDataReceived += (_, e) => Received(e.Data, isError: true);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public bool HasExited => process.HasExited;
    public int ExitCode => process.ExitCode;

    /// <summary>What the game wrote so far, each line with the second it arrived.</summary>
    public string Log
    {
        get
        {
            lock (log)
                return log.ToString();
        }
    }

    /// <summary>
    /// The next screen the game reports that is one of <paramref name="expected"/>. A screen that is neither
    /// expected nor in <paramref name="passing"/> fails the test at once (a pause or a result nobody asked for).
    /// </summary>
    public ScreenLine WaitFor(string[] expected, TimeSpan timeout, params string[] passing)
    {
        var deadline = clock.Elapsed + timeout;
        while (true)
        {
            var left = deadline - clock.Elapsed;
            if (left <= TimeSpan.Zero)
                throw new TimeoutException($"no {string.Join(" or ", expected)} screen within {timeout.TotalSeconds:0} s:\n{Log}");
            if (!screens.TryTake(out var line, left))
            {
                if (!screens.IsCompleted)
                    continue;
                // The output has ended: the process is gone.
                process.WaitForExit();
                throw new InvalidOperationException($"the game exited ({process.ExitCode}) while a {string.Join(" or ", expected)} screen was awaited:\n{Log}");
            }

            if (expected.Contains(line.Screen))
                return line;
            if (!passing.Contains(line.Screen))
                throw new InvalidOperationException($"a {line.Screen} screen came while a {string.Join(" or ", expected)} screen was awaited:\n{Log}");
        }
    }

    public ScreenLine WaitFor(string expected, TimeSpan timeout, params string[] passing) => WaitFor([expected], timeout, passing);

    public bool WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
            return false;
        process.WaitForExit(); // the last lines of output
        return true;
    }

    public void Dispose()
    {
        try
        {
            if (!process.HasExited)
                process.Kill(entireProcessTree: true);
            process.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
            // Never started or already gone.
        }

        process.Dispose();
    }

    private void Received(string? text, bool isError)
    {
        if (text is null)
            return;
        lock (log)
            log.Append($"{clock.Elapsed.TotalSeconds,6:0.0} {(isError ? "! " : "")}{text}\n");
        if (!isError && ScreenLine.Parse(text) is { } line)
            screens.Add(line);
    }
}
