using Thumbkart.Platform;

namespace Thumbkart.Content;

/// <summary>
/// Whether a store's textures and meshes are made on other threads from registration on, or on first use. The
/// game's launch asks for the first, so they are ready, or nearly, when the level check and the first race want
/// them; tests and tools that register content without playing keep them lazy and pay only for what they use.
/// </summary>
public static class ContentAhead
{
    private const string MarkerPath = "Content/MadeAhead";

    /// <summary>Content registered in <paramref name="store"/> from now on is made ahead.</summary>
    public static void Ask(ResourceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (!store.Contains(MarkerPath))
            store.Register(MarkerPath, new Marker());
    }

    public static bool IsAsked(ResourceStore store) => store.Contains(MarkerPath);

    /// <summary>A getter for what <paramref name="build"/> makes, which must be plain data: started at once on
    /// another thread when <paramref name="ahead"/>, otherwise made on the first call. Either way it is made once.</summary>
    public static Func<T> Prepare<T>(bool ahead, Func<T> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        if (ahead)
        {
            var task = Task.Run(build);
            return () => task.GetAwaiter().GetResult();
        }

        var lazy = new Lazy<T>(build);
        return () => lazy.Value;
    }

    private sealed class Marker : Asset
    {
        public Marker() => name = "MadeAhead";
    }
}
