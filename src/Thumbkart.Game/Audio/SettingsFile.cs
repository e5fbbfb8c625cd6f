/*
 * Turns a GameSettings object into a small JSON text and back. Load starts from a fresh object
 * with the defaults and lets ReadFloat, ReadInt and ReadBool replace one value at a time, so a bad
 * entry costs only itself. Save gets its text from ToJson, writes it beside the target and then
 * moves it into place. File and access errors do not reach the caller as exceptions: Load answers
 * them with defaults, Save with false.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Thumbkart.Game;
using Thumbkart.Platform;
using Thumbkart.Platform.Persistence;

namespace Thumbkart.Audio;

/// <summary>
/// Reads and writes "settings.json" beside the save file (never inside it, whose format stays fixed). A missing
/// file gives the defaults quietly; an unreadable one, or a bad value in it, gives the defaults for what is
/// wrong and a log line naming the file. Writing goes through a temporary file, so a crash never leaves half a file.
/// </summary>
public static class SettingsFile
{
    public const string FileName = "settings.json";

    /// <summary>
    /// One pair of limits serves width and height, both ends included. A value outside is not moved
    /// to the nearer limit: a width of 200 loads as the default 1280, not as 320.
    /// </summary>
    public const int MinWindowSize = 320;
    public const int MaxWindowSize = 16384;

    /// <summary>The settings path beside the save file: <paramref name="folder"/>, else the per-user game folder.</summary>
    public static string DefaultPath(string? folder = null) =>
        Path.Combine(DataFolder.Resolve(SaveManager.GameFolderName, folder), FileName);

    public static GameSettings Load(string path, Log log)
    {
        var settings = new GameSettings();
        if (!File.Exists(path))
        {
            log.Info($"{path}: no settings file yet, using the defaults");
            return settings;
        }

        try
        {
            // Parsed strictly, so a comment or a trailing comma makes the whole file count as
            // unreadable. The document is disposed when the block ends, so the values have to be
            // copied out before that.
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Warning($"{path}: settings are not a JSON object; using the defaults");
                return settings;
            }

            var root = doc.RootElement;
            settings.masterVolume = ReadFloat(root, "masterVolume", 0f, 1f, settings.masterVolume, path, log);
            settings.muted = ReadBool(root, "muted", settings.muted, path, log);
            settings.windowWidth = ReadInt(root, "windowWidth", MinWindowSize, MaxWindowSize, settings.windowWidth, path, log);
            settings.windowHeight = ReadInt(root, "windowHeight", MinWindowSize, MaxWindowSize, settings.windowHeight, path, log);
            settings.fullscreen = ReadBool(root, "fullscreen", settings.fullscreen, path, log);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Warning($"{path}: settings could not be read ({e.Message}); using the defaults");
            return new GameSettings();
        }

        return settings;
    }

    /// <summary>Writes the settings; returns false (with a log line) when the file cannot be written.</summary>
    public static bool Save(string path, GameSettings settings, Log log)
    {
        try
        {
            // The full path is taken first, because a bare file name has no folder part; for a
            // root the result is null.
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder is not null)
            {
                Directory.CreateDirectory(folder);
            }

            var temp = path + ".tmp";
            // Written without a byte order mark, since Load hands the raw bytes to a parser that
            // refuses one.
            File.WriteAllText(temp, ToJson(settings), new UTF8Encoding(false));
            // The temporary file lies in the same folder, so the move amounts to a rename. Without
            // overwrite it would fail once a settings file exists.
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"{path}: settings could not be written ({e.Message})");
            return false;
        }
    }

    public static string ToJson(GameSettings s)
    {
        var buffer = new MemoryStream();
        // Leaving the block disposes the writer, which flushes it, before the buffer is read; read
        // earlier, the text could be incomplete.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("masterVolume", MathF.Round(s.masterVolume, 3));
            w.WriteBoolean("muted", s.muted);
            w.WriteNumber("windowWidth", s.windowWidth);
            w.WriteNumber("windowHeight", s.windowHeight);
            w.WriteBoolean("fullscreen", s.fullscreen);
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    private static float ReadFloat(JsonElement root, string name, float min, float max, float fallback, string path, Log log)
    {
        if (!root.TryGetProperty(name, out var v))
        {
            return fallback;
        }

        // The kind is tested first because TryGetDouble throws on anything but a number, and Load
        // does not catch that exception. Both limits are valid values; 1.5 for the volume fails
        // the range and leaves the fallback.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && d >= min && d <= max)
        {
            return (float)d;
        }

        log.Warning($"{path}: {name} must be a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, not {v.GetRawText()}; using {fallback.ToString(CultureInfo.InvariantCulture)}");
        return fallback;
    }

    private static int ReadInt(JsonElement root, string name, int min, int max, int fallback, string path, Log log)
    {
        if (!root.TryGetProperty(name, out var v))
        {
            return fallback;
        }

        // TryGetInt32 also turns down 1280.5 and numbers beyond 32 bits, so these end in the
        // warning too.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) && i >= min && i <= max)
        {
            return i;
        }

        log.Warning($"{path}: {name} must be a whole number from {min} to {max}, not {v.GetRawText()}; using {fallback}");
        return fallback;
    }

    private static bool ReadBool(JsonElement root, string name, bool fallback, string path, Log log)
    {
        if (!root.TryGetProperty(name, out var v))
        {
            return fallback;
        }

        // Only the two JSON literals pass; the string "true" or the number 1 leaves the fallback.
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False)
        {
            return v.GetBoolean();
        }

        log.Warning($"{path}: {name} must be true or false, not {v.GetRawText()}; using {(fallback ? "true" : "false")}");
        return fallback;
    }
}
