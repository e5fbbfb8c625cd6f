/*
 * Runs SaveManager against real files in a temporary folder, through the whole life of a save:
 * first start, loading, repair of values, damaged files, failed writes and background saves. A
 * test usually plants a file or an obstacle at SavePath, starts a SaveScene on the folder, and
 * then compares the record in memory, the file and the logged entries. Files must be planted
 * before Start, because that is when the record is loaded. Expected records are built with Record
 * and compared with AssertSame, both from SaveFileFormatTests.
 */
using Thumbkart.Platform.Tests.Persistence;
using Thumbkart.Platform;
using Thumbkart.Platform.Persistence;
using static Thumbkart.Game.Tests.Game.SaveFileFormatTests;

namespace Thumbkart.Game.Tests.Game;

public sealed class SaveManagerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case, theory rows
    /// included, starts with its own empty folder.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("thumbkart-save-").FullName;

    /// <summary>
    /// Runs after the test body, when its scenes are already disposed. The delete is recursive
    /// because tests leave files and folders behind.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string SavePath => Path.Combine(folder, SaveManager.FileName);

    /// <summary>
    /// Far enough in the past that any write to the file would visibly change its time. It is UTC
    /// because it is compared with GetLastWriteTimeUtc.
    /// </summary>
    private static readonly DateTime LongAgo = new(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The record of a new game. Pass false for the state before the opening has run and true for
    /// the state after a normal Start, which runs it and saves.
    /// </summary>
    private static SaveDataV1 Defaults(bool opened) => Record(1, 0, false, 0, ["Tobin_Base"], opened);

    [Fact]
    public void First_start_writes_the_defaults_then_the_opening_and_later_starts_write_nothing()
    {
        // With the opening switched off, the first file can be seen before applicationOpened
        // changes; the test then sets the flag and saves by hand.
        using (var first = new SaveScene(folder, runOpening: false))
        {
            first.Start();
            first.Manager.LoadDatas();
            AssertSame(Defaults(opened: false), first.ReadFile());
            AssertSame(Defaults(opened: false), first.Datas);

            first.Datas.applicationOpened = true;
            first.Manager.SaveDatas();
            AssertSame(Defaults(opened: true), first.ReadFile());
        }

        // Must come after the first scene is disposed and before the second starts, so that only a
        // write by the second scene can move the time.
        File.SetLastWriteTimeUtc(SavePath, LongAgo);
        using (var second = new SaveScene(folder).Start())
        {
            AssertSame(Defaults(opened: true), second.Datas);
            // Gives a save made some frames after the start a chance to show up.
            second.Engine.RunFrames(10);
            Assert.Equal(LongAgo, File.GetLastWriteTimeUtc(SavePath));
            Assert.Empty(second.Errors);
            // The save must be the only file left, with no temporary or set-aside copy beside it.
            Assert.Equal([SaveManager.FileName], Directory.GetFiles(folder).Select(Path.GetFileName));
        }
    }

    [Fact]
    public void A_fresh_record_unlocks_exactly_the_base_driver_and_selects_driver_0()
    {
        using var scene = new SaveScene(folder).Start();
        Assert.Equal(["Tobin_Base"], scene.Datas.characterSkinUnlocked);
        Assert.Equal(0, scene.Datas.characterSkinSelected);
        Assert.Equal(1, scene.Datas.level);
    }

    [Fact]
    public void A_record_read_from_the_file_replaces_the_defaults_whole()
    {
        // Each member differs from Defaults(opened: false), so one that was not loaded would show.
        // The empty list proves that the stored list replaces the default one instead of being
        // added to it. Selection 2 is within the 5 skins, so no warning is due.
        File.WriteAllBytes(SavePath, SaveFileFormat.Write(Record(7, 55, true, 2, [], true)));
        using var scene = new SaveScene(folder, skinCount: 5).Start();

        AssertSame(Record(7, 55, true, 2, [], true), scene.Datas);
        Assert.Empty(scene.Errors);
        Assert.Empty(scene.Warnings);
    }

    [Fact]
    public void Every_save_leaves_a_file_holding_exactly_the_record_in_memory()
    {
        using var scene = new SaveScene(folder).Start();
        var d = scene.Datas;
        // The steps change the same record one after another. Currency ends at 0 + 10 - 250 =
        // -240, so a negative amount must be stored as it is.
        var steps = new Action[]
        {
            () => d.currency += 10,
            () => d.level += 1,
            () => d.characterSkinUnlocked.Add("Ada_Red"),
            () => d.vibrationOff = true,
            () => d.characterSkinSelected = 1,
            () => d.currency -= 250,
        };
        foreach (var step in steps)
        {
            step();
            scene.Manager.SaveDatas();
            AssertSame(d, scene.ReadFile());
        }
        Assert.Equal([SaveManager.FileName], Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    /// <summary>
    /// Each row must be refused for its own reason, so the streams are otherwise kept as valid as
    /// the case allows.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles()
    {
        byte[] good = SaveFileFormat.Write(Record(9, 300, false, 1, ["Tobin_Base", "Ada_Red"], true));
        byte[] flipped = (byte[])good.Clone();
        // Index 9 follows the record type (1 byte), the root id (4) and the header id (4). The
        // flip turns version 1 into 5.
        flipped[9] ^= 0x04; // a bit of the header's major version
        var header = new ByteBuilder().U8(0x00).I32(1).I32(-1).I32(1).I32(0);
        // The names alone take 94,890 bytes, above the limit of 65,536, in an otherwise
        // well-formed record.
        var manyNames = Enumerable.Range(0, 6000).Select(i => "Driver_Name_" + i).ToList(); // about 100 KB

        // The length bytes FF FF FF FF 07 decode, 7 bits at a time, to 2,147,483,647, while only 9
        // bytes of text follow. The valid header in front makes sure the reader gets as far as
        // that length.
        return new()
        {
            { "empty", [] },
            { "truncated", good[..(good.Length / 2)] },
            { "one byte short", good[..^1] },
            { "bit-flipped header", flipped },
            { "another class", NrbfWriter.ToBytes(new NrbfClass("PlayerProfile", "Other").AddInt32("level", 9)) },
            { "huge length prefix", header.U8(0x0C).I32(2).U8(0xFF, 0xFF, 0xFF, 0xFF, 0x07).U8("Thumbkart"u8.ToArray()).ToArray() },
            { "over 64 KiB", SaveFileFormat.Write(Record(9, 300, false, 1, manyNames, true)) },
            { "text", "level=9\ncurrency=300\n"u8.ToArray() },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_kept_aside_the_game_starts_from_defaults_and_saving_goes_on(string why, byte[] bytes)
    {
        _ = why; // names the case in the test list
        File.WriteAllBytes(SavePath, bytes);

        using var scene = new SaveScene(folder).Start();

        // The flag is true because Start goes on to run the opening on the default record.
        AssertSame(Defaults(opened: true), scene.Datas);
        Assert.Equal(bytes, File.ReadAllBytes(scene.BadPath));
        var error = Assert.Single(scene.Errors);
        Assert.Contains(SavePath, error.Text);
        Assert.Contains(scene.BadPath, error.Text);

        // Start has already written a new file under the normal name, so the damaged content lives
        // on only in the copy set aside.
        AssertSame(Defaults(opened: true), scene.ReadFile());
        scene.Datas.currency = 40;
        scene.Manager.SaveDatas();
        Assert.Equal(40, scene.ReadFile().currency);
        // A later save must not touch the copy either.
        Assert.Equal(bytes, File.ReadAllBytes(scene.BadPath));
    }

    [Fact]
    public void A_bad_file_never_replaces_an_earlier_one()
    {
        // With .bad and .bad.1 taken, the next free names are .bad.2 for the first start and
        // .bad.3 for the second.
        File.WriteAllText(SavePath + ".bad", "older");
        File.WriteAllText(SavePath + ".bad.1", "old");
        File.WriteAllText(SavePath, "newest");

        using (new SaveScene(folder).Start())
        {
        }
        // Overwrites the valid save that the first start left here, so that the second start finds
        // a bad file again.
        File.WriteAllText(SavePath, "again");
        using (new SaveScene(folder).Start())
        {
        }

        Assert.Equal("older", File.ReadAllText(SavePath + ".bad"));
        Assert.Equal("old", File.ReadAllText(SavePath + ".bad.1"));
        Assert.Equal("newest", File.ReadAllText(SavePath + ".bad.2"));
        Assert.Equal("again", File.ReadAllText(SavePath + ".bad.3"));
    }

    [Fact]
    public void A_file_that_cannot_be_opened_is_kept_aside_like_a_damaged_one()
    {
        // The content is valid, so only the lock can be the reason for setting the file aside.
        byte[] good = SaveFileFormat.Write(Record(3, 30, false, 0, ["Tobin_Base"], true));
        File.WriteAllBytes(SavePath, good);

        // The usings end in reverse order: the scene first, then the lock. The renamed file can
        // therefore be read only after this block.
        using (new FileStream(SavePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        using (var scene = new SaveScene(folder).Start())
        {
            // The lock is per open file, so the renamed file stays locked but a new save file can be written.
            AssertSame(Defaults(opened: true), scene.Datas);
            Assert.Single(scene.Errors);
        }
        Assert.Equal(good, File.ReadAllBytes(SavePath + ".bad"));
        AssertSame(Defaults(opened: true), SaveFileFormat.Read(File.ReadAllBytes(SavePath)));
    }

    /// <summary>
    /// Each row holds a label, the stored record, the number of skins (null when not known) and the
    /// record expected after loading. A level below 1 becomes 1, and a selection out of range
    /// becomes 0, not the nearest valid index: 12 of 5 skins gives 0, not 4. The other members must
    /// come through unchanged.
    /// </summary>
    public static TheoryData<string, SaveDataV1, int?, SaveDataV1> OutOfRange => new()
    {
        { "level 0", Record(0, 5, false, 0, ["Tobin_Base"], true), null, Record(1, 5, false, 0, ["Tobin_Base"], true) },
        { "negative level", Record(-3, 5, false, 0, ["Tobin_Base"], true), null, Record(1, 5, false, 0, ["Tobin_Base"], true) },
        { "null list", Record(4, 5, false, 0, null!, true), null, Record(4, 5, false, 0, [], true) },
        { "null entries", Record(4, 5, false, 0, ["Tobin_Base", null!, "B", null!], true), null, Record(4, 5, false, 0, ["Tobin_Base", "B"], true) },
        { "negative selection", Record(4, 5, false, -1, ["Tobin_Base"], true), null, Record(4, 5, false, 0, ["Tobin_Base"], true) },
        { "selection past the catalogue", Record(4, 5, false, 12, ["Tobin_Base"], true), 5, Record(4, 5, false, 0, ["Tobin_Base"], true) },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void Values_that_would_break_the_game_are_brought_into_range_on_load(string why, SaveDataV1 stored, int? skinCount, SaveDataV1 expected)
    {
        File.WriteAllBytes(SavePath, SaveFileFormat.Write(stored));

        using var scene = new SaveScene(folder, skinCount: skinCount).Start();

        AssertSame(expected, scene.Datas);
        // A readable file with odd values is mended with a warning. It is not treated as damaged,
        // so no error is logged and nothing is set aside.
        Assert.NotEmpty(scene.Warnings);
        Assert.Empty(scene.Errors);
        Assert.False(File.Exists(SavePath + ".bad"), why);
    }

    [Fact]
    public void The_catalogue_can_clamp_the_selection_after_the_record_is_loaded()
    {
        File.WriteAllBytes(SavePath, SaveFileFormat.Write(Record(4, 5, false, 3, ["Tobin_Base"], true)));
        using var scene = new SaveScene(folder).Start();
        Assert.Equal(3, scene.Datas.characterSkinSelected); // the catalogue's size is not known yet

        // Indices start at 0, so selection 3 is the last valid one of 4 skins and the first
        // invalid one of 3.
        scene.Manager.ClampSkinSelection(4);
        Assert.Equal(3, scene.Datas.characterSkinSelected);
        scene.Manager.ClampSkinSelection(3);
        Assert.Equal(0, scene.Datas.characterSkinSelected);
    }

    [Fact]
    public void A_first_file_that_cannot_be_written_is_logged_and_the_game_goes_on_with_defaults()
    {
        Directory.CreateDirectory(SavePath); // the file's name is taken by a folder

        using var scene = new SaveScene(folder).Start();

        AssertSame(Defaults(opened: true), scene.Datas);
        // The number of errors is left open, since the defaults and the opening may each try to
        // save.
        Assert.NotEmpty(scene.Errors);
        // No other kind of error may appear, so the folder must not be reported as a damaged save.
        Assert.All(scene.Errors, e => Assert.StartsWith("Error during backup: ", e.Text));
        Assert.True(Directory.Exists(SavePath));
    }

    [Fact]
    public void Background_saves_leave_the_last_record_by_a_flush_and_by_the_game_s_end()
    {
        // Disposed by hand instead of with using, because the file has to be read after the engine
        // has ended. The finally block covers a failed assertion.
        var scene = new SaveScene(folder, backgroundSaves: true).Start();
        try
        {
            for (var coins = 10; coins <= 500; coins += 10)
            {
                scene.Datas.currency = coins;
                scene.Manager.SaveDatas();
            }

            // Waits for the background write; without it the file could still hold an earlier
            // amount than 500.
            scene.Manager.Flush();
            Assert.Equal(500, scene.ReadFile().currency);

            // Saved without a flush, so only the end of the game can bring level 7 to the disk.
            scene.Datas.level = 7;
            scene.Manager.SaveDatas();
        }
        finally
        {
            scene.Dispose();
        }

        // The engine's end destroys the save manager, which waits for the last write.
        var file = SaveFileFormat.Read(File.ReadAllBytes(SavePath));
        Assert.Equal((7, 500), (file.level, file.currency));
        Assert.False(File.Exists(SavePath + ".tmp"));
    }

    [Fact]
    public void A_background_save_that_fails_is_logged_by_the_game_and_the_next_one_goes_through()
    {
        using var scene = new SaveScene(folder, backgroundSaves: true).Start();
        scene.Datas.currency = 70;
        scene.Manager.SaveDatas();
        // The save of 70 must be on disk before the obstacle is created, or it could be the one
        // that fails.
        scene.Manager.Flush();
        Directory.CreateDirectory(SavePath + ".tmp"); // the disk refuses the next write

        scene.Datas.currency = 80;
        scene.Manager.SaveDatas();
        // The failure happens in the background, so the log can be checked only after the flush.
        scene.Manager.Flush();

        var error = Assert.Single(scene.Errors);
        Assert.StartsWith("Error during backup: ", error.Text);
        Assert.Equal(70, scene.ReadFile().currency);

        // The record in memory still holds 80, so saving again once the path is free is enough to
        // recover.
        Directory.Delete(SavePath + ".tmp");
        scene.Manager.SaveDatas();
        scene.Manager.Flush();
        Assert.Equal(80, scene.ReadFile().currency);
    }

    /// <summary>
    /// The same failure without background saves: SaveDatas has finished its attempt when it
    /// returns, so no flush is needed.
    /// </summary>
    [Fact]
    public void A_later_failed_save_is_logged_and_leaves_the_last_good_file_whole()
    {
        using var scene = new SaveScene(folder).Start();
        scene.Datas.currency = 70;
        scene.Manager.SaveDatas();
        // Saves are first written to the .tmp path, so a folder of that name makes the write fail
        // before the real file is touched.
        Directory.CreateDirectory(SavePath + ".tmp"); // the disk refuses the next write

        scene.Datas.currency = 80;
        scene.Manager.SaveDatas();

        var error = Assert.Single(scene.Errors);
        Assert.StartsWith("Error during backup: ", error.Text);
        Assert.Equal(70, scene.ReadFile().currency);

        Directory.Delete(SavePath + ".tmp");
        scene.Manager.SaveDatas();
        Assert.Equal(80, scene.ReadFile().currency);
    }

    [Fact]
    public void The_folder_comes_from_the_field_then_the_location_service_then_the_system()
    {
        using var engine = new Engine();
        // Created before the location service is set, so this manager has only the system folder
        // to fall back on.
        var manager = new GameObject(engine).AddComponent<SaveManager>();
        Assert.Equal(Path.Combine(DataFolder.Resolve("Thumbkart"), "gamesave.dat"), manager.FilePath);

        engine.SetService(new SaveLocation(folder));
        var second = new GameObject(engine).AddComponent<SaveManager>();
        Assert.Equal(SavePath, second.FilePath);

        string other = Path.Combine(folder, "elsewhere");
        // FilePath has already been read once for this manager, so the path must follow the field
        // and not a remembered answer.
        second.dataFolder = other;
        Assert.Equal(Path.Combine(other, "gamesave.dat"), second.FilePath);
    }

    [Fact]
    public void The_record_owner_may_be_set_on_another_object_and_a_missing_one_is_reported()
    {
        using var engine = new Engine();
        engine.SetService(new SaveLocation(folder));
        var manager = new GameObject(engine, "Save").AddComponent<SaveManager>();

        // With no owner there is no record to write: the call logs an error naming the interface
        // and creates no file.
        manager.SaveDatas();
        Assert.Contains(engine.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains(nameof(ISaveDataOwner)));
        Assert.False(File.Exists(SavePath));

        var holder = new GameObject(engine, "Controller").AddComponent<RecordHolder>();
        holder.runOpening = false;
        // The owner must be set before LoadDatas, which finds no file and writes the default
        // record.
        manager.owner = holder;
        manager.LoadDatas();
        AssertSame(Defaults(opened: false), SaveFileFormat.Read(File.ReadAllBytes(SavePath)));
    }
}
