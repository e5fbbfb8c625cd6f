namespace Thumbkart.Tracks;

/// <summary>The object tags and scene object names that the level pieces and the karts agree on.</summary>
public static class TrackTags
{
    public const string Coin = "Coin";
    public const string Accelerator = "Accelerator";
    public const string Deccelerator = "Deccelerator";
    public const string FinishLine = "FinishLine";
    public const string Road = "Road";
    public const string FXOn = "FXOn";
    public const string FXOff = "FXOff";

    public const string CoinContainer = "Coin Container";
    public const string MeshHolder = "Mesh Holder";
    public const string FinishLineClone = "finishLine(Clone)";

    /// <summary>Tween id of the pop-in of generated pieces.</summary>
    public const string ApparitionAnim = "ApparitionAnim";
}
