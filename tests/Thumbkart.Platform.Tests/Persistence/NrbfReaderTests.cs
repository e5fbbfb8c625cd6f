/*
 * Checks how NrbfReader.ReadClass, and the reader it returns, treat good, damaged and mismatched
 * streams. Good input comes from NrbfWriter by way of Sample, while other shapes are spelled out
 * record by record on top of Header. Damage to the stream or a wrong class name is refused by
 * ReadClass itself; a missing or wrongly typed member is refused later, when its getter is called.
 * Both refusals must be InvalidDataException, so a caller has one type to catch.
 */
using Thumbkart.Platform.Persistence;

namespace Thumbkart.Platform.Tests.Persistence;

public sealed class NrbfReaderTests
{
    /// <summary>
    /// The bit-flip test and BadMembers ask for these members by name and type, so a change here
    /// must be carried over to them.
    /// </summary>
    private static byte[] Sample() => NrbfWriter.ToBytes(new NrbfClass("Sample", "Lib")
        .AddInt32("n", 3)
        .AddBoolean("flag", true)
        .AddString("s", "hello")
        .AddStringList("names", ["one", "two"]));

    /// <summary>
    /// The first integer after the record type names object 1 as the root, which is why the
    /// hand-made class records below take id 1.
    /// </summary>
    private static ByteBuilder Header() => new ByteBuilder().U8(0x00).I32(1).I32(-1).I32(1).I32(0);

    /// <summary>Hand-made stream: a class "C" with one member whose type and value bytes are given.</summary>
    private static byte[] OneMember(string member, byte binaryType, byte[] additionalInfo, byte[] value) =>
        Header()
            .U8(0x0C).I32(2).Lps("L")
            .U8(0x05).I32(1).Lps("C").I32(1).Lps(member).U8(binaryType).U8(additionalInfo).I32(2)
            .U8(value)
            .U8(0x0B)
            .ToArray();

    /// <summary>
    /// Each row holds a case label, the bytes and a piece of the expected message. In the length
    /// prefix row, FF FF FF FF 07 is seven bits a byte, low bits first, which makes 2147483647, yet
    /// a single byte of text follows; the claimed length must not be believed.
    /// </summary>
    public static TheoryData<string, byte[], string> BadStreams => new()
    {
        { "empty", [], "empty" },
        { "not a stream", "just some text"u8.ToArray(), "header" },
        { "header only", Header().ToArray(), "damaged" },
        { "bytes after the end", [.. Sample(), 0x00], "runs on" },
        { "a string at the root", Header().U8(0x06).I32(1).Lps("x").U8(0x0B).ToArray(), "not a class" },
        { "huge length prefix", Header().U8(0x0C).I32(2).U8(0xFF, 0xFF, 0xFF, 0xFF, 0x07).U8(0x41).ToArray(), "damaged" },
        { "unknown record type", Header().U8(0x63).ToArray(), "damaged" },
    };

    [Theory]
    [MemberData(nameof(BadStreams))]
    public void Bad_streams_are_refused_with_a_message_saying_why(string why, byte[] data, string messagePart)
    {
        _ = why; // names the case in the test list
        var e = Assert.Throws<InvalidDataException>(() => NrbfReader.ReadClass(data, "Sample"));
        // Case is ignored so that a fragment matches whether it opens the message or stands inside
        // it.
        Assert.Contains(messagePart, e.Message, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void Every_truncation_of_a_good_stream_is_refused()
    {
        byte[] good = Sample();
        // The longest cut drops just the final MessageEnd byte, so a stream with all its members
        // but no end must be refused as well.
        for (int length = 0; length < good.Length; length++)
            Assert.Throws<InvalidDataException>(() => NrbfReader.ReadClass(good[..length], "Sample"));
    }

    [Fact]
    public void Flipping_any_single_bit_gives_either_a_record_or_an_InvalidDataException()
    {
        // Damage must surface as the one documented exception type, never as something the caller does
        // not expect (or a hang, or a huge allocation).
        byte[] good = Sample();
        // Bit i is bit i % 8 of byte i / 8: i = 13 flips bit 5 of byte 1, an XOR with 0x20.
        for (int i = 0; i < good.Length * 8; i++)
        {
            // A fresh copy for each round keeps exactly one bit wrong; flips would otherwise pile
            // up.
            byte[] damaged = (byte[])good.Clone();
            damaged[i / 8] ^= (byte)(1 << (i % 8));
            try
            {
                var read = NrbfReader.ReadClass(damaged, "Sample");
                // A flip may leave a readable stream with a changed member name or type, which
                // shows up in the getters, so they run inside the try too. Values are not
                // compared, since a flip within "hello" just gives another valid string.
                _ = read.GetInt32("n");
                _ = read.GetBoolean("flag");
                _ = read.GetString("s");
                _ = read.GetStringList("names");
            }
            catch (InvalidDataException)
            {
            }
        }
    }

    [Fact]
    public void A_class_of_another_name_is_refused_but_any_library_is_accepted()
    {
        var other = NrbfWriter.ToBytes(new NrbfClass("Other", "Lib").AddInt32("n", 1));
        var e = Assert.Throws<InvalidDataException>(() => NrbfReader.ReadClass(other, "Sample"));
        Assert.Contains("'Other'", e.Message);

        var elsewhere = NrbfWriter.ToBytes(new NrbfClass("Sample", "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null").AddInt32("n", 1));
        Assert.Equal(1, NrbfReader.ReadClass(elsewhere, "Sample").GetInt32("n"));
    }

    /// <summary>
    /// The getters are wrapped in delegates so that they run inside Assert.Throws, not while the
    /// table is built.
    /// </summary>
    public static TheoryData<string, Func<NrbfClassReader, object?>, string> BadMembers => new()
    {
        { "missing member", r => r.GetInt32("absent"), "no member 'absent'" },
        { "bool read as int", r => r.GetInt32("flag"), "'flag' holds Boolean where Int32" },
        { "int read as string", r => r.GetString("n"), "'n' holds Int32 where String" },
        { "string read as list", r => r.GetStringList("s"), "'s' holds String where List<String>" },
        { "list read as int", r => r.GetInt32("names"), "'names' holds 'System.Collections.Generic.List" },
    };

    [Theory]
    [MemberData(nameof(BadMembers))]
    public void Members_of_the_wrong_type_are_refused_naming_the_member(string why, Func<NrbfClassReader, object?> read, string messagePart)
    {
        _ = why; // names the case in the test list
        // Reading stays outside Assert.Throws: the stream is good, and the refusal must come from
        // the getter.
        var reader = NrbfReader.ReadClass(Sample(), "Sample");
        var e = Assert.Throws<InvalidDataException>(() => read(reader));
        Assert.Contains(messagePart, e.Message);
    }

    [Fact]
    public void A_list_whose_size_exceeds_its_array_is_refused()
    {
        // Ids link the records: class 1 refers to list 3, whose _items is array 4. The list claims
        // a _size of 5 while the array has one entry, the string "only" with id 5.
        var listType = NrbfClass.StringListTypeName;
        byte[] data = Header()
            .U8(0x0C).I32(2).Lps("L")
            .U8(0x05).I32(1).Lps("C").I32(1).Lps("l").U8(0x03).Lps(listType).I32(2)
            .U8(0x09).I32(3)
            .U8(0x04).I32(3).Lps(listType).I32(3).Lps("_items").Lps("_size").Lps("_version")
            .U8(0x06, 0x00, 0x00, 0x08, 0x08).U8(0x09).I32(4).I32(5).I32(0)
            .U8(0x11).I32(4).I32(1).U8(0x06).I32(5).Lps("only")
            .U8(0x0B)
            .ToArray();

        // ReadClass accepts the stream, because the mismatch is checked when the list is asked
        // for.
        var reader = NrbfReader.ReadClass(data, "C");
        var e = Assert.Throws<InvalidDataException>(() => reader.GetStringList("l"));
        Assert.Contains("5 entries", e.Message);
    }

    [Fact]
    public void A_hand_made_member_of_another_primitive_type_is_not_widened()
    {
        // An Int16 where an Int32 is expected: the game must not guess.
        byte[] data = OneMember("level", 0x00, [0x07], BitConverter.GetBytes((short)4));
        var reader = NrbfReader.ReadClass(data, "C");
        // Reading it as a short first proves the stream sound, so the refusal below can only be
        // about the type.
        Assert.Equal((short)4, reader.GetPrimitive<short>("level"));
        Assert.Throws<InvalidDataException>(() => reader.GetInt32("level"));
    }
}
