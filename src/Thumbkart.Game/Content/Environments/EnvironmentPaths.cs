namespace Thumbkart.Content.Environments;

/// <summary>Resource paths of an environment: "Environments/" + name + one of the suffixes below.</summary>
public static class EnvironmentPaths
{
    public const string Prefix = "Environments/";

    public const string CloseDecorationFolder = "/CloseDecoration";
    public const string FarDecorationFolder = "/FarDecoration";
    public const string SideColliderSuffix = "/SideCollider/PlaceHolderSideCollider";
    public const string RoadMaterialSuffix = "/RoadMaterial/Road";
    public const string GroundMaterialSuffix = "/GroundMaterial/Ground";

    /// <summary>The sky texture a level of this environment carries.</summary>
    public const string SkySuffix = "/Sky";

    /// <summary>The decelerator pad texture a level of this environment carries.</summary>
    public const string DecceleratorSuffix = "/Deccelerator";

    public static string Root(string environment) => Prefix + environment;

    public static string CloseDecoration(string environment) => Prefix + environment + CloseDecorationFolder;

    public static string CloseDecoration(string environment, string piece) => CloseDecoration(environment) + "/" + piece;

    public static string FarDecoration(string environment) => Prefix + environment + FarDecorationFolder;

    public static string FarDecoration(string environment, string piece) => FarDecoration(environment) + "/" + piece;

    public static string SideCollider(string environment) => Prefix + environment + SideColliderSuffix;

    public static string RoadMaterial(string environment) => Prefix + environment + RoadMaterialSuffix;

    public static string GroundMaterial(string environment) => Prefix + environment + GroundMaterialSuffix;

    public static string Sky(string environment) => Prefix + environment + SkySuffix;

    public static string Deccelerator(string environment) => Prefix + environment + DecceleratorSuffix;

    /// <summary>Folder of the environments' <see cref="EnvironmentStock"/>s, outside their own folders (a stock is no part of a level).</summary>
    public const string StockFolder = "EnvironmentStock";

    public static string Stock(string environment) => StockFolder + "/" + environment;
}
