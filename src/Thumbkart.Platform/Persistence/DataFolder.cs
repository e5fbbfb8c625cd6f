namespace Thumbkart.Platform.Persistence;

/// <summary>The operating systems whose per-user data folder conventions <see cref="DataFolder"/> knows.</summary>
public enum DataFolderSystem
{
    Linux,
    Windows,
    MacOS,
}

/// <summary>
/// Where a game keeps its player's files: the folder given on the command line when there is one,
/// otherwise the operating system's per-user data folder followed by the game's name.
/// </summary>
public static class DataFolder
{
    /// <summary>The folder for <paramref name="gameName"/> on this machine, or <paramref name="overrideFolder"/> when given.</summary>
    public static string Resolve(string gameName, string? overrideFolder = null) =>
        Resolve(gameName, overrideFolder, CurrentSystem(), Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>
    /// The folder for <paramref name="gameName"/> under the conventions of <paramref name="system"/>, reading
    /// environment variables through <paramref name="environment"/> and taking <paramref name="home"/> as the
    /// user's home folder. Linux: $XDG_DATA_HOME (only when absolute, as the XDG rules say) or
    /// ~/.local/share; Windows: %LOCALAPPDATA% or ~\AppData\Local; macOS: ~/Library/Application Support.
    /// Without any of those, a folder named after the game in the working folder.
    /// </summary>
    public static string Resolve(string gameName, string? overrideFolder, DataFolderSystem system,
        Func<string, string?> environment, string? home)
    {
        ArgumentException.ThrowIfNullOrEmpty(gameName);
        ArgumentNullException.ThrowIfNull(environment);

        if (!string.IsNullOrWhiteSpace(overrideFolder))
            return Path.GetFullPath(overrideFolder);

        string? root = system switch
        {
            DataFolderSystem.Windows => NonEmpty(environment("LOCALAPPDATA")) ?? Under(home, "AppData", "Local"),
            DataFolderSystem.MacOS => Under(home, "Library", "Application Support"),
            _ => Absolute(environment("XDG_DATA_HOME")) ?? Under(home, ".local", "share"),
        };
        return root is null ? Path.GetFullPath(gameName) : Path.Combine(root, gameName);
    }

    public static DataFolderSystem CurrentSystem() =>
        OperatingSystem.IsWindows() ? DataFolderSystem.Windows
        : OperatingSystem.IsMacOS() ? DataFolderSystem.MacOS
        : DataFolderSystem.Linux;

    private static string? NonEmpty(string? value) => string.IsNullOrWhiteSpace(value) ? null : value;

    private static string? Absolute(string? value) => NonEmpty(value) is { } v && Path.IsPathRooted(v) ? v : null;

    private static string? Under(string? home, string first, string second) =>
        NonEmpty(home) is { } h ? Path.Combine(h, first, second) : null;
}
