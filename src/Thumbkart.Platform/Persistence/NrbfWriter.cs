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
public static class NrbfWriter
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

    public static byte[] ToBytes(NrbfClass root)
    {
        using var stream = new MemoryStream(256);
        Write(stream, root);
        return stream.ToArray();
    }

    public static void Write(Stream stream, NrbfClass root)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(root);
        using var writer = new BinaryWriter(stream, new UTF8Encoding(false, true), leaveOpen: true);
        new Session(writer).Run(root);
    }

    private sealed class Session(BinaryWriter w)
    {
        // Ids are handed out in the order objects are met; strings met twice (the same instance) are
        // referenced, not repeated, as the serializer does.
        private int nextId = LibraryId + 1;
        private readonly Dictionary<string, int> stringIds = new(ReferenceEqualityComparer.Instance);
        private readonly Queue<(int Id, IReadOnlyList<string?> List)> lists = new();
        private readonly Queue<(int Id, IReadOnlyList<string?> List)> arrays = new();

        public void Run(NrbfClass root)
        {
            w.Write((byte)RecordType.SerializedStreamHeader);
            w.Write(RootId);
            w.Write(-1); // header id: the serializer always writes -1
            w.Write(1); // major version
            w.Write(0); // minor version

            w.Write((byte)RecordType.BinaryLibrary);
            w.Write(LibraryId);
            w.Write(root.LibraryName);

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

            w.Write((byte)RecordType.MessageEnd);
        }

        private void WriteRoot(NrbfClass root)
        {
            var members = root.Members;
            w.Write((byte)RecordType.ClassWithMembersAndTypes);
            w.Write(RootId);
            w.Write(root.ClassName);
            w.Write(members.Count);
            foreach (var m in members)
                w.Write(m.Name);
            foreach (var m in members)
            {
                w.Write((byte)(m.Kind switch
                {
                    NrbfMemberKind.Primitive => BinaryType.Primitive,
                    NrbfMemberKind.String => BinaryType.String,
                    _ => BinaryType.SystemClass,
                }));
            }
            foreach (var m in members)
            {
                if (m.Kind == NrbfMemberKind.Primitive)
                    w.Write((byte)m.Primitive);
                else if (m.Kind == NrbfMemberKind.StringList)
                    w.Write(NrbfClass.StringListTypeName);
            }
            w.Write(LibraryId);

            foreach (var m in members)
            {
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
                            w.Write((byte)RecordType.ObjectNull);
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
            w.Write((byte)RecordType.SystemClassWithMembersAndTypes);
            w.Write(id);
            w.Write(NrbfClass.StringListTypeName);
            w.Write(3);
            w.Write("_items");
            w.Write("_size");
            w.Write("_version");
            w.Write((byte)BinaryType.StringArray);
            w.Write((byte)BinaryType.Primitive);
            w.Write((byte)BinaryType.Primitive);
            w.Write((byte)NrbfPrimitive.Int32);
            w.Write((byte)NrbfPrimitive.Int32);

            int arrayId = nextId++;
            arrays.Enqueue((arrayId, list));
            WriteReference(arrayId);
            w.Write(list.Count);
            // A list filled by one Add per entry has been changed that many times.
            w.Write(list.Count);
        }

        private void WriteArray(int id, IReadOnlyList<string?> list)
        {
            int capacity = Capacity(list.Count);
            w.Write((byte)RecordType.ArraySingleString);
            w.Write(id);
            w.Write(capacity);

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
                w.Write((byte)RecordType.ObjectNull);
            }
            else if (count < 256)
            {
                w.Write((byte)RecordType.ObjectNullMultiple256);
                w.Write((byte)count);
            }
            else
            {
                w.Write((byte)RecordType.ObjectNullMultiple);
                w.Write(count);
            }
        }

        private void WriteStringValue(string? value)
        {
            if (value is null)
            {
                w.Write((byte)RecordType.ObjectNull);
                return;
            }
            if (stringIds.TryGetValue(value, out int known))
            {
                WriteReference(known);
                return;
            }
            int id = nextId++;
            stringIds.Add(value, id);
            w.Write((byte)RecordType.BinaryObjectString);
            w.Write(id);
            w.Write(value);
        }

        private void WriteReference(int id)
        {
            w.Write((byte)RecordType.MemberReference);
            w.Write(id);
        }

        private void WritePrimitive(NrbfPrimitive type, ulong bits)
        {
            switch (type)
            {
                case NrbfPrimitive.Boolean:
                case NrbfPrimitive.Byte:
                case NrbfPrimitive.SByte:
                    w.Write((byte)bits);
                    break;
                case NrbfPrimitive.Int16:
                case NrbfPrimitive.UInt16:
                    w.Write((ushort)bits);
                    break;
                case NrbfPrimitive.Int32:
                case NrbfPrimitive.UInt32:
                case NrbfPrimitive.Single:
                    w.Write((uint)bits);
                    break;
                default:
                    w.Write(bits);
                    break;
            }
        }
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
