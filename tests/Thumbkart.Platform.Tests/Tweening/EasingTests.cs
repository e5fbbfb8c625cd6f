/*
 * Checks the easing curves through Easing.Evaluate, which takes an ease, a time from 0 to 1 and
 * optional shape parameters. Rules shared by many curves run as theories: AllEases supplies every
 * enum value, and the symmetry tests compare one curve with its mirror. Fixed values pin down the
 * individual formulas. Peak and CrossingsOfOne sample a whole curve where its overshoot or number
 * of swings matters more than one point.
 */
using Thumbkart.Platform.Tweening;

namespace Thumbkart.Platform.Tests.Tweening;

public sealed class EasingTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        // Read from the enum, so a newly added ease is tested without touching this list.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            data.Add(ease);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_ends_at_one_and_stays_near_its_ends(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));

        // Outside the loop the curve is clamped, never extrapolated.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));

        // No curve jumps at its ends (Expo and Elastic are allowed their tiny 2^-10 step).
        Assert.InRange(Easing.Evaluate(ease, 1e-6f), -0.01f, 0.01f);
        // The flash eases must still be exactly 1 at t = 1, as checked above; they are only
        // excused from being near 1 just before it.
        if (ease is not (Ease.Flash or Ease.InFlash or Ease.OutFlash or Ease.InOutFlash))
        {
            Assert.InRange(Easing.Evaluate(ease, 1f - 1e-6f), 0.99f, 1.01f);
        }
    }

    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289323f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InCirc, 0.6f, 0.2f)]
    [InlineData(Ease.OutCirc, 0.4f, 0.8f)]
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)]
    [InlineData(Ease.InBounce, 1f - 1f / 2.75f, 0f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    public void Known_values(Ease ease, float t, float expected)
    {
        // The expected numbers follow from the usual formulas. InCirc at 0.6 is 1 - sqrt(1 - 0.36)
        // = 0.2, InExpo at 0.5 is 2^-5 = 0.03125, and OutBounce first touches 1 at t = 1/2.75.
        // InBack dips below zero before it rises: 0.25 × (2.70158 × 0.5 - 1.70158) = -0.0876975.
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void In_out_curves_pass_the_middle_and_mirror_their_halves(Ease ease)
    {
        // Chosen by name, so an ease whose name starts with InOut is covered automatically; the
        // others return here and count as passed.
        if (!ease.ToString().StartsWith("InOut", StringComparison.Ordinal))
        {
            return;
        }

        Assert.Equal(0.5f, Easing.Evaluate(ease, 0.5f), 4);
        foreach (var t in new[] { 0.1f, 0.23f, 0.4f })
        {
            // Half a turn about (0.5, 0.5) must leave the curve unchanged: a quadratic in-out
            // gives 0.02 at 0.1 and so 0.98 at 0.9.
            Assert.Equal(1f - Easing.Evaluate(ease, t), Easing.Evaluate(ease, 1f - t), 4);
        }
    }

    [Theory]
    [InlineData(Ease.InSine, Ease.OutSine)]
    [InlineData(Ease.InQuad, Ease.OutQuad)]
    [InlineData(Ease.InCubic, Ease.OutCubic)]
    [InlineData(Ease.InQuart, Ease.OutQuart)]
    [InlineData(Ease.InQuint, Ease.OutQuint)]
    [InlineData(Ease.InCirc, Ease.OutCirc)]
    [InlineData(Ease.InBack, Ease.OutBack)]
    [InlineData(Ease.InBounce, Ease.OutBounce)]
    [InlineData(Ease.InElastic, Ease.OutElastic)]
    public void In_is_out_played_backwards(Ease inEase, Ease outEase)
    {
        foreach (var t in new[] { 0.1f, 0.3f, 0.5f, 0.77f })
        {
            // For example InQuad at 0.3 is 0.09, and OutQuad at 0.7 is 0.91.
            Assert.Equal(1f - Easing.Evaluate(outEase, 1f - t), Easing.Evaluate(inEase, t), 4);
        }
    }

    [Fact]
    public void Back_overshoots_by_its_parameter_and_elastic_swings_past_the_end()
    {
        var mild = Peak(Ease.OutBack, 0.5f);
        // NaN stands for "no parameter given" and selects the ease's default overshoot.
        var standard = Peak(Ease.OutBack, float.NaN);
        Assert.InRange(standard, 1.09f, 1.11f); // the classic 10 % overshoot
        Assert.InRange(mild, 1f, standard);

        Assert.True(Peak(Ease.OutElastic, float.NaN) > 1.1f);
    }

    [Fact]
    public void Elastic_amplitude_below_one_acts_as_one_and_period_is_in_seconds()
    {
        // The pop-in of generated pieces: amplitude 0.17158, period 0.27 s over 0.725 s.
        for (var t = 0.05f; t < 1f; t += 0.05f)
        {
            // Compared without a tolerance: an amplitude under 1 must give the very same result as
            // 1, not merely a close one.
            Assert.Equal(
                Easing.Evaluate(Ease.OutElastic, t, 1f, 0.27f, 0.725f),
                Easing.Evaluate(Ease.OutElastic, t, 0.17158f, 0.27f, 0.725f));

            // Doubling both the duration and the period gives the same curve: the period is time, not a fraction.
            Assert.Equal(
                Easing.Evaluate(Ease.OutElastic, t, 1f, 0.27f, 0.725f),
                Easing.Evaluate(Ease.OutElastic, t, 1f, 0.54f, 1.45f),
                5);
        }

        // A shorter period over the same duration means more swings.
        Assert.True(CrossingsOfOne(0.1f) > CrossingsOfOne(0.4f));

        // Counts how often the curve passes 1 in either direction over about a thousand samples.
        // It starts below 1, so the first rise counts as a crossing. The duration is 1, which
        // makes the period a share of the whole curve too.
        static int CrossingsOfOne(float period)
        {
            var crossings = 0;
            var above = false;
            for (var t = 0.001f; t < 1f; t += 0.001f)
            {
                var now = Easing.Evaluate(Ease.OutElastic, t, 1f, period, 1f) > 1f;
                if (now != above)
                {
                    crossings++;
                }

                above = now;
            }

            return crossings;
        }
    }

    [Fact]
    public void Flash_blinks_between_start_and_end_as_many_times_as_asked()
    {
        // Two flashes: up, down, up, in three equal legs.
        Assert.Equal(1f, Easing.Evaluate(Ease.Flash, 1f / 3f, 2f), 4);
        Assert.Equal(0f, Easing.Evaluate(Ease.Flash, 2f / 3f, 2f), 4);
        Assert.Equal(0.5f, Easing.Evaluate(Ease.Flash, 0.5f, 2f), 4);

        // The default is three flashes.
        Assert.Equal(1f, Easing.Evaluate(Ease.Flash, 0.2f), 4);
        // Three flashes make 2 × 3 - 1 = 5 legs of 0.2 each, so the first ends at 1 and the second
        // is back at 0 here.
        Assert.Equal(0f, Easing.Evaluate(Ease.Flash, 0.4f), 4);

        // InFlash flashes late, OutFlash early.
        Assert.True(Easing.Evaluate(Ease.InFlash, 0.2f, 1f) < Easing.Evaluate(Ease.Flash, 0.2f, 1f));
        // One flash is a single rising leg, which leaves only the early or late bias to tell the
        // three apart.
        Assert.True(Easing.Evaluate(Ease.OutFlash, 0.2f, 1f) > Easing.Evaluate(Ease.Flash, 0.2f, 1f));
    }

    /// <summary>
    /// Highest value among samples 0.001 apart. The true peak may fall between two samples, so
    /// callers compare against ranges, not exact numbers.
    /// </summary>
    private static float Peak(Ease ease, float parameter)
    {
        var peak = float.MinValue;
        for (var t = 0f; t <= 1f; t += 0.001f)
        {
            peak = MathF.Max(peak, Easing.Evaluate(ease, t, parameter));
        }

        return peak;
    }
}
