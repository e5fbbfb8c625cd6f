namespace Thumbkart.Content.Tracks;

/// <summary>Resource paths of the tracks: level templates, level pieces, and the five resources of an environment.</summary>
public static class TrackResources
{
    /// <summary>Prebuilt level templates live at this prefix + level name.</summary>
    public const string LevelPrefix = "Levels/";

    public const string EnvironmentPrefix = "Environments/";

    public const string PathCreatorPrefab = "Tracks/PathCreatorPrefab";
    public const string FinishLine = "Tracks/FinishLine";
    public const string StartMarker = "Tracks/StartMarker";
    public const string Coin = "Tracks/Coin";
    public const string CoinFX = "Tracks/CoinFX";
    public const string Accelerator = "Tracks/Accelerator";
    public const string Deccelerator = "Tracks/Deccelerator";

    public const string UndersideMaterial = "Tracks/Materials/RoadUnderside";
    public const string DefaultRoadMaterial = "Tracks/Materials/Road";
    public const string DefaultSkyTexture = "Tracks/Textures/Sky";
    public const string DefaultGroundTexture = "Tracks/Textures/Ground";
    public const string DefaultDecceleratorTexture = "Tracks/Textures/Deccelerator";

    public static string Level(string name) => LevelPrefix + name;

    public static string CloseDecoration(string environment) => EnvironmentPrefix + environment + "/CloseDecoration";

    public static string FarDecoration(string environment) => EnvironmentPrefix + environment + "/FarDecoration";

    public static string SideCollider(string environment) => EnvironmentPrefix + environment + "/SideCollider/PlaceHolderSideCollider";

    public static string RoadMaterial(string environment) => EnvironmentPrefix + environment + "/RoadMaterial/Road";

    public static string GroundMaterial(string environment) => EnvironmentPrefix + environment + "/GroundMaterial/Ground";

    /// <summary>The main texture of the environment's ground material, under a path of its own so level files can name it.</summary>
    public static string GroundTexture(string environment) => EnvironmentPrefix + environment + "/GroundMaterial/GroundTexture";

    /// <summary>Optional: the sky texture a prebuilt level of this environment carries (the default sky otherwise).</summary>
    public static string SkyTexture(string environment) => EnvironmentPrefix + environment + "/Sky";

    /// <summary>Optional: the decelerator pad texture of this environment (the default stripes otherwise).</summary>
    public static string DecceleratorTexture(string environment) => EnvironmentPrefix + environment + "/Deccelerator";
}
