using Thumbkart.Platform;

namespace Thumbkart.Skins;

/// <summary>A character skin asset: its place in the catalogue and the driver model.</summary>
public sealed class CharacterSkinScriptableObject : Asset
{
    public CharacterSkinScriptableObject(string name = "CharacterSkinSO")
    {
        this.name = name;
    }

    /// <summary>Sort key in the catalogue; the rank of this value is the skin's ID.</summary>
    public int objectOrder;

    /// <summary>The driver model; its root carries a CharacterSkinDatas.</summary>
    public ObjectTemplate objectPrefab = null!;
}
