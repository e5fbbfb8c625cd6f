/*
 * Round-trips game settings through a JSON file in a temporary folder, then feeds the loader
 * missing, broken and partly wrong files. Each test makes its own TempFolder and Log, passes the
 * log to SettingsFile.Load, and judges the outcome by the returned values together with the log
 * entries. In these cases loading must hand back usable settings instead of throwing, and the log
 * must tell what was replaced.
 */
using Thumbkart.Audio;
using Thumbkart.Game.Tests.Flow;
using Thumbkart.Platform;

namespace Thumbkart.Game.Tests.Audio;

public sealed class SettingsFileTests
{
    [Fact]
    public void Settings_written_are_read_back_beside_the_save_file()
    {
        using var folder = new TempFolder();
        var path = SettingsFile.DefaultPath(folder.Path);
        Assert.Equal(Path.Combine(folder.Path, "settings.json"), path);
        var log = new Log();
        var written = new GameSettings { masterVolume = 0.35f, muted = true, windowWidth = 1600, windowHeight = 900, fullscreen = true };
        Assert.True(SettingsFile.Save(path, written, log));

        var read = SettingsFile.Load(path, log);
        Assert.Equal(0.35f, read.masterVolume);
        Assert.True(read.muted);
        Assert.Equal((1600, 900, true), (read.windowWidth, read.windowHeight, read.fullscreen));
        // A normal save and load may log information only; a warning or error here would mean that
        // a good file was doubted.
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
        // No temporary sibling of the settings file may remain once Save has returned.
        Assert.False(File.Exists(path + ".tmp"));
    }

    /// <summary>
    /// Null content means that no file is written, and that case must log a line without warning.
    /// Content that exists but cannot be read as a settings object must warn.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", true)]
    [InlineData("{ \"masterVolume\": 0.5, ", true)]
    [InlineData("[1, 2]", true)]
    [InlineData("\u0000\u0001binary", true)]
    public void A_missing_or_broken_file_gives_the_defaults_and_a_log_line(string? content, bool warns)
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, SettingsFile.FileName);
        if (content is not null)
        {
            File.WriteAllText(path, content);
        }

        var log = new Log();
        var s = SettingsFile.Load(path, log);
        Assert.Equal(GameSettings.DefaultMasterVolume, s.masterVolume);
        Assert.False(s.muted);
        Assert.Equal((GameSettings.DefaultWindowWidth, GameSettings.DefaultWindowHeight, false), (s.windowWidth, s.windowHeight, s.fullscreen));
        Assert.Single(log.Entries, e => e.Text.Contains(path, StringComparison.Ordinal));
        Assert.Equal(warns, log.Entries.Any(e => e.Level == LogLevel.Warning));
        if (content is not null)
        {
            Assert.Equal(content, File.ReadAllText(path)); // the player's file is left as it was
        }
    }

    [Fact]
    public void A_bad_value_falls_back_alone_and_names_itself()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, SettingsFile.FileName);
        // The volume is out of range, muted has the wrong type and the height is too small, while
        // the width of 1024 is good and must be kept. The unknown key must not warn, so the count
        // below is three, not four.
        File.WriteAllText(path, "{ \"masterVolume\": 3, \"muted\": \"yes\", \"windowWidth\": 1024, \"windowHeight\": 10, \"extra\": 1 }");
        var log = new Log();
        var s = SettingsFile.Load(path, log);
        Assert.Equal(GameSettings.DefaultMasterVolume, s.masterVolume);
        Assert.False(s.muted);
        Assert.Equal(1024, s.windowWidth);
        Assert.Equal(GameSettings.DefaultWindowHeight, s.windowHeight);
        var warnings = log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text).ToList();
        Assert.Equal(3, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("masterVolume", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("muted", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("windowHeight", StringComparison.Ordinal));
    }
}
