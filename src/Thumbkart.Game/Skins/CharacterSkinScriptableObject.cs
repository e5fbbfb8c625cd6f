using Thumbkart.Platform;

namespace Thumbkart.Skins;

/// <summary>
/// A character skin (a driver) as the catalogue lists it: its sort key and the template of its model. The
/// asset's own name is what the save records among the unlocked skins; the template's name names every
/// instance of the driver.
/// </summary>
public sealed class CharacterSkinScriptableObject : Asset
{
    /// <summary>Where an authoring tool offers this kind of asset.</summary>
    public const string MenuName = "Skin/Character";

    /// <summary>Name a freshly authored asset gets.</summary>
    public const string DefaultFileName = "CharacterSkinSO";

    public CharacterSkinScriptableObject(string name = DefaultFileName)
    {
        this.name = name;
    }

    /// <summary>Sort key in the catalogue: the rank of this value is the skin's ID.</summary>
    public int objectOrder;

    /// <summary>The driver model; its root carries a CharacterSkinDatas.</summary>
    public ObjectTemplate objectPrefab = null!;
}
