namespace Thumbkart.Platform.Rendering;

/// <summary>Scene-wide lighting and fog of one engine, reached through <see cref="RenderWorld.settings"/>.</summary>
public sealed class RenderSettings
{
    /// <summary>Light that reaches every lit surface from all around.</summary>
    public Color ambientLight { get; set; } = new(0.45f, 0.47f, 0.52f, 1f);

    public bool fog { get; set; }

    public FogMode fogMode { get; set; } = FogMode.Linear;

    public Color fogColor { get; set; } = new(0.75f, 0.82f, 0.9f, 1f);

    public float fogStartDistance { get; set; } = 60f;

    public float fogEndDistance { get; set; } = 300f;

    public float fogDensity { get; set; } = 0.01f;

    /// <summary>How much fog covers a surface at <paramref name="distance"/> from the camera, 0..1 (0 with fog off).</summary>
    public float FogFactor(float distance)
    {
        if (!fog)
        {
            return 0f;
        }

        var d = MathF.Max(0f, distance);
        switch (fogMode)
        {
            case FogMode.Exponential:
                return 1f - MathF.Exp(-fogDensity * d);
            case FogMode.ExponentialSquared:
                var x = fogDensity * d;
                return 1f - MathF.Exp(-x * x);
            default:
                var span = fogEndDistance - fogStartDistance;
                return span <= 0f ? (d >= fogEndDistance ? 1f : 0f) : Math.Clamp((d - fogStartDistance) / span, 0f, 1f);
        }
    }
}
