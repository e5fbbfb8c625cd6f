using Thumbkart.Platform.Persistence;

namespace Thumbkart.Platform.Tests.Persistence;

public sealed class NrbfWriterTests
{
    [Fact]
    public void Writes_the_published_record_layout_for_a_small_class()
    {
        var record = new NrbfClass("Pt", "L")
            .AddInt32("a", 5)
            .AddBoolean("b", true)
            .AddString("s", "hi")
            .AddStringList("l", ["x"]);

        var expected = new ByteBuilder()
            // SerializedStreamHeader: record type 0, root id 1, header id -1, version 1.0
            .U8(0x00).I32(1).I32(-1).I32(1).I32(0)
            // BinaryLibrary: record type 12, library id 2, name
            .U8(0x0C).I32(2).Lps("L")
            // ClassWithMembersAndTypes: record type 5, object id 1, class name, member count, member names
            .U8(0x05).I32(1).Lps("Pt").I32(4).Lps("a").Lps("b").Lps("s").Lps("l")
            // BinaryTypeEnums: Primitive, Primitive, String, SystemClass
            .U8(0x00, 0x00, 0x01, 0x03)
            // additional infos: Int32, Boolean, (none for String), the list's system class name
            .U8(0x08, 0x01).Lps(NrbfClass.StringListTypeName)
            // library id
            .I32(2)
            // member values: a = 5, b = true, s = BinaryObjectString id 3, l = MemberReference to id 4
            .I32(5).U8(0x01).U8(0x06).I32(3).Lps("hi").U8(0x09).I32(4)
            // SystemClassWithMembersAndTypes (record type 4) of the list, id 4: _items, _size, _version
            .U8(0x04).I32(4).Lps(NrbfClass.StringListTypeName).I32(3).Lps("_items").Lps("_size").Lps("_version")
            // StringArray, Primitive, Primitive; Int32, Int32
            .U8(0x06, 0x00, 0x00).U8(0x08, 0x08)
            // _items = MemberReference to id 5, _size = 1, _version = 1
            .U8(0x09).I32(5).I32(1).I32(1)
            // ArraySingleString (record type 17), id 5, length 4 (the list's capacity)
            .U8(0x11).I32(5).I32(4)
            // "x" as BinaryObjectString id 6, then ObjectNullMultiple256 of 3
            .U8(0x06).I32(6).Lps("x").U8(0x0D, 0x03)
            // MessageEnd
            .U8(0x0B)
            .ToArray();

        Assert.Equal(expected, NrbfWriter.ToBytes(record));
    }

    [Fact]
    public void Null_members_are_null_objects_and_a_repeated_string_instance_is_a_reference()
    {
        string shared = "same";
        var record = new NrbfClass("C", "L")
            .AddString("s", null)
            .AddStringList("n", null)
            .AddStringList("l", [shared, null, shared]);

        byte[] bytes = NrbfWriter.ToBytes(record);
        var tail = new ByteBuilder()
            // s and n: ObjectNull each; l: reference to the list, id 3
            .U8(0x0A, 0x0A).U8(0x09).I32(3)
            .U8(0x04).I32(3).Lps(NrbfClass.StringListTypeName).I32(3).Lps("_items").Lps("_size").Lps("_version")
            .U8(0x06, 0x00, 0x00, 0x08, 0x08).U8(0x09).I32(4).I32(3).I32(3)
            // array id 4, capacity 4: "same" (id 5), one ObjectNull, reference back to id 5, one ObjectNull
            .U8(0x11).I32(4).I32(4).U8(0x06).I32(5).Lps("same").U8(0x0A).U8(0x09).I32(5).U8(0x0A)
            .U8(0x0B)
            .ToArray();

        Assert.Equal(tail, bytes[^tail.Length..]);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 4)]
    [InlineData(4, 4)]
    [InlineData(5, 8)]
    [InlineData(17, 32)]
    public void Backing_array_length_is_what_one_add_per_entry_leaves(int count, int capacity) =>
        Assert.Equal(capacity, NrbfWriter.Capacity(count));

    public static TheoryData<string?[]> Lists => new()
    {
        Array.Empty<string?>(),
        new string?[] { "Tobin_Base" },
        new string?[] { "a", "b", "c", "d" },
        new string?[] { "a", null, "c", null, null },
        new string?[] { "é ü ñ", "日本", "" },
        Enumerable.Range(0, 513).Select(i => (string?)("skin" + i)).ToArray(), // 511 trailing nulls
        Enumerable.Range(0, 257).Select(i => (string?)("skin" + i)).ToArray(), // 255 trailing nulls
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void String_lists_read_back_through_the_decoder(string?[] list)
    {
        var bytes = NrbfWriter.ToBytes(new NrbfClass("Holder", "Lib").AddStringList("l", list).AddInt32("after", 9));

        var read = NrbfReader.ReadClass(bytes, "Holder");

        Assert.Equal(list, read.GetStringList("l"));
        Assert.Equal(9, read.GetInt32("after"));
    }

    [Fact]
    public void Every_primitive_reads_back_with_its_type_and_value()
    {
        var record = new NrbfClass("Ns.AllKinds", "Some.Lib, Version=1.2.3.4, Culture=neutral, PublicKeyToken=null")
            .AddBoolean("bo", true)
            .AddByte("by", 200)
            .AddSByte("sb", -5)
            .AddInt16("i16", -12345)
            .AddUInt16("u16", 60000)
            .AddInt32("i32", int.MinValue)
            .AddUInt32("u32", uint.MaxValue)
            .AddInt64("i64", long.MinValue + 1)
            .AddUInt64("u64", ulong.MaxValue - 1)
            .AddSingle("f", -1.5f)
            .AddDouble("d", Math.PI)
            .AddString("s", "text");

        var read = NrbfReader.ReadClass(NrbfWriter.ToBytes(record), "Ns.AllKinds");

        Assert.Equal("Some.Lib, Version=1.2.3.4, Culture=neutral, PublicKeyToken=null", read.LibraryName);
        Assert.Equal(["bo", "by", "sb", "i16", "u16", "i32", "u32", "i64", "u64", "f", "d", "s"], read.MemberNames);
        Assert.True(read.GetBoolean("bo"));
        Assert.Equal((byte)200, read.GetPrimitive<byte>("by"));
        Assert.Equal((sbyte)-5, read.GetPrimitive<sbyte>("sb"));
        Assert.Equal((short)-12345, read.GetPrimitive<short>("i16"));
        Assert.Equal((ushort)60000, read.GetPrimitive<ushort>("u16"));
        Assert.Equal(int.MinValue, read.GetInt32("i32"));
        Assert.Equal(uint.MaxValue, read.GetPrimitive<uint>("u32"));
        Assert.Equal(long.MinValue + 1, read.GetInt64("i64"));
        Assert.Equal(ulong.MaxValue - 1, read.GetPrimitive<ulong>("u64"));
        Assert.Equal(-1.5f, read.GetSingle("f"));
        Assert.Equal(Math.PI, read.GetDouble("d"));
        Assert.Equal("text", read.GetString("s"));
    }

    [Fact]
    public void A_member_name_given_twice_is_refused()
    {
        var record = new NrbfClass("C", "L").AddInt32("x", 1);
        Assert.Throws<ArgumentException>(() => record.AddBoolean("x", true));
    }

    [Fact]
    public void A_reused_writer_gives_each_stream_as_a_fresh_one_would_across_growth_and_a_failed_write()
    {
        string shared = "twice";
        // Longer than 127 bytes of UTF-8 (a two-byte length prefix) and beyond the first buffer.
        string longText = string.Concat(Enumerable.Repeat("é-ü ", 60));
        NrbfClass[] records =
        [
            new NrbfClass("A", "L").AddInt32("n", 1).AddStringList("l", [shared, shared, null]),
            new NrbfClass("B", "Lib").AddString("s", longText).AddStringList("l", [longText, "x", "y", "z", "w"]),
            new NrbfClass("A", "L").AddInt32("n", 2).AddStringList("l", [shared]),
        ];

        var writer = new NrbfWriter(initialCapacity: 1);
        // A lone surrogate cannot be written as text: refused, and the writer is as good as new after it.
        Assert.ThrowsAny<ArgumentException>(() => writer.Serialize(new NrbfClass("C", "L").AddString("s", "a\uD800b")));
        foreach (var record in records)
            Assert.Equal(NrbfWriter.ToBytes(record), writer.Serialize(record).ToArray());

        var read = NrbfReader.ReadClass(writer.Serialize(records[1]).ToArray(), "B");
        Assert.Equal(longText, read.GetString("s"));
        Assert.Equal([longText, "x", "y", "z", "w"], read.GetStringList("l"));
    }
}
