namespace Thumbkart.Game;

/// <summary>
/// The save record: everything the game keeps between runs. Plain data; the field order is the member
/// order of the save file. A new record is all zero, false and null until the save manager fills it.
/// </summary>
public sealed class SaveDataV1
{
    /// <summary>The level to play next, from 1.</summary>
    public int level;

    /// <summary>Coin balance.</summary>
    public int currency;

    public bool vibrationOff;

    /// <summary>Index of the player's driver in the skin catalogue's ordered list.</summary>
    public int characterSkinSelected;

    /// <summary>Names of the unlocked driver assets, in the order they were unlocked.</summary>
    // Null only in a record nobody has filled yet: the save manager writes the defaults or a checked
    // record from the file before any other code sees it, so readers need not test for null.
    public List<string> characterSkinUnlocked = null!;

    /// <summary>True once the game has been opened and saved at least once.</summary>
    public bool applicationOpened;
}
