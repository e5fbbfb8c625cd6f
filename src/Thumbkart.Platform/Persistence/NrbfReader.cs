using System.Formats.Nrbf;

namespace Thumbkart.Platform.Persistence;

/// <summary>
/// Reads a binary-serializer stream whose root is one class object, without loading any type: the stream
/// is only decoded into records, and members are read by name. Every fault of the data (truncation, a
/// wrong record, a wrong class, a member of the wrong type, bytes after the end) is reported as an
/// <see cref="InvalidDataException"/> whose message says what is wrong.
/// </summary>
public static class NrbfReader
{
    /// <summary>Decodes <paramref name="data"/> and checks that its root is a class named <paramref name="className"/>
    /// (full name, namespace included; the library that holds it may be any).</summary>
    public static NrbfClassReader ReadClass(byte[] data, string className)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentException.ThrowIfNullOrEmpty(className);

        if (data.Length == 0)
            throw new InvalidDataException("The data is empty.");
        if (!NrbfDecoder.StartsWithPayloadHeader(data))
            throw new InvalidDataException("The data does not start with a binary-serializer stream header.");

        SerializationRecord root;
        using (var stream = new MemoryStream(data, writable: false))
        {
            try
            {
                root = NrbfDecoder.Decode(stream, options: null, leaveOpen: true);
            }
            catch (Exception e)
            {
                // The decoder reports bad input through several exception types (end of stream, format,
                // unsupported record, decoding); all of them mean the same thing here.
                throw new InvalidDataException($"The stream is damaged or cut short: {e.Message}", e);
            }
            if (stream.Position != stream.Length)
                throw new InvalidDataException($"The stream ends at byte {stream.Position} but the data runs on to byte {stream.Length}.");
        }

        if (root is not ClassRecord record)
            throw new InvalidDataException($"The stream holds a {Describe(root)}, not a class object.");
        string found = record.TypeName.FullName;
        if (found != className)
            throw new InvalidDataException($"The stream holds a '{found}', not a '{className}'.");
        return new NrbfClassReader(record);
    }

    internal static string Describe(object? value) => value switch
    {
        null => "null",
        ClassRecord c => $"'{c.TypeName.FullName}' object",
        ArrayRecord a => $"{a.RecordType} array",
        SerializationRecord r => r.RecordType.ToString(),
        _ => value.GetType().Name,
    };
}
