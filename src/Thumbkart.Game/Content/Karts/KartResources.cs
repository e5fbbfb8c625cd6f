namespace Thumbkart.Content.Karts;

/// <summary>Resource paths of the kart templates, the camera rig and the skin folders the karts read.</summary>
public static class KartResources
{
    public const string PlayerKart = "Karts/PlayerKart";
    public const string GhostPrefab = "Karts/GhostPrefab";
    public const string CameraRig = "Karts/CameraRig";

    /// <summary>The coin pick-up effect of the tracks, when the tracks have registered one.</summary>
    public const string TrackCoinFX = "Tracks/CoinFX";

    /// <summary>Our own small coin sparkle, used when the tracks have none.</summary>
    public const string CoinFX = "Karts/CoinFX";

    public const string KartSkins = "Skins/Karts";
    public const string CharacterSkins = "Skins/CharacterSkinScriptableObjects";
}
