using System.Numerics;

namespace Thumbkart.Platform.Rendering;

/// <summary>
/// What a camera need not draw in full: scenery the fog has swallowed, and how far a box is from the camera for
/// choosing a coarser copy. Backends use it alike, so a level looks the same with every one.
/// </summary>
public static class DrawDistance
{
    /// <summary>
    /// How far above the camera's eye, per unit of depth, the top of a fogged box may reach and still count as
    /// hidden: 2° over the horizon, where the sky is still the haze's colour (each environment's fog matches the
    /// bottom of its sky).
    /// </summary>
    public const float HiddenRise = 0.035f;

    /// <summary>
    /// View depth from which fog covers a surface completely, as the desktop draws it (its fog is linear, an
    /// exponential curve is matched at its 95 % point); infinity with fog off.
    /// </summary>
    public static float FogHiddenFrom(RenderSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (!settings.fog)
        {
            return float.PositiveInfinity;
        }

        var density = MathF.Max(settings.fogDensity, 1e-5f);
        return settings.fogMode switch
        {
            FogMode.Exponential => 3f / density,
            FogMode.ExponentialSquared => MathF.Sqrt(3f) / density,
            _ => MathF.Max(settings.fogEndDistance, settings.fogStartDistance + 0.01f),
        };
    }

    /// <summary>The smallest view depth (along the camera's unit <paramref name="forward"/>) of any point of the box.</summary>
    public static float NearestDepth(in Bounds bounds, Vector3 cameraPosition, Vector3 forward)
    {
        var e = bounds.extents;
        return Vector3.Dot(bounds.center - cameraPosition, forward)
            - (MathF.Abs(forward.X) * e.X + MathF.Abs(forward.Y) * e.Y + MathF.Abs(forward.Z) * e.Z);
    }

    /// <summary>Distance from the camera to the nearest point of the box (0 inside it).</summary>
    public static float NearestDistance(in Bounds bounds, Vector3 cameraPosition) =>
        Vector3.Distance(Vector3.Clamp(cameraPosition, bounds.min, bounds.max), cameraPosition);

    /// <summary>
    /// True when every point of the box lies at a view depth the fog covers completely (<paramref name="hiddenFrom"/>,
    /// from <see cref="FogHiddenFrom"/>) and the box stays low: seen against fogged ground or the haze at the
    /// bottom of the sky, so leaving it out changes no pixel a player could tell. Tall far scenery (mountains)
    /// stands out against the sky as a haze-coloured shape and is kept.
    /// </summary>
    public static bool HiddenByFog(in Bounds bounds, Vector3 cameraPosition, Vector3 forward, float hiddenFrom)
    {
        var depth = NearestDepth(bounds, cameraPosition, forward);
        return depth >= hiddenFrom && bounds.max.Y - cameraPosition.Y <= depth * HiddenRise;
    }
}
