namespace Thumbkart.Content.Skins;

/// <summary>Resource paths of the skins: kart bodies and driver assets, and the looks they share.</summary>
public static class SkinPaths
{
    /// <summary>Root folder of every skin.</summary>
    public const string Root = "Skins";

    /// <summary>Kart skin templates.</summary>
    public const string Karts = Root + "/Karts";

    /// <summary>Character skin assets (the drivers).</summary>
    public const string CharacterSkins = Root + "/CharacterSkinScriptableObjects";

    /// <summary>Materials and textures the skins share.</summary>
    public const string Materials = Root + "/Materials";

    public const string PaintMaterial = Materials + "/Paint";
    public const string MatteMaterial = Materials + "/Matte";
    public const string SmokeMaterial = Materials + "/DriftSmoke";
    public const string TrailMaterial = Materials + "/WheelTrail";

    public static string Kart(string name) => Karts + "/" + name;

    public static string CharacterSkin(string assetName) => CharacterSkins + "/" + assetName;
}
