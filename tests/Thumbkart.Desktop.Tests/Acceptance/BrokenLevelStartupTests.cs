using Thumbkart.Tracks;

namespace Thumbkart.Desktop.Tests.Acceptance;

/// <summary>
/// The program refuses to start on broken level content: it names the file and the field, exits non-zero and
/// builds nothing (no seed line, no frame statistics, no race result), in the game itself and in the drive mode.
/// </summary>
public sealed class BrokenLevelStartupTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "thumbkart-levels-" + Guid.NewGuid().ToString("N"));

    public BrokenLevelStartupTests()
    {
        var source = PrebuiltLevels.FindFolder() ?? throw new InvalidOperationException("data/levels not found");
        Directory.CreateDirectory(folder);
        foreach (var file in Directory.GetFiles(source))
            File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public static TheoryData<string, string, string> Breakages => new()
    {
        // which damage, the file the message must name, the field (or reason) it must name
        { "missing", "Level04.json", "missing" },
        { "truncated", "Level04.json", "Level04.json" },
        { "range", "Level04.json", "\"roadWidth\"" },
        { "resource", "Level04.json", "\"borderTemplate\"" },
        { "renamed", "Level04.json", "\"name\"" },
        { "index", "levels.json", "\"levels[1]\"" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_broken_level_stops_the_game_and_the_drive_mode_before_anything_starts(string damage, string file, string field)
    {
        Break(damage);
        foreach (var mode in (string[][])[["--headless", "--seconds", "2"], ["--drive", "1", "--headless"]])
        {
            var output = new StringWriter();
            var error = new StringWriter();

            int code = Program.Run([.. mode, "--seed", "5", "--levels-dir", folder], output, error);

            var message = error.ToString();
            Assert.Equal(1, code);
            Assert.Contains(Path.Combine(folder, file), message);
            Assert.Contains(field, message);
            // Nothing ran: no frame statistics, no race result.
            Assert.Equal("", output.ToString());
        }
    }

    [Fact]
    public void The_untouched_copy_starts_the_drive_mode()
    {
        var output = new StringWriter();
        var error = new StringWriter();

        int code = Program.Run(["--drive", "2", "--headless", "--seconds", "1", "--seed", "5", "--levels-dir", folder], output, error);

        Assert.DoesNotContain("Levels:", error.ToString());
        Assert.NotEqual("", output.ToString());
        Assert.InRange(code, 0, 1); // one second is too short for every kart to finish; the race ran
    }

    private void Break(string damage)
    {
        string level = Path.Combine(folder, "Level04.json");
        string text = File.ReadAllText(level);
        switch (damage)
        {
            case "missing":
                File.Delete(level);
                break;
            case "truncated":
                File.WriteAllText(level, text[..(text.Length / 2)]);
                break;
            case "range":
                File.WriteAllText(level, text.Replace("\"roadWidth\": 12,", "\"roadWidth\": -3,"));
                break;
            case "resource":
                File.WriteAllText(level, ReplaceValue(text, "borderTemplate", "Environments/Nowhere/Border"));
                break;
            case "renamed":
                File.WriteAllText(level, text.Replace("\"name\": \"Level04\"", "\"name\": \"Level99\""));
                break;
            case "index":
                string index = Path.Combine(folder, PrebuiltLevels.IndexFileName);
                File.WriteAllText(index, File.ReadAllText(index).Replace("\"Level02\"", "\"Level01\""));
                break;
        }
    }

    private static string ReplaceValue(string text, string field, string value)
    {
        int start = text.IndexOf($"\"{field}\": \"", StringComparison.Ordinal);
        Assert.True(start >= 0, field);
        start += field.Length + 5;
        int end = text.IndexOf('"', start);
        return text[..start] + value + text[end..];
    }
}
