namespace Thumbkart.Game;

/// <summary>
/// The save folder chosen outside the game scene (the desktop host's --data-dir), handed to the save
/// manager as an engine service: <c>engine.SetService(new SaveLocation(dir))</c> before the scene loads.
/// </summary>
public sealed record SaveLocation(string Folder);

/// <summary>
/// Engine service asking the save manager to write its file on a thread of its own (the desktop window): the
/// write ends with a flush to the disk, which under other disk traffic took up to a tenth of a second of the
/// frame a race finished in. The record is still taken in the frame it is saved; only the file lags behind.
/// </summary>
public sealed record BackgroundSaves;
