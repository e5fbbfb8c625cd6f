using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Tracks;

/// <summary>The sky and ground renderers of the game scene; the level loader dresses them with each level's textures.</summary>
public sealed class SkyGround : Behaviour
{
    public MeshRenderer skyRenderer = null!;

    public MeshRenderer groundRenderer = null!;
}
