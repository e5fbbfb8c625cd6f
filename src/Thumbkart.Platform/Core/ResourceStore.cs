namespace Thumbkart.Platform;

/// <summary>Templates, materials, textures and data assets by resource path ("Levels/Level1",
/// "Skins/Karts/Buggy"). Paths use '/', are case-sensitive and never start or end with '/'.</summary>
/// <remarks><see cref="LoadAll{T}"/> returns the assets of a folder and its subfolders in ordinal order of
/// their paths, so the order is the same on every run and machine.</remarks>
public sealed class ResourceStore
{
    private readonly SortedDictionary<string, Entry> entries = new(StringComparer.Ordinal);

    private sealed class Entry
    {
        public EngineObject? Asset;
        public Func<EngineObject>? Factory;
    }

    /// <summary>Registers an asset under a path, replacing what was there.</summary>
    public void Register(string path, EngineObject asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        entries[Normalize(path)] = new Entry { Asset = asset };
    }

    /// <summary>Registers an asset built on first load (content that costs time to make).</summary>
    public void Register(string path, Func<EngineObject> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        entries[Normalize(path)] = new Entry { Factory = factory };
    }

    public bool Contains(string path) => entries.ContainsKey(Normalize(path));

    /// <summary>The asset at <paramref name="path"/> if it is a T, else null.</summary>
    public T? Load<T>(string path) where T : EngineObject =>
        entries.TryGetValue(Normalize(path), out var e) ? Resolve(e) as T : null;

    /// <summary>The assets of type T in <paramref name="folder"/> and below, in ordinal order of path.</summary>
    public T[] LoadAll<T>(string folder) where T : EngineObject
    {
        var prefix = Normalize(folder);
        prefix = prefix.Length == 0 ? string.Empty : prefix + "/";
        var result = new List<T>();
        foreach (var (path, entry) in entries)
        {
            if (!path.StartsWith(prefix, StringComparison.Ordinal)) continue;
            if (Resolve(entry) is T t) result.Add(t);
        }
        return result.ToArray();
    }

    /// <summary>Paths registered under a folder, in ordinal order.</summary>
    public IReadOnlyList<string> PathsUnder(string folder)
    {
        var prefix = Normalize(folder);
        prefix = prefix.Length == 0 ? string.Empty : prefix + "/";
        var result = new List<string>();
        foreach (var path in entries.Keys)
        {
            if (path.StartsWith(prefix, StringComparison.Ordinal)) result.Add(path);
        }
        return result;
    }

    private static EngineObject? Resolve(Entry e)
    {
        if (e.Asset is null && e.Factory is not null)
        {
            e.Asset = e.Factory();
            e.Factory = null;
        }
        return e.Asset is { IsDestroyed: false } a ? a : null;
    }

    private static string Normalize(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return path.Replace('\\', '/').Trim('/');
    }
}
