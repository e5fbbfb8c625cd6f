using System.Text;

namespace Thumbkart.Game.Tests.Game;

/// <summary>Assembles expected streams by hand, field by field, in little-endian order.</summary>
internal sealed class SaveBytes
{
    private readonly List<byte> bytes = [];

    public SaveBytes U8(params byte[] values)
    {
        bytes.AddRange(values);
        return this;
    }

    public SaveBytes I32(int value)
    {
        bytes.AddRange(BitConverter.GetBytes(value));
        return this;
    }

    /// <summary>A length-prefixed string: 7 bits of the UTF-8 length per byte, high bit set when more follow.</summary>
    public SaveBytes Lps(string value)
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
