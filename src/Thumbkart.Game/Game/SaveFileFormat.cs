using Thumbkart.Platform.Persistence;

namespace Thumbkart.Game;

/// <summary>
/// The save file's bytes: one binary-serializer stream whose root is a "SaveDataV1" class with the
/// record's six members, in field order. See docs/save-file.md for the layout.
/// </summary>
public static class SaveFileFormat
{
    public const string ClassName = "SaveDataV1";

    /// <summary>Save files larger than this are not read: a record of a few names is far smaller.</summary>
    public const int MaxFileBytes = 64 * 1024;

    /// <summary>The library record's name: our code module, version 0.0.0.0, neutral culture, no key.</summary>
    public static readonly string LibraryName =
        typeof(SaveDataV1).Assembly.GetName().Name + ", Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    public static byte[] Write(SaveDataV1 record) => new Writer().Write(record).ToArray();

    /// <summary>
    /// Lays out records again and again in one buffer: the save manager writes on every coin, and once the
    /// buffer has grown to the record's size a write allocates nothing.
    /// </summary>
    public sealed class Writer
    {
        private readonly NrbfClass root = new(ClassName, LibraryName);
        private readonly NrbfWriter writer = new();

        /// <summary>The file's bytes for <paramref name="record"/>; valid until the next call.</summary>
        public ReadOnlySpan<byte> Write(SaveDataV1 record)
        {
            ArgumentNullException.ThrowIfNull(record);
            root.Clear()
                .AddInt32(nameof(SaveDataV1.level), record.level)
                .AddInt32(nameof(SaveDataV1.currency), record.currency)
                .AddBoolean(nameof(SaveDataV1.vibrationOff), record.vibrationOff)
                .AddInt32(nameof(SaveDataV1.characterSkinSelected), record.characterSkinSelected)
                .AddStringList(nameof(SaveDataV1.characterSkinUnlocked), record.characterSkinUnlocked)
                .AddBoolean(nameof(SaveDataV1.applicationOpened), record.applicationOpened);
            var bytes = writer.Serialize(root);
            // The record's list is not kept past the write.
            root.Clear();
            return bytes;
        }
    }

    /// <summary>
    /// Reads a record written by any build of the game, whatever module its library record names.
    /// Values are returned as stored (the list may be null or hold null entries); the save manager
    /// brings them into range. Throws <see cref="InvalidDataException"/> saying what is wrong.
    /// </summary>
    public static SaveDataV1 Read(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length > MaxFileBytes)
            throw new InvalidDataException($"The data is {data.Length} bytes long, more than the {MaxFileBytes} allowed.");

        var r = NrbfReader.ReadClass(data, ClassName);
        var list = r.GetStringList(nameof(SaveDataV1.characterSkinUnlocked));
        return new SaveDataV1
        {
            level = r.GetInt32(nameof(SaveDataV1.level)),
            currency = r.GetInt32(nameof(SaveDataV1.currency)),
            vibrationOff = r.GetBoolean(nameof(SaveDataV1.vibrationOff)),
            characterSkinSelected = r.GetInt32(nameof(SaveDataV1.characterSkinSelected)),
            characterSkinUnlocked = list!, // null or null entries are mended by the save manager
            applicationOpened = r.GetBoolean(nameof(SaveDataV1.applicationOpened)),
        };
    }
}
