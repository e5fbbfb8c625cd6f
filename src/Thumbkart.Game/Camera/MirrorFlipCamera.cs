using System.Numerics;
using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;
using Thumbkart.Tracks;

namespace Thumbkart.Cameras;

/// <summary>
/// On the main camera: mirrors the whole picture left to right while <see cref="flipHorizontal"/> is set (mirrored
/// levels). The mirror reverses every triangle's winding, so culling is inverted while this camera draws and
/// restored right after, for the other cameras.
/// </summary>
public sealed class MirrorFlipCamera : Behaviour, ICameraCallbacks, ICameraMirror
{
    public Camera camera = null!;

    public bool flipHorizontal { get; set; }

    protected override void Awake() => camera = GetComponent<Camera>()!;

    public void OnPreCull()
    {
        camera.ResetWorldToCameraMatrix();
        camera.ResetProjectionMatrix();
        if (flipHorizontal)
        {
            // Row vectors: the scale on the left negates camera-space x before the projection.
            camera.projectionMatrix = Matrix4x4.CreateScale(-1f, 1f, 1f) * camera.projectionMatrix;
        }
    }

    public void OnPreRender() => RenderWorld.Of(Engine).invertCulling = flipHorizontal;

    public void OnPostRender() => RenderWorld.Of(Engine).invertCulling = false;
}
