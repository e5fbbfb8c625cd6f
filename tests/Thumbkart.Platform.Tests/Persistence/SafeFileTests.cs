/*
 * Runs SafeFile and AtomicFile against real files: whole-file replacement, failed writes, bounded
 * reads and moving a file aside under a free name. The test framework makes a new instance of the
 * class for each test, so each gets its own temporary folder, which Dispose removes. Write
 * failures are provoked by putting a folder where the temporary file should go, which works
 * without changing permissions.
 */
using Thumbkart.Platform.Persistence;

namespace Thumbkart.Platform.Tests.Persistence;

public sealed class SafeFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("thumbkart-safefile-").FullName;

    /// <summary>
    /// Recursive, because tests leave files and nested folders behind.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string PathOf(string name) => Path.Combine(folder, name);

    [Fact]
    public void Atomic_write_replaces_the_file_creates_missing_folders_and_leaves_no_temporary()
    {
        // Neither "a" nor "b" exists yet, so the first write has to create both. The second is
        // shorter than the first, so a leftover third byte would show.
        string path = Path.Combine(folder, "a", "b", "f.dat");
        SafeFile.WriteAllBytesAtomic(path, [1, 2, 3]);
        SafeFile.WriteAllBytesAtomic(path, [4, 5]);

        Assert.Equal([4, 5], File.ReadAllBytes(path));
        Assert.Equal(["f.dat"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
    }

    [Fact]
    public void A_failed_write_leaves_the_old_file_whole()
    {
        string path = PathOf("f.dat");
        File.WriteAllBytes(path, [9, 9, 9]);
        // The temporary name is taken by a folder, so the new bytes cannot even be written.
        Directory.CreateDirectory(path + ".tmp");

        var e = Record.Exception(() => SafeFile.WriteAllBytesAtomic(path, [1]));
        // Which of the two types is thrown depends on the platform. If nothing was thrown, e is
        // null and the check fails too.
        Assert.True(e is IOException or UnauthorizedAccessException, e?.ToString());
        Assert.Equal([9, 9, 9], File.ReadAllBytes(path));
    }

    [Fact]
    public void Bounded_read_takes_a_file_of_exactly_the_bound_and_refuses_one_byte_more()
    {
        string path = PathOf("f.dat");
        File.WriteAllBytes(path, new byte[100]);
        Assert.Equal(100, SafeFile.ReadAllBytesBounded(path, 100).Length);

        File.WriteAllBytes(path, new byte[101]);
        var e = Assert.Throws<InvalidDataException>(() => SafeFile.ReadAllBytesBounded(path, 100));
        Assert.Contains("101 bytes", e.Message);

        // An empty file is a valid result, not an error.
        File.WriteAllBytes(path, []);
        Assert.Empty(SafeFile.ReadAllBytesBounded(path, 100));
    }

    [Fact]
    public void Move_aside_takes_the_first_free_name_and_overwrites_nothing()
    {
        // With .bad, .bad.1 and .bad.3 taken, the first move must fill the gap at .bad.2 and the
        // second must skip to .bad.4. Counting files or going on from the highest number would
        // fail here.
        string path = PathOf("save.dat");
        File.WriteAllText(path + ".bad", "first");
        File.WriteAllText(path + ".bad.1", "second");
        File.WriteAllText(path + ".bad.3", "fourth");

        File.WriteAllText(path, "third");
        Assert.Equal(path + ".bad.2", SafeFile.MoveAside(path));
        File.WriteAllText(path, "fifth");
        Assert.Equal(path + ".bad.4", SafeFile.MoveAside(path));

        Assert.False(File.Exists(path));
        Assert.Equal(["first", "second", "third", "fourth", "fifth"],
            new[] { ".bad", ".bad.1", ".bad.2", ".bad.3", ".bad.4" }.Select(s => File.ReadAllText(path + s)));
    }

    [Fact]
    public void Move_aside_uses_the_plain_name_when_it_is_free()
    {
        string path = PathOf("save.dat");
        File.WriteAllText(path, "x");
        Assert.Equal(path + ".bad", SafeFile.MoveAside(path));
        Assert.Equal("x", File.ReadAllText(path + ".bad"));
    }

    [Fact]
    public void An_atomic_file_writes_again_after_its_folder_is_removed_and_keeps_the_old_bytes_when_a_write_fails()
    {
        string path = Path.Combine(folder, "saves", "f.dat");
        var file = new AtomicFile(path);
        // One instance serves all the writes, so anything it keeps between them must survive the
        // loss of its folder.
        file.Write([1, 2, 3]);
        Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        file.Write([4, 5]);
        file.Write([6]);
        Assert.Equal([6], File.ReadAllBytes(path));

        Directory.CreateDirectory(file.TemporaryPath);
        var e = Record.Exception(() => file.Write([7, 7]));
        Assert.True(e is IOException or UnauthorizedAccessException, e?.ToString());
        Assert.Equal([6], File.ReadAllBytes(path));
        // Once the obstacle is gone the same instance must write again, and leave no temporary
        // file.
        Directory.Delete(file.TemporaryPath);
        file.Write([8]);
        Assert.Equal([8], File.ReadAllBytes(path));
        Assert.Equal(["f.dat"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
    }

    [Fact]
    public void On_linux_an_atomic_file_writes_through_the_c_library_with_the_permissions_dotnet_gives()
    {
        // On other systems the test passes without checking anything.
        if (!OperatingSystem.IsLinux())
            return;
        string native = PathOf("native.dat"), managed = PathOf("managed.dat");
        var file = new AtomicFile(native);
        file.Write([1, 2]);
        Assert.True(file.WritesThroughCLibrary);
        File.WriteAllBytes(managed, [1, 2]);
        // Compared with a file .NET writes in the same process, so the expected mode follows the
        // current umask instead of a fixed number.
        Assert.Equal(File.GetUnixFileMode(managed), File.GetUnixFileMode(native));
        Assert.Equal([1, 2], File.ReadAllBytes(native));
    }
}
