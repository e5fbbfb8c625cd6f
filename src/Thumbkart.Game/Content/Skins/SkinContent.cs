using Thumbkart.Platform;
using Thumbkart.Skins;

namespace Thumbkart.Content.Skins;

/// <summary>
/// Puts every skin into the resource store: the kart skin templates under <see cref="SkinPaths.Karts"/> and
/// the driver assets under <see cref="SkinPaths.CharacterSkins"/>, with the shared materials.
/// </summary>
/// <remarks>
/// Registering is cheap: a template builds its meshes and its animator controller the first time it is
/// instantiated, so a race pays only for the drivers and karts it shows; a store that asks for content made ahead
/// (<see cref="ContentAhead"/>) has them made on other threads from registration on.
/// </remarks>
public static class SkinContent
{
    /// <summary>Asset names of the drivers, in catalogue order ("Tobin_Base" first).</summary>
    public static IEnumerable<string> CharacterSkinNames
    {
        get
        {
            foreach (var look in DriverCast.All)
            {
                yield return look.AssetName;
            }
        }
    }

    /// <summary>Names of the kart skin templates.</summary>
    public static IEnumerable<string> KartSkinNames
    {
        get
        {
            foreach (var design in KartDesigns.All)
            {
                yield return design.Name;
            }
        }
    }

    /// <summary>Registers every skin; a store that already holds them is left as it is.</summary>
    public static void Register(ResourceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (store.Contains(SkinPaths.PaintMaterial))
        {
            return;
        }

        var ahead = ContentAhead.IsAsked(store);
        var materials = SkinMaterials.Create();
        materials.Register(store);
        foreach (var design in KartDesigns.All)
        {
            store.Register(SkinPaths.Kart(design.Name), KartAssembly.Template(design, materials, ahead));
        }

        foreach (var look in DriverCast.All)
        {
            var template = DriverRig.Template(look, materials, ahead);
            store.Register(SkinPaths.CharacterSkin(look.AssetName), new CharacterSkinScriptableObject(look.AssetName)
            {
                objectOrder = look.Order,
                objectPrefab = template,
            });
        }
    }
}
