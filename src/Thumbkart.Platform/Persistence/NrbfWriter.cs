using System.Buffers.Binary;
using System.Text;

namespace Thumbkart.Platform.Persistence;

/// <summary>
/// Writes one <see cref="NrbfClass"/> as a complete binary-serializer stream, record for record as the
/// .NET Framework serializer lays it out: header, library, the class with member names and types, the
/// lists it refers to (each a system class with <c>_items</c>, <c>_size</c>, <c>_version</c>), their string
/// arrays, and the end marker. Object ids follow the serializer's order (root 1, library 2, then every
/// object as it is first met; referenced objects are written after the object that refers to them).
/// The byte layout is documented in docs/save-file.md.
/// </summary>
/// <remarks>
/// An instance keeps its buffer and bookkeeping between streams, so a game that writes the same record
/// over and over (the save on every coin) allocates nothing once the buffer has grown to the record's size.
/// An instance is not for use from several threads at once.
/// </remarks>
public sealed class NrbfWriter
{
    private enum RecordType : byte
    {
        SerializedStreamHeader = 0,
        SystemClassWithMembersAndTypes = 4,
        ClassWithMembersAndTypes = 5,
        BinaryObjectString = 6,
        MemberReference = 9,
        ObjectNull = 10,
        MessageEnd = 11,
        BinaryLibrary = 12,
        ObjectNullMultiple256 = 13,
        ObjectNullMultiple = 14,
        ArraySingleString = 17,
    }

    private enum BinaryType : byte
    {
        Primitive = 0,
        String = 1,
        SystemClass = 3,
        StringArray = 6,
    }

    private const int RootId = 1;
    private const int LibraryId = 2;

    // Strict, as the stream must be readable back: a lone surrogate is an error, not a replacement character.
    private static readonly UTF8Encoding Utf8 = new(false, true);

    private byte[] buffer;
    private int length;

    // Ids are handed out in the order objects are met; strings met twice (the same instance) are
    // referenced, not repeated, as the serializer does.
    private int nextId;
    private readonly Dictionary<string, int> stringIds = new(ReferenceEqualityComparer.Instance);
    private readonly Queue<(int Id, IReadOnlyList<string?> List)> lists = new();
    private readonly Queue<(int Id, IReadOnlyList<string?> List)> arrays = new();

    public NrbfWriter(int initialCapacity = 256)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(initialCapacity);
        buffer = new byte[initialCapacity];
    }

    public static byte[] ToBytes(NrbfClass root) => new NrbfWriter().Serialize(root).ToArray();

    public static void Write(Stream stream, NrbfClass root)
    {
        ArgumentNullException.ThrowIfNull(stream);
        stream.Write(new NrbfWriter().Serialize(root));
    }

    /// <summary>
    /// The stream of <paramref name="root"/>. The span is this writer's own buffer: it holds the stream until
    /// the next call. When writing fails (a string that is not valid text), nothing usable is returned and the
    /// writer can be used again.
    /// </summary>
    public ReadOnlySpan<byte> Serialize(NrbfClass root)
    {
        ArgumentNullException.ThrowIfNull(root);
        length = 0;
        nextId = LibraryId + 1;
        stringIds.Clear();
        lists.Clear();
        arrays.Clear();

        U8((byte)RecordType.SerializedStreamHeader);
        I32(RootId);
        I32(-1); // header id: the serializer always writes -1
        I32(1); // major version
        I32(0); // minor version

        U8((byte)RecordType.BinaryLibrary);
        I32(LibraryId);
        Text(root.LibraryName);

        WriteRoot(root);

        // A list refers to its array, so all lists come first, then the arrays, as the serializer's
        // first-in first-out queue of pending objects orders them.
        while (lists.Count > 0 || arrays.Count > 0)
        {
            if (lists.Count > 0)
            {
                var (id, list) = lists.Dequeue();
                WriteList(id, list);
            }
            else
            {
                var (id, list) = arrays.Dequeue();
                WriteArray(id, list);
            }
        }

        U8((byte)RecordType.MessageEnd);
        // The strings are the caller's: the writer keeps none of them alive until the next stream.
        stringIds.Clear();
        return buffer.AsSpan(0, length);
    }

    private void WriteRoot(NrbfClass root)
    {
        var members = root.MemberList;
        U8((byte)RecordType.ClassWithMembersAndTypes);
        I32(RootId);
        Text(root.ClassName);
        I32(members.Count);
        for (int i = 0; i < members.Count; i++)
            Text(members[i].Name);
        for (int i = 0; i < members.Count; i++)
        {
            U8((byte)(members[i].Kind switch
            {
                NrbfMemberKind.Primitive => BinaryType.Primitive,
                NrbfMemberKind.String => BinaryType.String,
                _ => BinaryType.SystemClass,
            }));
        }
        for (int i = 0; i < members.Count; i++)
        {
            var m = members[i];
            if (m.Kind == NrbfMemberKind.Primitive)
                U8((byte)m.Primitive);
            else if (m.Kind == NrbfMemberKind.StringList)
                Text(NrbfClass.StringListTypeName);
        }
        I32(LibraryId);

        for (int i = 0; i < members.Count; i++)
        {
            var m = members[i];
            switch (m.Kind)
            {
                case NrbfMemberKind.Primitive:
                    WritePrimitive(m.Primitive, m.Bits);
                    break;
                case NrbfMemberKind.String:
                    WriteStringValue(m.Text);
                    break;
                default:
                    if (m.List is null)
                    {
                        U8((byte)RecordType.ObjectNull);
                    }
                    else
                    {
                        int id = nextId++;
                        lists.Enqueue((id, m.List));
                        WriteReference(id);
                    }
                    break;
            }
        }
    }

    private void WriteList(int id, IReadOnlyList<string?> list)
    {
        U8((byte)RecordType.SystemClassWithMembersAndTypes);
        I32(id);
        Text(NrbfClass.StringListTypeName);
        I32(3);
        Text("_items");
        Text("_size");
        Text("_version");
        U8((byte)BinaryType.StringArray);
        U8((byte)BinaryType.Primitive);
        U8((byte)BinaryType.Primitive);
        U8((byte)NrbfPrimitive.Int32);
        U8((byte)NrbfPrimitive.Int32);

        int arrayId = nextId++;
        arrays.Enqueue((arrayId, list));
        WriteReference(arrayId);
        I32(list.Count);
        // A list filled by one Add per entry has been changed that many times.
        I32(list.Count);
    }

    private void WriteArray(int id, IReadOnlyList<string?> list)
    {
        int capacity = Capacity(list.Count);
        U8((byte)RecordType.ArraySingleString);
        I32(id);
        I32(capacity);

        int nulls = 0;
        for (int i = 0; i < capacity; i++)
        {
            string? item = i < list.Count ? list[i] : null;
            if (item is null)
            {
                nulls++;
                continue;
            }
            WriteNulls(nulls);
            nulls = 0;
            WriteStringValue(item);
        }
        WriteNulls(nulls);
    }

    private void WriteNulls(int count)
    {
        if (count == 0)
            return;
        if (count == 1)
        {
            U8((byte)RecordType.ObjectNull);
        }
        else if (count < 256)
        {
            U8((byte)RecordType.ObjectNullMultiple256);
            U8((byte)count);
        }
        else
        {
            U8((byte)RecordType.ObjectNullMultiple);
            I32(count);
        }
    }

    private void WriteStringValue(string? value)
    {
        if (value is null)
        {
            U8((byte)RecordType.ObjectNull);
            return;
        }
        if (stringIds.TryGetValue(value, out int known))
        {
            WriteReference(known);
            return;
        }
        int id = nextId++;
        stringIds.Add(value, id);
        U8((byte)RecordType.BinaryObjectString);
        I32(id);
        Text(value);
    }

    private void WriteReference(int id)
    {
        U8((byte)RecordType.MemberReference);
        I32(id);
    }

    private void WritePrimitive(NrbfPrimitive type, ulong bits)
    {
        switch (type)
        {
            case NrbfPrimitive.Boolean:
            case NrbfPrimitive.Byte:
            case NrbfPrimitive.SByte:
                U8((byte)bits);
                break;
            case NrbfPrimitive.Int16:
            case NrbfPrimitive.UInt16:
                BinaryPrimitives.WriteUInt16LittleEndian(Room(2), (ushort)bits);
                break;
            case NrbfPrimitive.Int32:
            case NrbfPrimitive.UInt32:
            case NrbfPrimitive.Single:
                BinaryPrimitives.WriteUInt32LittleEndian(Room(4), (uint)bits);
                break;
            default:
                BinaryPrimitives.WriteUInt64LittleEndian(Room(8), bits);
                break;
        }
    }

    private void U8(byte value) => Room(1)[0] = value;

    private void I32(int value) => BinaryPrimitives.WriteInt32LittleEndian(Room(4), value);

    // A length-prefixed string: its UTF-8 byte count in 7-bit groups, low first, then the bytes.
    private void Text(string value)
    {
        int count = Utf8.GetByteCount(value);
        uint rest = (uint)count;
        while (rest >= 0x80)
        {
            U8((byte)(rest | 0x80));
            rest >>= 7;
        }
        U8((byte)rest);
        Utf8.GetBytes(value, Room(count));
    }

    // The next count bytes of the stream, growing the buffer when needed.
    private Span<byte> Room(int count)
    {
        if (buffer.Length - length < count)
            Array.Resize(ref buffer, Math.Max(buffer.Length * 2, length + count));
        var span = buffer.AsSpan(length, count);
        length += count;
        return span;
    }

    /// <summary>
    /// The length of the list's backing array after one Add per entry: empty lists share a zero-length
    /// array, the first Add makes room for 4, and each growth doubles.
    /// </summary>
    internal static int Capacity(int count)
    {
        if (count == 0)
            return 0;
        int capacity = 4;
        while (capacity < count)
            capacity = capacity > int.MaxValue / 2 ? int.MaxValue : capacity * 2;
        return capacity;
    }
}
