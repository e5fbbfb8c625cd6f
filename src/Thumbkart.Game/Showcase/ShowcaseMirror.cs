using System.Numerics;
using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Showcase;

/// <summary>
/// Mirrors its camera's picture left to right: before culling the projection is rebuilt with camera-space x
/// negated, and culling is inverted only while this camera draws, since the mirror reverses every winding.
/// </summary>
internal sealed class ShowcaseMirror : Behaviour, ICameraCallbacks
{
    public bool flipHorizontal = true;
    private Camera? view;

    protected override void Awake() => view = GetComponent<Camera>();

    void ICameraCallbacks.OnPreCull()
    {
        if (view is null)
            return;
        view.ResetWorldToCameraMatrix();
        view.ResetProjectionMatrix();
        var s = flipHorizontal ? -1f : 1f;
        view.projectionMatrix = Matrix4x4.CreateScale(s, 1f, 1f) * view.projectionMatrix;
    }

    void ICameraCallbacks.OnPreRender() => RenderWorld.Of(Engine).invertCulling = flipHorizontal;

    void ICameraCallbacks.OnPostRender() => RenderWorld.Of(Engine).invertCulling = false;
}
