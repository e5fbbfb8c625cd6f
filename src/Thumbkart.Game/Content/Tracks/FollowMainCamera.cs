using System.Numerics;
using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Content.Tracks;

/// <summary>
/// Keeps an object centred under the main camera at a height of its own: the sky dome, so it never comes
/// closer, and the ground disc, so its fine rings stay where the camera looks.
/// </summary>
public sealed class FollowMainCamera : Behaviour
{
    /// <summary>Share of the far plane a fitted dome's radius may take, so its middle stays clear of the cut.</summary>
    public const float FarPlaneShare = 0.95f;

    /// <summary>World y the object keeps.</summary>
    public float height;

    /// <summary>
    /// Steps the object moves in (0: it follows exactly). A textured ground moves by whole texture repeats, so its
    /// texture stays fixed to the world while its mesh goes along.
    /// </summary>
    public float snap;

    /// <summary>
    /// Radius of a dome mesh to shrink inside the camera's far plane (0: never scaled). A race camera sees 600
    /// units, and a dome of 900 was cut away everywhere but in the picture's corners (the depth of a point off
    /// the view axis is less than its distance): the flat clear colour with two wedges of dome in the top corners.
    /// </summary>
    public float fitRadius;

    protected override void LateUpdate()
    {
        var camera = RenderWorld.Of(Engine).mainCamera;
        if (camera is null)
        {
            return;
        }

        var p = camera.transform.position;
        var at = new Vector3(Snapped(p.X, snap), height, Snapped(p.Z, snap));
        if (transform.position != at)
        {
            transform.position = at;
        }

        if (fitRadius > 0f)
        {
            float scale = FittedScale(fitRadius, camera.farClipPlane);
            if (transform.localScale.X != scale)
            {
                transform.localScale = new Vector3(scale);
            }
        }
    }

    /// <summary><paramref name="value"/> rounded to a whole number of <paramref name="step"/>s (unchanged for a step of 0).</summary>
    public static float Snapped(float value, float step) => step > 0f ? MathF.Round(value / step) * step : value;

    /// <summary>The scale that keeps a dome of <paramref name="radius"/> inside a far plane at <paramref name="far"/>; never larger than 1.</summary>
    public static float FittedScale(float radius, float far) =>
        radius <= 0f ? 1f : MathF.Min(1f, far * FarPlaneShare / radius);
}
