namespace Thumbkart.Platform;

/// <summary>A data asset or other shared resource that does not live in a scene (materials, meshes, data assets).</summary>
public abstract class Asset : EngineObject
{
    internal override Engine? OwnerEngine => null;
}
