using System.Numerics;
using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Content.Environments;

/// <summary>
/// One place a track can be dressed in: its scenery recipes, border piece, textures and mood. Registering
/// it puts factories into a resource store whose textures and meshes are made on first use, or on other threads
/// from then on when the store asks (<see cref="ContentAhead"/>); the pieces of one environment share one
/// vertex-coloured material, and each template shares its mesh.
/// </summary>
internal abstract class EnvironmentDefinition
{
    /// <summary>The folder name under "Environments/".</summary>
    public abstract string Name { get; }

    /// <summary>Fog and clear colour that go with the sky.</summary>
    public abstract Color FogColor { get; }

    /// <summary>Ambient light that goes with the sky.</summary>
    public abstract Color AmbientLight { get; }

    /// <summary>Colour of the dust karts kick up on this ground.</summary>
    public abstract Color DustColor { get; }

    /// <summary>Near scenery, four or more; in ordinal order of name the last is the one placement never picks.</summary>
    public abstract IReadOnlyList<PieceRecipe> CloseDecoration { get; }

    /// <summary>Big scenery for the far bands, three or more; the last by name is never picked either.</summary>
    public abstract IReadOnlyList<PieceRecipe> FarDecoration { get; }

    public abstract BorderRecipe Border { get; }

    // The full mesh and its distant copy from the same recipe; none when the copy would save little.
    private (Mesh Full, Mesh? Distant) PieceMeshes(string piece, Action<MeshBuilder> build, Vector3 offset)
    {
        var full = DecorationFactory.BuildMesh(Name + "/" + piece, build, offset);
        var distant = DecorationFactory.BuildMesh(Name + "/" + piece, build, offset, distant: true);
        return (full, DecorationFactory.Triangles(distant) * 10 <= DecorationFactory.Triangles(full) * 9 ? distant : null);
    }

    private (Mesh Full, Mesh? Distant) BorderMeshes(Vector3 offset)
    {
        if (Border.Distant is not { } distant)
        {
            return PieceMeshes(Border.Name, Border.Build, offset);
        }

        return (DecorationFactory.BuildMesh(Name + "/" + Border.Name, Border.Build, offset),
            DecorationFactory.BuildMesh(Name + "/" + Border.Name + " (distant)", distant, offset));
    }

    public abstract Texture2D BuildRoadTexture();

    public abstract Texture2D BuildGroundTexture();

    public abstract Texture2D BuildSkyTexture();

    public abstract Texture2D BuildDecceleratorTexture();

    public void Register(ResourceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var ahead = ContentAhead.IsAsked(store);
        // What can be let go while the environment is not in play, and built again from the same recipes.
        var stock = new EnvironmentStock(Name);
        store.Register(EnvironmentPaths.Stock(Name), stock);
        var scenery = new Lazy<Material>(() => new Material(Name + " Scenery") { specularIntensity = 0.05f, specularPower = 8f });
        foreach (var recipe in CloseDecoration)
        {
            var meshes = Pieces(stock, ahead, () => PieceMeshes(recipe.Name, recipe.Build, default));
            store.Register(EnvironmentPaths.CloseDecoration(Name, recipe.Name), () => DecorationFactory.Decoration(recipe.Name, meshes().Full, meshes().Distant, scenery.Value));
        }

        foreach (var recipe in FarDecoration)
        {
            var meshes = Pieces(stock, ahead, () => PieceMeshes(recipe.Name, recipe.Build, default));
            store.Register(EnvironmentPaths.FarDecoration(Name, recipe.Name), () => DecorationFactory.Decoration(recipe.Name, meshes().Full, meshes().Distant, scenery.Value));
        }

        var offset = new Vector3(0f, -DecorationFactory.BorderPivotHeight, 0f);
        var borderMeshes = Pieces(stock, ahead, () => BorderMeshes(offset));
        store.Register(EnvironmentPaths.SideCollider(Name), () =>
            DecorationFactory.Border("PlaceHolderSideCollider", borderMeshes().Full, borderMeshes().Distant, scenery.Value, Border.ColliderCenter + offset, Border.ColliderSize));
        var road = Texture(stock, ahead, BuildRoadTexture);
        store.Register(EnvironmentPaths.RoadMaterial(Name), () => new Material("Road")
        {
            mainTexture = road(),
            mainTextureScale = new Vector2(1f, EnvironmentLibrary.RoadTextureTiling),
            specularIntensity = 0.1f,
        });
        var ground = Texture(stock, ahead, BuildGroundTexture);
        store.Register(EnvironmentPaths.GroundMaterial(Name), () => new Material("Ground") { mainTexture = ground() });
        var sky = Texture(stock, ahead, BuildSkyTexture);
        store.Register(EnvironmentPaths.Sky(Name), () => sky());
        var deccelerator = Texture(stock, ahead, BuildDecceleratorTexture);
        store.Register(EnvironmentPaths.Deccelerator(Name), () => deccelerator());
    }

    private static Func<(Mesh Full, Mesh? Distant)> Pieces(EnvironmentStock stock, bool ahead, Func<(Mesh Full, Mesh? Distant)> build) =>
        stock.Track(ContentAhead.Prepare(ahead, build), build);

    private static Func<Texture2D> Texture(EnvironmentStock stock, bool ahead, Func<Texture2D> build) =>
        stock.Track(ContentAhead.Prepare(ahead, build), build);
}
