using System.Formats.Nrbf;

namespace Thumbkart.Platform.Persistence;

/// <summary>
/// Typed, checked access to the members of one decoded class object. A missing member or one of another
/// type throws an <see cref="InvalidDataException"/> naming the member.
/// </summary>
public sealed class NrbfClassReader
{
    private readonly ClassRecord record;

    internal NrbfClassReader(ClassRecord record) => this.record = record;

    /// <summary>The class's full name as written in the stream.</summary>
    public string ClassName => record.TypeName.FullName;

    /// <summary>The display name of the library (assembly) the stream says holds the class.</summary>
    public string LibraryName => record.TypeName.AssemblyName?.FullName ?? "";

    public IEnumerable<string> MemberNames => record.MemberNames;

    public bool HasMember(string name) => record.HasMember(name);

    public bool GetBoolean(string name) => GetPrimitive<bool>(name);
    public int GetInt32(string name) => GetPrimitive<int>(name);
    public long GetInt64(string name) => GetPrimitive<long>(name);
    public float GetSingle(string name) => GetPrimitive<float>(name);
    public double GetDouble(string name) => GetPrimitive<double>(name);

    /// <summary>A primitive member of exactly type <typeparamref name="T"/> (no widening: an Int16 is not an Int32).</summary>
    public T GetPrimitive<T>(string name) where T : unmanaged
    {
        object? raw = Raw(name);
        if (raw is T value)
            return value;
        throw Mismatch(name, raw, typeof(T).Name);
    }

    /// <summary>A string member, or null when the stream holds a null object there.</summary>
    public string? GetString(string name)
    {
        object? raw = Raw(name);
        return raw switch
        {
            null => null,
            string s => s,
            _ => throw Mismatch(name, raw, "String"),
        };
    }

    /// <summary>
    /// A <c>List&lt;string&gt;</c> member as the serializer writes it (its backing array cut to its size),
    /// or null when the stream holds a null object there. Entries may be null.
    /// </summary>
    public List<string?>? GetStringList(string name)
    {
        object? raw = Raw(name);
        if (raw is null)
            return null;
        if (raw is not ClassRecord list || !list.TypeNameMatches(typeof(List<string>)))
            throw Mismatch(name, raw, "List<String>");

        var inner = new NrbfClassReader(list);
        int size = inner.GetInt32("_size");
        object? items = inner.Raw("_items");
        string?[] array = items switch
        {
            // An empty list may carry a null backing array when written by hand; the serializer never does.
            null when size == 0 => [],
            SZArrayRecord<string> strings => strings.GetArray(allowNulls: true),
            _ => throw Mismatch($"{name}._items", items, "String[]"),
        };
        if (size < 0 || size > array.Length)
            throw new InvalidDataException($"The member '{name}' says it holds {size} entries but its array has room for {array.Length}.");

        var result = new List<string?>(size);
        for (int i = 0; i < size; i++)
            result.Add(array[i]);
        return result;
    }

    private object? Raw(string name)
    {
        if (!record.HasMember(name))
            throw new InvalidDataException($"The '{ClassName}' object has no member '{name}'.");
        try
        {
            return record.GetRawValue(name);
        }
        catch (Exception e) when (e is not InvalidDataException)
        {
            throw new InvalidDataException($"The member '{name}' cannot be read: {e.Message}", e);
        }
    }

    private InvalidDataException Mismatch(string name, object? raw, string expected) =>
        new($"The member '{name}' holds {NrbfReader.Describe(raw)} where {expected} was expected.");
}
