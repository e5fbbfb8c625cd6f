using System.Numerics;
using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Content.Environments;

/// <summary>
/// One place a track can be dressed in: its scenery recipes, border piece, textures and mood. Registering
/// it puts factories into a resource store whose textures and meshes are being made on other threads; the
/// pieces of one environment share one vertex-coloured material, and each template shares its mesh.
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

    public abstract Texture2D BuildRoadTexture();

    public abstract Texture2D BuildGroundTexture();

    public abstract Texture2D BuildSkyTexture();

    public abstract Texture2D BuildDecceleratorTexture();

    public void Register(ResourceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var scenery = new Lazy<Material>(() => new Material(Name + " Scenery") { specularIntensity = 0.05f, specularPower = 8f });
        foreach (var recipe in CloseDecoration)
        {
            var mesh = Ahead(() => DecorationFactory.BuildMesh(Name + "/" + recipe.Name, recipe.Build));
            store.Register(EnvironmentPaths.CloseDecoration(Name, recipe.Name), () => DecorationFactory.Decoration(recipe.Name, mesh.GetAwaiter().GetResult(), scenery.Value));
        }

        foreach (var recipe in FarDecoration)
        {
            var mesh = Ahead(() => DecorationFactory.BuildMesh(Name + "/" + recipe.Name, recipe.Build));
            store.Register(EnvironmentPaths.FarDecoration(Name, recipe.Name), () => DecorationFactory.Decoration(recipe.Name, mesh.GetAwaiter().GetResult(), scenery.Value));
        }

        var offset = new Vector3(0f, -DecorationFactory.BorderPivotHeight, 0f);
        var borderMesh = Ahead(() => DecorationFactory.BuildMesh(Name + "/" + Border.Name, Border.Build, offset));
        store.Register(EnvironmentPaths.SideCollider(Name), () =>
            DecorationFactory.Border("PlaceHolderSideCollider", borderMesh.GetAwaiter().GetResult(), scenery.Value, Border.ColliderCenter + offset, Border.ColliderSize));
        var road = Ahead(BuildRoadTexture);
        store.Register(EnvironmentPaths.RoadMaterial(Name), () => new Material("Road")
        {
            mainTexture = road.GetAwaiter().GetResult(),
            mainTextureScale = new Vector2(1f, EnvironmentLibrary.RoadTextureTiling),
            specularIntensity = 0.1f,
        });
        var ground = Ahead(BuildGroundTexture);
        store.Register(EnvironmentPaths.GroundMaterial(Name), () => new Material("Ground") { mainTexture = ground.GetAwaiter().GetResult() });
        var sky = Ahead(BuildSkyTexture);
        store.Register(EnvironmentPaths.Sky(Name), () => sky.GetAwaiter().GetResult());
        var deccelerator = Ahead(BuildDecceleratorTexture);
        store.Register(EnvironmentPaths.Deccelerator(Name), () => deccelerator.GetAwaiter().GetResult());
    }

    // Textures and meshes are plain data, made on other threads from the moment they are registered: by the
    // time the level check or a level asks for them they are made, or nearly, and the game opens sooner.
    private static Task<T> Ahead<T>(Func<T> build) => Task.Run(build);
}
