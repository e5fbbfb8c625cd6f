namespace Thumbkart.Platform.Persistence;

public enum NrbfMemberKind : byte
{
    Primitive,
    String,
    StringList,
}

/// <summary>One member of an <see cref="NrbfClass"/>; primitives keep their value as raw little-endian bits.</summary>
public readonly record struct NrbfMember(
    string Name,
    NrbfMemberKind Kind,
    NrbfPrimitive Primitive,
    ulong Bits,
    string? Text,
    IReadOnlyList<string?>? List);
