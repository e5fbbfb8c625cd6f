namespace Thumbkart.Platform.Tweening;

/// <summary>The easing curves: maps the normalised time of a loop (0 to 1) to a progress (0 at the start, 1 at the end).</summary>
/// <remarks>
/// Every curve gives exactly 0 at t = 0 and exactly 1 at t = 1. Back, Elastic and Bounce may leave [0, 1]
/// in between. The curves follow Robert Penner's formulation; Flash is this library's own.
/// </remarks>
public static class Easing
{
    /// <summary>Overshoot of the Back curves when none is given.</summary>
    public const float DefaultOvershoot = 1.70158f;

    /// <summary>Amplitude of the Elastic curves when none is given (amplitudes below 1 behave as 1).</summary>
    public const float DefaultAmplitude = 1f;

    /// <summary>Number of flashes of the Flash curves when none is given.</summary>
    public const int DefaultFlashes = 3;

    private const float HalfPi = MathF.PI / 2f;
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>Evaluates <paramref name="ease"/> at normalised time <paramref name="t"/>.</summary>
    /// <param name="parameter">Back: overshoot; Elastic: amplitude; Flash: number of flashes. NaN takes the curve's default.</param>
    /// <param name="period">Elastic only: the oscillation period in seconds (the same unit as <paramref name="duration"/>);
    /// 0 or less takes 0.3 of the duration (0.45 for InOutElastic).</param>
    /// <param name="duration">Length of one loop in seconds; only the Elastic period depends on it.</param>
    public static float Evaluate(Ease ease, float t, float parameter = float.NaN, float period = 0f, float duration = 1f)
    {
        if (t <= 0f)
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return 1f;
        }

        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return 0.5f * (1f - MathF.Cos(MathF.PI * t));
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * Sq(1f - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Cube(1f - t);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - 4f * Cube(1f - t);
            case Ease.InQuart: return Sq(t * t);
            case Ease.OutQuart: return 1f - Sq(Sq(1f - t));
            case Ease.InOutQuart: return t < 0.5f ? 8f * Sq(t * t) : 1f - 8f * Sq(Sq(1f - t));
            case Ease.InQuint: return Sq(t * t) * t;
            case Ease.OutQuint: return 1f - Sq(Sq(1f - t)) * (1f - t);
            case Ease.InOutQuint: return t < 0.5f ? 16f * Sq(t * t) * t : 1f - 16f * Sq(Sq(1f - t)) * (1f - t);
            case Ease.InExpo: return MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f
                    ? 0.5f * MathF.Pow(2f, 20f * t - 10f)
                    : 1f - 0.5f * MathF.Pow(2f, -20f * t + 10f);
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - Sq(t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? 0.5f * (1f - MathF.Sqrt(1f - Sq(2f * t)))
                    : 0.5f * (MathF.Sqrt(1f - Sq(2f - 2f * t)) + 1f);
            case Ease.InBack: return InBack(t, OrDefault(parameter, DefaultOvershoot));
            case Ease.OutBack: return 1f - InBack(1f - t, OrDefault(parameter, DefaultOvershoot));
            case Ease.InOutBack:
            {
                // The usual InOut overshoot correction keeps each half's overshoot at the same visual size.
                var s = OrDefault(parameter, DefaultOvershoot) * 1.525f;
                return t < 0.5f ? 0.5f * InBack(2f * t, s) : 1f - 0.5f * InBack(2f - 2f * t, s);
            }
            case Ease.InElastic: return 1f - OutElastic(1f - t, parameter, PeriodFraction(period, duration, 0.3f));
            case Ease.OutElastic: return OutElastic(t, parameter, PeriodFraction(period, duration, 0.3f));
            case Ease.InOutElastic:
            {
                // Each half is a whole elastic curve played in half the time.
                var p = PeriodFraction(period, duration, 0.45f);
                return t < 0.5f
                    ? 0.5f * (1f - OutElastic(1f - 2f * t, parameter, p))
                    : 0.5f * (1f + OutElastic(2f * t - 1f, parameter, p));
            }
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? 0.5f * (1f - OutBounce(1f - 2f * t)) : 0.5f * (1f + OutBounce(2f * t - 1f));
            case Ease.Flash: return FlashWave(t, parameter);
            case Ease.InFlash: return FlashWave(t * t, parameter);
            case Ease.OutFlash: return FlashWave(t * (2f - t), parameter);
            case Ease.InOutFlash: return FlashWave(t < 0.5f ? 2f * t * t : 1f - 2f * Sq(1f - t), parameter);
            default: throw new ArgumentOutOfRangeException(nameof(ease), ease, "unknown ease");
        }
    }

    private static float Sq(float x) => x * x;

    private static float Cube(float x) => x * x * x;

    private static float OrDefault(float value, float fallback) => float.IsNaN(value) ? fallback : value;

    private static float InBack(float t, float s) => t * t * ((s + 1f) * t - s);

    private static float PeriodFraction(float periodSeconds, float duration, float fallback) =>
        periodSeconds > 0f && duration > 0f ? periodSeconds / duration : fallback;

    /// <summary>Elastic settle on a unit change; <paramref name="p"/> is the period as a fraction of the loop.</summary>
    private static float OutElastic(float t, float amplitude, float p)
    {
        if (t <= 0f)
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return 1f;
        }

        var a = OrDefault(amplitude, DefaultAmplitude);
        float phase;
        if (a < 1f)
        {
            // An amplitude smaller than the change itself cannot reach the end value on the first swing.
            a = 1f;
            phase = p / 4f;
        }
        else
        {
            phase = p / TwoPi * MathF.Asin(1f / a);
        }

        return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - phase) * TwoPi / p) + 1f;
    }

    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
        {
            return n * t * t;
        }

        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }

        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }

        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    /// <summary>
    /// A triangle wave between 0 and 1 that reaches 1 <c>flashes</c> times: up, down, up, ..., ending up,
    /// so the tweened value blinks between its start and end and settles on the end.
    /// </summary>
    private static float FlashWave(float t, float flashes)
    {
        var n = float.IsNaN(flashes) ? DefaultFlashes : Math.Max(1, (int)MathF.Round(flashes));
        var segments = 2 * n - 1;
        var x = t * segments;
        var k = (int)x;
        if (k >= segments)
        {
            return 1f;
        }

        var f = x - k;
        return (k & 1) == 0 ? f : 1f - f;
    }
}
