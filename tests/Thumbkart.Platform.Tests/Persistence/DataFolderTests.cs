/*
 * Checks how DataFolder.Resolve picks a folder from an explicit choice, the environment, the
 * operating system and the home folder. System, environment lookup and home are passed in, so each
 * platform's rule can be tested on any machine.
 */
using Thumbkart.Platform.Persistence;

namespace Thumbkart.Platform.Tests.Persistence;

public sealed class DataFolderTests
{
    /// <summary>
    /// Linux prefers its variable, Windows prefers LOCALAPPDATA, and both fall back to a path below
    /// home. The Windows and macOS rows also set XDG_DATA_HOME to show that it has no effect there.
    /// Expected paths use Path.Combine because the separator depends on the machine running the
    /// tests.
    /// </summary>
    public static TheoryData<DataFolderSystem, string?, string?, string?, string> Cases => new()
    {
        // system, XDG_DATA_HOME, LOCALAPPDATA, home, expected
        { DataFolderSystem.Linux, "/data/xdg", null, "/home/p", Path.Combine("/data/xdg", "Thumbkart") },
        { DataFolderSystem.Linux, null, null, "/home/p", Path.Combine("/home/p", ".local", "share", "Thumbkart") },
        { DataFolderSystem.Linux, "", null, "/home/p", Path.Combine("/home/p", ".local", "share", "Thumbkart") },
        // A relative XDG_DATA_HOME is invalid under the XDG rules and is ignored.
        { DataFolderSystem.Linux, "relative/dir", null, "/home/p", Path.Combine("/home/p", ".local", "share", "Thumbkart") },
        { DataFolderSystem.Windows, "/data/xdg", @"C:\Users\p\AppData\Local", @"C:\Users\p", Path.Combine(@"C:\Users\p\AppData\Local", "Thumbkart") },
        { DataFolderSystem.Windows, null, null, "/home/p", Path.Combine("/home/p", "AppData", "Local", "Thumbkart") },
        { DataFolderSystem.MacOS, "/data/xdg", null, "/Users/p", Path.Combine("/Users/p", "Library", "Application Support", "Thumbkart") },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_system_uses_its_per_user_data_folder(DataFolderSystem system, string? xdg, string? localAppData, string? home, string expected)
    {
        // Stands in for the process environment; a lookup of any other name yields null, as for an
        // unset variable.
        string? Env(string name) => name switch
        {
            "XDG_DATA_HOME" => xdg,
            "LOCALAPPDATA" => localAppData,
            _ => null,
        };

        Assert.Equal(expected, DataFolder.Resolve("Thumbkart", null, system, Env, home));
    }

    [Fact]
    public void A_given_folder_wins_and_is_made_absolute()
    {
        // The given folder beats the environment, and the application name is not appended to it.
        Assert.Equal(Path.GetFullPath("saves"), DataFolder.Resolve("Thumbkart", "saves", DataFolderSystem.Linux, _ => "/x", "/home/p"));
        Assert.Equal("/tmp/tk", DataFolder.Resolve("Thumbkart", "/tmp/tk", DataFolderSystem.MacOS, _ => null, "/Users/p"));
    }

    [Fact]
    public void Without_a_home_folder_the_working_folder_is_used()
    {
        // With no variable set either, the application name is resolved against the current
        // directory.
        Assert.Equal(Path.GetFullPath("Thumbkart"), DataFolder.Resolve("Thumbkart", null, DataFolderSystem.Linux, _ => null, ""));
    }
}
