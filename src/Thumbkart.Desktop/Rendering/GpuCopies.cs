namespace Thumbkart.Desktop.Rendering;

/// <summary>A GPU copy of a game object (a mesh's buffers, a texture) that can give its memory back and be made again.</summary>
internal interface IGpuCopy
{
    /// <summary>Frame of the last draw that used the copy.</summary>
    int LastUsedFrame { get; }

    /// <summary>Bytes the copy holds on the GPU now (0 once released).</summary>
    long Bytes { get; }

    /// <summary>Frees the GPU memory; the next use uploads again.</summary>
    void Release();
}

/// <summary>
/// The GPU copies by their source, which is held weakly: a copy is released when its source has been collected,
/// and also when its source is alive but has not been drawn for <see cref="UnusedFrames"/> frames. On a software
/// renderer a copy is ordinary memory of the process, so the levels, environments and drivers left behind would
/// otherwise keep theirs for the whole run (the old environments' textures and decoration, every driver ever
/// raced against, old roads until a full collection finds them); what comes back is uploaded again on its first
/// draw, as it was the first time.
/// </summary>
internal sealed class GpuCopies
{
    /// <summary>
    /// Frames without a draw before a live source's copy is released (four seconds at 30 fps). A new level's pieces
    /// are drawn one by one for about a second before they are merged: after ten seconds, as it was, a quick race
    /// still held the last level's copies when the next one came, beside the new level's own.
    /// </summary>
    public const int DefaultUnusedFrames = 120;

    private readonly List<(WeakReference<object> Source, IGpuCopy Copy)> entries = [];

    public int UnusedFrames { get; init; } = DefaultUnusedFrames;

    /// <summary>Copies whose source is still tracked (released ones included).</summary>
    public int Count => entries.Count;

    /// <summary>Notes a new copy of <paramref name="source"/>.</summary>
    public void Add(object source, IGpuCopy copy) => entries.Add((new WeakReference<object>(source), copy));

    /// <summary>
    /// Releases the copies of collected sources (and forgets them) and those of live sources unused since
    /// <paramref name="frame"/> − <see cref="UnusedFrames"/> (or <paramref name="unusedFrames"/> when given). Cheap: a
    /// walk over the copies.
    /// </summary>
    /// <returns>The bytes given back.</returns>
    public long Sweep(int frame, int? unusedFrames = null)
    {
        var limit = unusedFrames ?? UnusedFrames;
        long freed = 0;
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            var (source, copy) = entries[i];
            if (!source.TryGetTarget(out _))
            {
                freed += copy.Bytes;
                copy.Release();
                entries[i] = entries[^1];
                entries.RemoveAt(entries.Count - 1);
            }
            else if (copy.Bytes > 0 && frame - copy.LastUsedFrame > limit)
            {
                freed += copy.Bytes;
                copy.Release();
            }
        }

        return freed;
    }

    /// <summary>Copies holding GPU memory now, and their bytes.</summary>
    public (int Copies, long Bytes) Held()
    {
        var copies = 0;
        long bytes = 0;
        foreach (var (_, copy) in entries)
        {
            if (copy.Bytes <= 0)
                continue;
            copies++;
            bytes += copy.Bytes;
        }

        return (copies, bytes);
    }

    /// <summary>Releases every copy (the device is going away).</summary>
    public void ReleaseAll()
    {
        foreach (var (_, copy) in entries)
            copy.Release();
        entries.Clear();
    }
}
