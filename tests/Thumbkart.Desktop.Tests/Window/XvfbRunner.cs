using System.Diagnostics;

namespace Thumbkart.Desktop.Tests.Window;

/// <summary>
/// Runs the game under a virtual X display. Finds xvfb-run the way the CI script does, installing it with
/// apt-get when running as root. When it cannot, the test fails in CI and is reported as not run elsewhere.
/// </summary>
internal static class XvfbRunner
{
    private static readonly Lazy<string?> XvfbRun = new(FindOrInstall);

    // xvfb-run -a picks a free display by looking for lock files, which two runs started at once can both
    // pick: window tests take turns.
    private static readonly object OneAtATime = new();

    public static bool InCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>Path of xvfb-run, or null with the reason in <paramref name="why"/>.</summary>
    public static string? Find(out string why)
    {
        why = "xvfb-run is not installed and cannot be installed (not root or apt-get failed)";
        return XvfbRun.Value;
    }

    public static (int ExitCode, string Output) RunGame(string[] gameArgs, int width, int height, TimeSpan timeout,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        lock (OneAtATime)
        {
            // Other processes on the machine (another test run, a developer's screenshot) may take the display
            // number we picked between our pick and the server's start: pick another and try again.
            var result = (ExitCode: -1, Output: string.Empty);
            for (var attempt = 0; attempt < 3; attempt++)
            {
                result = RunGameAlone(gameArgs, width, height, timeout, PickDisplay(), environment);
                if (!ServerFailed(result.Output) && !CleanUpFailed(result))
                    return result;
            }
            return result;
        }
    }

    private static int PickDisplay() => System.Security.Cryptography.RandomNumberGenerator.GetInt32(200, 30000);

    private static bool ServerFailed(string output) =>
        output.Contains("Xvfb failed to start", StringComparison.Ordinal)
        || output.Contains("Server is already active for display", StringComparison.Ordinal)
        || output.Contains("Could not open display", StringComparison.OrdinalIgnoreCase)
        || output.Contains("Could not initialize SDL", StringComparison.OrdinalIgnoreCase);

    // xvfb-run reports a failure to remove its own temporary folder with exit code 5, in place of the game's:
    // seen once in a loaded test run. The game's own result is lost then, so the run is made again.
    private static bool CleanUpFailed((int ExitCode, string Output) result) =>
        result.ExitCode == 5 && result.Output.Contains("xvfb-run: error: problem while cleaning up", StringComparison.Ordinal);

    private static (int ExitCode, string Output) RunGameAlone(string[] gameArgs, int width, int height, TimeSpan timeout, int display,
        IReadOnlyDictionary<string, string>? environment)
    {
        var xvfb = XvfbRun.Value ?? throw new InvalidOperationException("xvfb-run missing");
        var game = Path.Combine(AppContext.BaseDirectory, "Thumbkart.dll");
        var start = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in (string[])["-n", display.ToString(System.Globalization.CultureInfo.InvariantCulture), "-s", $"-screen 0 {width}x{height}x24", "dotnet", game])
            start.ArgumentList.Add(a);
        foreach (var a in gameArgs)
            start.ArgumentList.Add(a);
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
            start.Environment[name] = value;

        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            return (-1, "timed out\n" + stdout.Result + stderr.Result);
        }

        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    private static string? FindOrInstall()
    {
        var found = Which("xvfb-run");
        if (found is not null || !IsRoot())
            return found;
        Run("apt-get", "update -qq");
        Run("apt-get", "install -y -qq --no-install-recommends xvfb libgl1-mesa-dri");
        return Which("xvfb-run");
    }

    private static bool IsRoot() => OperatingSystem.IsLinux() && Environment.UserName == "root";

    private static string? Which(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
                return candidate;
        }

        return null;
    }

    private static void Run(string file, string args)
    {
        var start = new ProcessStartInfo(file, args) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DEBIAN_FRONTEND"] = "noninteractive";
        try
        {
            using var p = Process.Start(start)!;
            p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            p.WaitForExit(TimeSpan.FromMinutes(5));
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // apt-get missing: not a Debian machine; Find reports xvfb-run as absent.
        }
    }
}
