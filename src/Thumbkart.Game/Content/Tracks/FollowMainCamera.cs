using System.Numerics;
using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Content.Tracks;

/// <summary>
/// Keeps the sky dome centred under the main camera, so it never comes closer, and shrinks it to fit inside the
/// camera's far plane: a race camera sees 600 units, and a dome of 900 was cut away everywhere but in the
/// picture's corners (the depth of a point off the view axis is less than its distance), which showed the flat
/// clear colour with two lighter wedges of dome in the top corners.
/// </summary>
public sealed class FollowMainCamera : Behaviour
{
    /// <summary>Share of the far plane the dome's radius may take, so its middle stays clear of the cut.</summary>
    public const float FarPlaneShare = 0.95f;

    /// <summary>Radius of the dome mesh at scale 1.</summary>
    public float radius = SkyGroundBuilder.SkyRadius;

    protected override void LateUpdate()
    {
        var camera = RenderWorld.Of(Engine).mainCamera;
        if (camera is null)
        {
            return;
        }

        var p = camera.transform.position;
        transform.position = new Vector3(p.X, 0f, p.Z);
        float scale = FittedScale(radius, camera.farClipPlane);
        if (transform.localScale.X != scale)
        {
            transform.localScale = new Vector3(scale);
        }
    }

    /// <summary>The dome's scale that keeps a dome of <paramref name="radius"/> inside a far plane at <paramref name="far"/>; never larger than 1.</summary>
    public static float FittedScale(float radius, float far) =>
        radius <= 0f ? 1f : MathF.Min(1f, far * FarPlaneShare / radius);
}
