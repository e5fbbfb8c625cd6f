/*
 * Answers the resolver's questions from the running system. Only the fontconfig query starts
 * another process; its failures come back as null, so the resolver moves on to the next source.
 */
using System.Diagnostics;

namespace Thumbkart.Desktop.Text;

/// <summary>The real machine: files, environment and fontconfig's <c>fc-match</c>.</summary>
public sealed class SystemFontProbe : IFontProbe
{
    private static readonly TimeSpan FcMatchTimeout = TimeSpan.FromSeconds(3);

    /// <summary>
    /// Settled once at construction; any system that is neither Windows nor macOS gets the Linux
    /// folders.
    /// </summary>
    public HostOs Os { get; } =
        OperatingSystem.IsWindows() ? HostOs.Windows :
        OperatingSystem.IsMacOS() ? HostOs.MacOs :
        HostOs.Linux;

    public bool FileExists(string path) => File.Exists(path);

    /// <summary>
    /// The System prefix is needed because this method's own name hides the Environment class.
    /// </summary>
    public string? Environment(string name) => System.Environment.GetEnvironmentVariable(name);

    public string? FontconfigMatch(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // The format makes fc-match print the bare file path, and separate list entries need
            // no quoting.
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process is null)
            {
                return null;
            }

            string output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(FcMatchTimeout))
            {
                process.Kill();
                return null;
            }

            // Empty output with exit code 0 gives an empty string rather than null, which IsUsable
            // also rejects.
            return process.ExitCode == 0 ? output.Trim() : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // No fontconfig on this machine: the well-known paths come next.
            return null;
        }
    }
}
