namespace Thumbkart.Game;

/// <summary>
/// Holds the save record in memory; the save manager reads and replaces it only through this.
/// The game flow controller is the owner in the game scene.
/// </summary>
public interface ISaveDataOwner
{
    SaveDataV1 datas { get; set; }
}
