using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Content.Environments;

/// <summary>
/// The heavy part of one environment (its meshes' vertices and its textures' pixels), which can be let go while
/// the environment is not in play and built again from the same recipes. The mesh and texture objects stay the
/// same: templates, materials and prebuilt levels keep pointing at them, and only their contents go and come back.
/// </summary>
/// <remarks>
/// Building again is work for another thread (<see cref="Prepare"/>); <see cref="Restore"/> then copies the result
/// into the kept objects on the main thread (a couple of megabytes). A restore that finds nothing prepared builds
/// on the spot.
/// </remarks>
public sealed class EnvironmentStock : Asset
{
    private readonly List<Item> items = [];
    private Task<EngineObject?[][]>? pending;

    internal EnvironmentStock(string environment) => name = environment;

    /// <summary>True while the contents are let go.</summary>
    public bool Released { get; private set; }

    /// <summary>True when <see cref="Restore"/> would only copy: nothing let go, or built again already.</summary>
    public bool Ready => !Released || pending is { IsCompleted: true };

    /// <summary>True when <paramref name="texture"/> is one of this environment's.</summary>
    public bool Holds(Texture2D? texture)
    {
        if (texture is null)
            return false;
        foreach (var item in items)
        {
            if (item.IsMade && Array.IndexOf(item.Current(), texture) >= 0)
                return true;
        }

        return false;
    }

    /// <summary>
    /// A getter for a piece's meshes that also tracks them: <paramref name="made"/> gives them the first time (made
    /// ahead or not), <paramref name="build"/> makes them again from the same recipe.
    /// </summary>
    internal Func<(Mesh Full, Mesh? Distant)> Track(Func<(Mesh Full, Mesh? Distant)> made, Func<(Mesh Full, Mesh? Distant)> build)
    {
        static EngineObject?[] Both((Mesh Full, Mesh? Distant) m) => [m.Full, m.Distant];
        var item = new Item(() => Both(made()), () => Both(build()));
        items.Add(item);
        return () =>
        {
            var both = item.Current();
            return ((Mesh)both[0]!, (Mesh?)both[1]);
        };
    }

    /// <summary>The same for a texture.</summary>
    internal Func<Texture2D> Track(Func<Texture2D> made, Func<Texture2D> build)
    {
        var item = new Item(() => [made()], () => [build()]);
        items.Add(item);
        return () => (Texture2D)item.Current()[0]!;
    }

    /// <summary>Lets the contents go (what has not been made yet is made first, so that it goes too).</summary>
    public void Release()
    {
        if (Released)
            return;
        pending = null;
        foreach (var item in items)
        {
            foreach (var asset in item.Current())
            {
                switch (asset)
                {
                    case Mesh mesh:
                        mesh.Clear();
                        break;
                    case Texture2D texture:
                        texture.Reinitialize(1, 1);
                        break;
                }
            }
        }

        Released = true;
    }

    /// <summary>Starts building the contents again on another thread, when they are let go and not on the way.</summary>
    public void Prepare()
    {
        if (!Released || pending is not null)
            return;
        var builds = items.ConvertAll(i => i.Build);
        pending = Task.Run(() => builds.ConvertAll(b => b()).ToArray());
    }

    /// <summary>Puts the contents back (waiting for a build on the way, or building now when none is).</summary>
    public void Restore()
    {
        if (!Released)
            return;
        Prepare();
        var built = pending!.GetAwaiter().GetResult();
        pending = null;
        for (var i = 0; i < items.Count; i++)
        {
            var kept = items[i].Current();
            for (var k = 0; k < kept.Length; k++)
            {
                switch (kept[k], built[i][k])
                {
                    case (Mesh into, Mesh from):
                        Copy(from, into);
                        break;
                    case (Texture2D into, Texture2D from):
                        into.Reinitialize(from.width, from.height);
                        from.PixelSpan.CopyTo(into.GetPixelSpan());
                        into.Apply();
                        break;
                }
            }
        }

        Released = false;
    }

    /// <summary>
    /// Keeps the environment whose sky is <paramref name="sky"/> and the next in the cycle
    /// (<see cref="Tracks.EnvironmentCatalogue.Names"/>), and lets every other go. A sky no stock holds is taken for
    /// the environment kept apart (the meadow, with the track pieces). Returns the next one when it has to be put
    /// back (its build is started), for <see cref="Restore"/> once it is <see cref="Ready"/>; otherwise null.
    /// </summary>
    public static EnvironmentStock? KeepInPlay(ResourceStore store, Texture2D? sky)
    {
        ArgumentNullException.ThrowIfNull(store);
        var names = Tracks.EnvironmentCatalogue.Names();
        var stocks = new EnvironmentStock?[names.Length];
        var current = -1;
        var unstocked = -1;
        for (var i = 0; i < names.Length; i++)
        {
            stocks[i] = store.Load<EnvironmentStock>(EnvironmentPaths.Stock(names[i]));
            if (stocks[i] is null)
            {
                if (unstocked < 0)
                    unstocked = i;
            }
            else if (stocks[i]!.Holds(sky))
            {
                current = i;
            }
        }

        if (current < 0)
            current = unstocked;
        if (current < 0)
            return null;
        var next = stocks[(current + 1) % names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            if (i != current && stocks[i] is { } stock && !ReferenceEquals(stock, next))
                stock.Release();
        }

        next?.Prepare();
        return next is { Released: true } ? next : null;
    }

    private static void Copy(Mesh from, Mesh into)
    {
        into.Clear();
        into.SetVertices(from.VertexSpan);
        into.SetNormals(from.NormalSpan);
        into.SetUVs(from.UvSpan);
        into.SetColors(from.ColorSpan);
        into.subMeshCount = from.subMeshCount;
        for (var s = 0; s < from.subMeshCount; s++)
            into.SetTriangles(from.GetTriangleSpan(s), s, calculateBounds: false);
        into.RecalculateBounds();
    }

    private sealed class Item(Func<EngineObject?[]> made, Func<EngineObject?[]> build)
    {
        private EngineObject?[]? current;

        public Func<EngineObject?[]> Build { get; } = build;

        public bool IsMade => current is not null;

        public EngineObject?[] Current() => current ??= made();
    }
}
