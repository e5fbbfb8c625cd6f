using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Thumbkart.Desktop.Tests.Window;

/// <summary>
/// A virtual X server of the test's own (Xvfb on a random display number, another one tried when the number is
/// taken), with real input through xdotool and pictures of the whole screen read back through Xlib.
/// </summary>
/// <remarks>
/// The server is started without xvfb-run so that xdotool, run by the test, reaches it: xvfb-run would give it an
/// authority file only its own child knows. With <c>-nolisten tcp</c> only local clients can connect.
/// </remarks>
internal sealed class XDisplay : IDisposable
{
    private static readonly Lazy<string?> XdotoolPath = new(() => Which("xdotool") ?? InstallXdotool());

    private readonly Process server;

    private XDisplay(Process server, int number, int width, int height)
    {
        this.server = server;
        Number = number;
        Width = width;
        Height = height;
    }

    public int Number { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>The value of DISPLAY for clients of this server.</summary>
    public string Name => ":" + Number.ToString(CultureInfo.InvariantCulture);

    /// <summary>Why the tools are missing, or null when Xvfb and xdotool are both there.</summary>
    public static string? Missing()
    {
        if (XvfbRunner.Find(out var why) is null || Which("Xvfb") is null)
            return why;
        return XdotoolPath.Value is null ? "xdotool is not installed and cannot be installed (not root or apt-get failed)" : null;
    }

    /// <summary>Starts a server with one screen of the given size and waits until it takes clients.</summary>
    public static XDisplay Start(int width, int height)
    {
        var failures = new List<string>();
        for (var attempt = 0; attempt < 4; attempt++)
        {
            var number = System.Security.Cryptography.RandomNumberGenerator.GetInt32(200, 30000);
            var start = new ProcessStartInfo(Which("Xvfb")!)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in (string[])[":" + number.ToString(CultureInfo.InvariantCulture), "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-noreset"])
                start.ArgumentList.Add(a);
            var process = Process.Start(start)!;
            var log = process.StandardError.ReadToEndAsync();
            _ = process.StandardOutput.ReadToEndAsync();
            var display = new XDisplay(process, number, width, height);
            var clock = Stopwatch.StartNew();
            while (!process.HasExited && clock.Elapsed < TimeSpan.FromSeconds(20))
            {
                if (display.Answers())
                    return display;
                Thread.Sleep(50);
            }

            display.Dispose();
            failures.Add($"display :{number}: " + (log.Wait(TimeSpan.FromSeconds(2)) ? log.Result.Trim() : "no answer"));
        }

        throw new InvalidOperationException("Xvfb did not start:\n" + string.Join("\n", failures));
    }

    /// <summary>Runs xdotool on this display; its output, or an exception with its error when it fails.</summary>
    public string Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo(XdotoolPath.Value ?? throw new InvalidOperationException("xdotool missing"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["DISPLAY"] = Name;
        foreach (var a in args)
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"xdotool {string.Join(' ', args)} did not return");
        }

        if (process.ExitCode != 0)
            throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed ({process.ExitCode}): {error.Result.Trim()}");
        return output.Result;
    }

    /// <summary>The whole screen as RGB bytes, row by row from the top, read from the server.</summary>
    public byte[] Grab()
    {
        var display = XOpenDisplay(Name);
        if (display == IntPtr.Zero)
            throw new InvalidOperationException($"cannot open display {Name}");
        try
        {
            var image = XGetImage(display, XDefaultRootWindow(display), 0, 0, (uint)Width, (uint)Height, ulong.MaxValue, ZPixmap);
            if (image == IntPtr.Zero)
                throw new InvalidOperationException("XGetImage returned nothing");
            try
            {
                return ToRgb(Marshal.PtrToStructure<XImage>(image));
            }
            finally
            {
                XDestroyImage(image);
            }
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    public void Dispose()
    {
        try
        {
            if (!server.HasExited)
            {
                server.Kill();
                server.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }

        server.Dispose();
    }

    private bool Answers()
    {
        var display = XOpenDisplay(Name);
        if (display == IntPtr.Zero)
            return false;
        XCloseDisplay(display);
        return true;
    }

    private byte[] ToRgb(XImage image)
    {
        // A 24-bit screen of Xvfb is 32 bits a pixel, blue in the low byte.
        if (image.bits_per_pixel != 32 || image.red_mask != 0xFF0000 || image.green_mask != 0xFF00 || image.blue_mask != 0xFF)
            throw new InvalidOperationException($"unexpected screen format: {image.bits_per_pixel} bits, masks {image.red_mask:X}/{image.green_mask:X}/{image.blue_mask:X}");
        var row = new byte[image.bytes_per_line];
        var rgb = new byte[Width * Height * 3];
        for (var y = 0; y < Height; y++)
        {
            Marshal.Copy(image.data + y * image.bytes_per_line, row, 0, row.Length);
            for (var x = 0; x < Width; x++)
            {
                var i = (y * Width + x) * 3;
                rgb[i] = row[x * 4 + 2];
                rgb[i + 1] = row[x * 4 + 1];
                rgb[i + 2] = row[x * 4];
            }
        }

        return rgb;
    }

    private static string? InstallXdotool()
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root")
            return null;
        var start = new ProcessStartInfo("apt-get", "install -y -qq --no-install-recommends xdotool")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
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
            // No apt-get: not a Debian machine.
        }

        return Which("xdotool");
    }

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

    private const int ZPixmap = 2;

    // The head of Xlib's XImage, as far as the pixels need (x86-64 and other LP64 layouts).
    [StructLayout(LayoutKind.Sequential)]
    private struct XImage
    {
        public int width;
        public int height;
        public int xoffset;
        public int format;
        public IntPtr data;
        public int byte_order;
        public int bitmap_unit;
        public int bitmap_bit_order;
        public int bitmap_pad;
        public int depth;
        public int bytes_per_line;
        public int bits_per_pixel;
        public nuint red_mask;
        public nuint green_mask;
        public nuint blue_mask;
    }

    private const string LibX11 = "libX11.so.6";

    [DllImport(LibX11, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern IntPtr XOpenDisplay(string name);

    [DllImport(LibX11)]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport(LibX11)]
    private static extern IntPtr XDefaultRootWindow(IntPtr display);

    [DllImport(LibX11)]
    private static extern IntPtr XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [DllImport(LibX11)]
    private static extern int XDestroyImage(IntPtr image);
}
