namespace Thumbkart.Tracks;

/// <summary>
/// Where the level loader sends the mirror state of a level: the horizontal flip of the game camera. The camera
/// rig's mirror component implements it; until one is given, mirroring only inverts the steering sign.
/// </summary>
public interface ICameraMirror
{
    bool flipHorizontal { get; set; }
}
