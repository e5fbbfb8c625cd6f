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

    public abstract Texture2D BuildRoadTexture();

    public abstract Texture2D BuildGroundTexture();

    public abstract Texture2D BuildSkyTexture();

    public abstract Texture2D BuildDecceleratorTexture();

    public void Register(ResourceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var ahead = ContentAhead.IsAsked(store);
        var scenery = new Lazy<Material>(() => new Material(Name + " Scenery") { specularIntensity = 0.05f, specularPower = 8f });
        foreach (var recipe in CloseDecoration)
        {
            var mesh = ContentAhead.Prepare(ahead, () => DecorationFactory.BuildMesh(Name + "/" + recipe.Name, recipe.Build));
            store.Register(EnvironmentPaths.CloseDecoration(Name, recipe.Name), () => DecorationFactory.Decoration(recipe.Name, mesh(), scenery.Value));
        }

        foreach (var recipe in FarDecoration)
        {
            var mesh = ContentAhead.Prepare(ahead, () => DecorationFactory.BuildMesh(Name + "/" + recipe.Name, recipe.Build));
            store.Register(EnvironmentPaths.FarDecoration(Name, recipe.Name), () => DecorationFactory.Decoration(recipe.Name, mesh(), scenery.Value));
        }

        var offset = new Vector3(0f, -DecorationFactory.BorderPivotHeight, 0f);
        var borderMesh = ContentAhead.Prepare(ahead, () => DecorationFactory.BuildMesh(Name + "/" + Border.Name, Border.Build, offset));
        store.Register(EnvironmentPaths.SideCollider(Name), () =>
            DecorationFactory.Border("PlaceHolderSideCollider", borderMesh(), scenery.Value, Border.ColliderCenter + offset, Border.ColliderSize));
        var road = ContentAhead.Prepare(ahead, BuildRoadTexture);
        store.Register(EnvironmentPaths.RoadMaterial(Name), () => new Material("Road")
        {
            mainTexture = road(),
            mainTextureScale = new Vector2(1f, EnvironmentLibrary.RoadTextureTiling),
            specularIntensity = 0.1f,
        });
        var ground = ContentAhead.Prepare(ahead, BuildGroundTexture);
        store.Register(EnvironmentPaths.GroundMaterial(Name), () => new Material("Ground") { mainTexture = ground() });
        var sky = ContentAhead.Prepare(ahead, BuildSkyTexture);
        store.Register(EnvironmentPaths.Sky(Name), () => sky());
        var deccelerator = ContentAhead.Prepare(ahead, BuildDecceleratorTexture);
        store.Register(EnvironmentPaths.Deccelerator(Name), () => deccelerator());
    }
}
