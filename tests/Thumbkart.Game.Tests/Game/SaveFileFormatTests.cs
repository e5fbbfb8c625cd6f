/*
 * Pins down the byte format of SaveFileFormat from both sides. Writing is compared with a stream
 * assembled by hand, and with the output of one Writer reused for several records. Reading is
 * tried on the format's own output and on streams built with NrbfWriter, which can hold wrong
 * classes, types and nulls. Record and AssertSame are also used by SaveManagerTests, so a change
 * to either reaches both test classes.
 */
using Thumbkart.Platform.Persistence;
using Thumbkart.Platform.Tests.Persistence;

namespace Thumbkart.Game.Tests.Game;

public sealed class SaveFileFormatTests
{
    internal static SaveDataV1 Record(int level, int currency, bool vibrationOff, int selected, List<string> unlocked, bool opened) => new()
    {
        level = level,
        currency = currency,
        vibrationOff = vibrationOff,
        characterSkinSelected = selected,
        characterSkinUnlocked = unlocked,
        applicationOpened = opened,
    };

    /// <summary>
    /// Compares member by member, so a member added to SaveDataV1 needs its own line here, or its
    /// loss in a save would go unnoticed.
    /// </summary>
    internal static void AssertSame(SaveDataV1 expected, SaveDataV1 actual)
    {
        Assert.Equal(expected.level, actual.level);
        Assert.Equal(expected.currency, actual.currency);
        Assert.Equal(expected.vibrationOff, actual.vibrationOff);
        Assert.Equal(expected.characterSkinSelected, actual.characterSkinSelected);
        // xUnit compares the lists by their entries and order, and two null lists count as equal.
        Assert.Equal(expected.characterSkinUnlocked, actual.characterSkinUnlocked);
        Assert.Equal(expected.applicationOpened, actual.applicationOpened);
    }

    [Fact]
    public void A_fresh_record_is_laid_out_record_by_record_as_the_format_publishes()
    {
        // Written out as a literal because the name is part of the stored bytes, while the running
        // runtime may place List in a differently named library. At 127 characters it still fits a
        // one-byte length prefix.
        const string listType =
            "System.Collections.Generic.List`1[[System.String, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]";
        // Object ids tie the stream together: root 1 points to list 3, which points to array 4,
        // whose first entry is string 5; id 2 is the library. The array has length 4 although
        // _size is 1, so one name and a run of 3 nulls must fill it.
        var expected = new ByteBuilder()
            // SerializedStreamHeader: root id 1, header id -1, version 1.0
            .U8(0x00).I32(1).I32(-1).I32(1).I32(0)
            // BinaryLibrary 2: our code module, version 0.0.0.0, neutral culture, no public key
            .U8(0x0C).I32(2).Lps("Thumbkart.Game, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null")
            // ClassWithMembersAndTypes, object 1 "SaveDataV1", six members in field order
            .U8(0x05).I32(1).Lps("SaveDataV1").I32(6)
            .Lps("level").Lps("currency").Lps("vibrationOff").Lps("characterSkinSelected").Lps("characterSkinUnlocked").Lps("applicationOpened")
            // Primitive x4, SystemClass, Primitive; then Int32, Int32, Boolean, Int32, the list's type, Boolean
            .U8(0x00, 0x00, 0x00, 0x00, 0x03, 0x00)
            .U8(0x08, 0x08, 0x01, 0x08).Lps(listType).U8(0x01)
            .I32(2)
            // level 1, currency 0, vibrationOff false, characterSkinSelected 0, list -> object 3, applicationOpened false
            .I32(1).I32(0).U8(0x00).I32(0).U8(0x09).I32(3).U8(0x00)
            // SystemClassWithMembersAndTypes, object 3: List<string> with _items (StringArray), _size, _version (Int32)
            .U8(0x04).I32(3).Lps(listType).I32(3).Lps("_items").Lps("_size").Lps("_version")
            .U8(0x06, 0x00, 0x00).U8(0x08, 0x08)
            .U8(0x09).I32(4).I32(1).I32(1)
            // ArraySingleString, object 4, length 4: "Tobin_Base" (object 5), then 3 nulls
            .U8(0x11).I32(4).I32(4)
            .U8(0x06).I32(5).Lps("Tobin_Base")
            .U8(0x0D, 0x03)
            // MessageEnd
            .U8(0x0B)
            .ToArray();

        byte[] written = SaveFileFormat.Write(Record(1, 0, false, 0, ["Tobin_Base"], false));

        Assert.Equal(expected, written);
    }

    /// <summary>
    /// Covers the extremes of the members: the largest int, a negative currency, an empty list, and
    /// five names, one more than the array of 4 in the layout test can hold.
    /// </summary>
    public static TheoryData<SaveDataV1> Records => new()
    {
        Record(1, 0, false, 0, ["Tobin_Base"], false),
        Record(7, 1234, true, 3, [], true),
        Record(int.MaxValue, -250, false, 12, ["Tobin_Base", "Ada_Red", "Ken_Blue", "Mo", "Zed_Gold"], true),
    };

    [Fact]
    public void One_writer_used_for_every_save_gives_each_record_the_bytes_of_a_first_write()
    {
        // The save manager keeps one writer for the whole game: a long list then a short one must not leave
        // anything of the first behind.
        var writer = new SaveFileFormat.Writer();
        // The order matters: five names are followed by none and then by two, so stale entries or
        // a stale length from the longer record would show up as different bytes.
        SaveDataV1[] records =
        [
            Record(1, 0, false, 0, ["Tobin_Base"], false),
            Record(int.MaxValue, -250, false, 12, ["Tobin_Base", "Ada_Red", "Ken_Blue", "Mo", "Zed_Gold"], true),
            Record(7, 1234, true, 3, [], true),
            Record(2, 10, false, 1, ["Tobin_Base", "Ada_Red"], true),
        ];
        foreach (var record in records)
        {
            Assert.Equal(SaveFileFormat.Write(record), writer.Write(record).ToArray());
        }
    }

    /// <summary>
    /// A layout mistake made alike in Write and Read would pass here; the hand-built stream above
    /// is what catches that.
    /// </summary>
    [Theory]
    [MemberData(nameof(Records))]
    public void Records_read_back_whole(SaveDataV1 record) =>
        AssertSame(record, SaveFileFormat.Read(SaveFileFormat.Write(record)));

    /// <summary>
    /// The reader must go by the class name and ignore the library name, whatever its form or
    /// version.
    /// </summary>
    [Theory]
    [InlineData("Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null")]
    [InlineData("Thumbkart, Version=1.4.0.0, Culture=neutral, PublicKeyToken=null")]
    [InlineData("SomethingElse")]
    public void Files_whose_library_names_another_module_read_back(string library)
    {
        byte[] bytes = NrbfWriter.ToBytes(new NrbfClass("SaveDataV1", library)
            .AddInt32("level", 4)
            .AddInt32("currency", 90)
            .AddBoolean("vibrationOff", true)
            .AddInt32("characterSkinSelected", 1)
            .AddStringList("characterSkinUnlocked", ["Tobin_Base", "B"])
            .AddBoolean("applicationOpened", true));

        AssertSame(Record(4, 90, true, 1, ["Tobin_Base", "B"], true), SaveFileFormat.Read(bytes));
    }

    /// <summary>
    /// Each row holds a label, the record to store and a part of the expected message. The first
    /// record also lacks five members, yet the message must name the class, so the class is checked
    /// first. In the text rows the wrongly typed member is added last, out of field order.
    /// </summary>
    public static TheoryData<string, NrbfClass, string> WrongRecords => new()
    {
        { "another class", new NrbfClass("PlayerPrefs", "M").AddInt32("level", 1), "'PlayerPrefs'" },
        { "a member missing", Members(skip: "applicationOpened"), "no member 'applicationOpened'" },
        { "level stored as text", Members(skip: "level").AddString("level", "7"), "'level' holds String" },
        { "list stored as text", Members(skip: "characterSkinUnlocked").AddString("characterSkinUnlocked", "x"), "'characterSkinUnlocked' holds String" },
    };

    /// <summary>
    /// Builds a save record without the member named by skip. A misspelled name leaves nothing out
    /// and gives a complete, valid record.
    /// </summary>
    private static NrbfClass Members(string skip)
    {
        var c = new NrbfClass("SaveDataV1", "M");
        if (skip != "level") c.AddInt32("level", 1);
        if (skip != "currency") c.AddInt32("currency", 0);
        if (skip != "vibrationOff") c.AddBoolean("vibrationOff", false);
        if (skip != "characterSkinSelected") c.AddInt32("characterSkinSelected", 0);
        if (skip != "characterSkinUnlocked") c.AddStringList("characterSkinUnlocked", ["Tobin_Base"]);
        if (skip != "applicationOpened") c.AddBoolean("applicationOpened", false);
        return c;
    }

    [Theory]
    [MemberData(nameof(WrongRecords))]
    public void Records_that_are_not_a_save_record_are_refused(string why, NrbfClass record, string messagePart)
    {
        _ = why; // names the case in the test list
        // Throws accepts exactly InvalidDataException, not a type derived from it.
        var e = Assert.Throws<InvalidDataException>(() => SaveFileFormat.Read(NrbfWriter.ToBytes(record)));
        Assert.Contains(messagePart, e.Message);
    }

    /// <summary>
    /// Read only reports what is stored. SaveManager turns a null list into an empty one and drops
    /// null entries on load, as the OutOfRange rows of SaveManagerTests show.
    /// </summary>
    [Fact]
    public void A_null_list_and_null_entries_are_returned_as_stored_for_the_manager_to_mend()
    {
        var withNull = Members(skip: "characterSkinUnlocked").AddStringList("characterSkinUnlocked", null);
        Assert.Null(SaveFileFormat.Read(NrbfWriter.ToBytes(withNull)).characterSkinUnlocked);

        var withNullEntry = Members(skip: "characterSkinUnlocked").AddStringList("characterSkinUnlocked", ["a", null]);
        Assert.Equal(new string?[] { "a", null }, SaveFileFormat.Read(NrbfWriter.ToBytes(withNullEntry)).characterSkinUnlocked);
    }
}
