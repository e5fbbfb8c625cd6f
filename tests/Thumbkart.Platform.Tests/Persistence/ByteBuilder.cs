using System.Text;

namespace Thumbkart.Platform.Tests.Persistence;

/// <summary>Assembles expected streams by hand, field by field, in little-endian order.</summary>
internal sealed class ByteBuilder
{
    private readonly List<byte> bytes = [];

    public ByteBuilder U8(params byte[] values)
    {
        bytes.AddRange(values);
        return this;
    }

    public ByteBuilder I32(int value)
    {
        bytes.AddRange(BitConverter.GetBytes(value));
        return this;
    }

    /// <summary>A length-prefixed string: 7 bits of the UTF-8 length per byte, high bit set when more follow.</summary>
    public ByteBuilder Lps(string value)
    {
        byte[] text = Encoding.UTF8.GetBytes(value);
        uint length = (uint)text.Length;
        while (length >= 0x80)
        {
            bytes.Add((byte)(length | 0x80));
            length >>= 7;
        }
        bytes.Add((byte)length);
        bytes.AddRange(text);
        return this;
    }

    public byte[] ToArray() => [.. bytes];
}
