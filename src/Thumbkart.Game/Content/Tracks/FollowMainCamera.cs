using System.Numerics;
using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Content.Tracks;

/// <summary>Keeps the sky dome centred under the main camera, so it never comes closer or clips.</summary>
public sealed class FollowMainCamera : Behaviour
{
    protected override void LateUpdate()
    {
        var camera = RenderWorld.Of(Engine).mainCamera;
        if (camera is null)
        {
            return;
        }

        var p = camera.transform.position;
        transform.position = new Vector3(p.X, 0f, p.Z);
    }
}
