namespace Thumbkart.Platform.Persistence;

/// <summary>
/// One class object to be written by <see cref="NrbfWriter"/>: its type name, the library (assembly) that
/// holds the type, and its members in declaration order. Members are primitives, strings or lists of strings.
/// </summary>
public sealed class NrbfClass
{
    /// <summary>The serializer's type name of <c>List&lt;string&gt;</c>, as the .NET Framework (and Mono) spell it.</summary>
    public const string StringListTypeName =
        "System.Collections.Generic.List`1[[System.String, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]";

    private readonly List<NrbfMember> members = [];

    public NrbfClass(string className, string libraryName)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        ArgumentException.ThrowIfNullOrEmpty(libraryName);
        ClassName = className;
        LibraryName = libraryName;
    }

    /// <summary>Full type name, namespace included when the type has one.</summary>
    public string ClassName { get; }

    /// <summary>Assembly display name, e.g. "Game, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null".</summary>
    public string LibraryName { get; }

    public IReadOnlyList<NrbfMember> Members => members;

    // For the writer: indexing the list itself walks it without an enumerator on the heap.
    internal List<NrbfMember> MemberList => members;

    /// <summary>Removes every member, so that one object can describe a record again and again without allocating.</summary>
    public NrbfClass Clear()
    {
        members.Clear();
        return this;
    }

    public NrbfClass AddBoolean(string name, bool value) => AddPrimitive(name, NrbfPrimitive.Boolean, value ? 1UL : 0UL);
    public NrbfClass AddByte(string name, byte value) => AddPrimitive(name, NrbfPrimitive.Byte, value);
    public NrbfClass AddSByte(string name, sbyte value) => AddPrimitive(name, NrbfPrimitive.SByte, unchecked((ulong)value));
    public NrbfClass AddInt16(string name, short value) => AddPrimitive(name, NrbfPrimitive.Int16, unchecked((ulong)value));
    public NrbfClass AddUInt16(string name, ushort value) => AddPrimitive(name, NrbfPrimitive.UInt16, value);
    public NrbfClass AddInt32(string name, int value) => AddPrimitive(name, NrbfPrimitive.Int32, unchecked((ulong)value));
    public NrbfClass AddUInt32(string name, uint value) => AddPrimitive(name, NrbfPrimitive.UInt32, value);
    public NrbfClass AddInt64(string name, long value) => AddPrimitive(name, NrbfPrimitive.Int64, unchecked((ulong)value));
    public NrbfClass AddUInt64(string name, ulong value) => AddPrimitive(name, NrbfPrimitive.UInt64, value);
    public NrbfClass AddSingle(string name, float value) => AddPrimitive(name, NrbfPrimitive.Single, BitConverter.SingleToUInt32Bits(value));
    public NrbfClass AddDouble(string name, double value) => AddPrimitive(name, NrbfPrimitive.Double, BitConverter.DoubleToUInt64Bits(value));

    /// <summary>A string member; null is written as a null object.</summary>
    public NrbfClass AddString(string name, string? value) => Add(new NrbfMember(name, NrbfMemberKind.String, 0, 0, value, null));

    /// <summary>A <c>List&lt;string&gt;</c> member; null list and null entries are written as null objects.</summary>
    public NrbfClass AddStringList(string name, IReadOnlyList<string?>? value) =>
        Add(new NrbfMember(name, NrbfMemberKind.StringList, 0, 0, null, value));

    private NrbfClass AddPrimitive(string name, NrbfPrimitive type, ulong bits) =>
        Add(new NrbfMember(name, NrbfMemberKind.Primitive, type, bits, null, null));

    private NrbfClass Add(NrbfMember member)
    {
        ArgumentException.ThrowIfNullOrEmpty(member.Name);
        foreach (var existing in members)
        {
            if (existing.Name == member.Name)
                throw new ArgumentException($"The class {ClassName} already has a member named '{member.Name}'.", nameof(member));
        }
        members.Add(member);
        return this;
    }
}
