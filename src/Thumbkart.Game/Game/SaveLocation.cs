namespace Thumbkart.Game;

/// <summary>
/// The save folder chosen outside the game scene (the desktop host's --data-dir), handed to the save
/// manager as an engine service: <c>engine.SetService(new SaveLocation(dir))</c> before the scene loads.
/// </summary>
public sealed record SaveLocation(string Folder);
