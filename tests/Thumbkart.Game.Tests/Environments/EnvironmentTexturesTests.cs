/*
 * Measures the pixels of each environment's textures to check what a player should see: road
 * markings that stand out, edges that tile, a sky that changes with height and a striped pad. The
 * tests run once per environment name and take their textures from a fixture. The helpers below
 * reduce a column, a row or a pair of them to one mean value, and the assertions compare such
 * means, so single noisy pixels matter little.
 */
using Thumbkart.Content.Environments;
using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Game.Tests.Environments;

public sealed class EnvironmentTexturesTests
{
    [Theory]
    [MemberData(nameof(EnvironmentFixture.Names), MemberType = typeof(EnvironmentFixture))]
    public void TheRoadShowsEdgeLinesAndADashedCentreLineAtSpeed(string name)
    {
        using var f = new EnvironmentFixture();
        var road = f.RoadTexture(name);
        // Taken at u 0.3, away from the centre line at 0.5, over the whole height: the bare
        // surface that both edge lines are held against.
        var surface = ColumnLuminance(road, 0.3f, 0f, 1f);
        foreach (var edgeU in new[] { EnvironmentTextures.EdgeLineU, 1f - EnvironmentTextures.EdgeLineU })
        {
            var line = ColumnLuminance(road, edgeU, 0f, 1f);
            Assert.True(MathF.Abs(line - surface) > 0.2f, $"{name}: edge line at u {edgeU} ({line:0.00}) against the surface ({surface:0.00})");
        }

        // One dash period: painted in its first part, bare in the rest.
        var period = 1f / EnvironmentTextures.DashesPerTile;
        // The samples keep a margin from the ends of the dash, where paint and surface could mix.
        // With 4 dashes and a duty of 0.5, for instance, the period is 0.25: paint is read from v
        // 0.0125 to 0.1125 and the gap from 0.1375 to 0.2375.
        var painted = ColumnLuminance(road, 0.5f, 0.05f * period, EnvironmentTextures.DashDuty * period * 0.9f);
        var gap = ColumnLuminance(road, 0.5f, (EnvironmentTextures.DashDuty + 0.05f) * period, 0.95f * period);
        Assert.True(MathF.Abs(painted - gap) > 0.2f, $"{name}: dash {painted:0.00} against gap {gap:0.00}");
    }

    [Theory]
    [MemberData(nameof(EnvironmentFixture.Names), MemberType = typeof(EnvironmentFixture))]
    public void GroundRoadAndSkyWrapWithoutASeam(string name)
    {
        using var f = new EnvironmentFixture();
        var sky = f.Store.Load<Texture2D>(EnvironmentPaths.Sky(name))!;
        // The sky is checked around u only, because its top and bottom rows are zenith and horizon
        // and are meant to differ.
        foreach (var (texture, acrossV) in new[] { (f.GroundTexture(name), true), (f.RoadTexture(name), true), (sky, false) })
        {
            // The step across the wrap may be no bigger than ordinary steps between neighbours inside the texture.
            Assert.True(SeamStep(texture, vertical: false) < NeighbourStep(texture, vertical: false) * 2.5f + 0.01f, $"{texture.name}: seam across u");
            if (acrossV)
            {
                Assert.True(SeamStep(texture, vertical: true) < NeighbourStep(texture, vertical: true) * 2.5f + 0.01f, $"{texture.name}: seam across v");
            }
        }
    }

    [Theory]
    [MemberData(nameof(EnvironmentFixture.Names), MemberType = typeof(EnvironmentFixture))]
    public void TheSkyBrightensTowardTheHorizonAndTheDeceleratorIsStriped(string name)
    {
        using var f = new EnvironmentFixture();
        var sky = f.Store.Load<Texture2D>(EnvironmentPaths.Sky(name))!;
        // Averaged across u, clouds and sun included, the zenith is the deeper colour.
        Assert.True(RowBlue(sky, sky.height - 1) - RowRed(sky, sky.height - 1) > RowBlue(sky, 0) - RowRed(sky, 0));

        var pad = f.Store.Load<Texture2D>(EnvironmentPaths.Deccelerator(name))!;
        var lums = new List<float>();
        // Only the middle half of the middle row is read, which keeps the pad's borders out of the
        // contrast; a width of 64 gives columns 16 to 47.
        for (var x = pad.width / 4; x < pad.width * 3 / 4; x++)
        {
            lums.Add(EnvironmentFixture.Luminance(pad.GetPixel(x, pad.height / 2)));
        }

        Assert.True(lums.Max() - lums.Min() > 0.3f, $"{name}: pad stripes contrast {lums.Max() - lums.Min():0.00}");
    }

    /// <summary>
    /// Takes u and v as fractions of the texture. The clamp lets u 1 land on the last column, the
    /// end row is left out, and a range too thin to hold a row gives 0 instead of a division by
    /// zero.
    /// </summary>
    private static float ColumnLuminance(Texture2D t, float u, float v0, float v1)
    {
        var x = Math.Clamp((int)(u * t.width), 0, t.width - 1);
        var sum = 0f;
        var n = 0;
        for (var y = (int)(v0 * t.height); y < (int)(v1 * t.height); y++)
        {
            sum += EnvironmentFixture.Luminance(t.GetPixel(x, y));
            n++;
        }

        return sum / Math.Max(1, n);
    }

    private static float SeamStep(Texture2D t, bool vertical) => vertical ? RowDifference(t, t.height - 1, 0) : ColumnDifference(t, t.width - 1, 0);

    /// <summary>
    /// The mean step over all adjacent pairs, one fewer than the rows or columns, so the texture
    /// needs at least two of them. The pair across the wrap is left out, as that is what SeamStep
    /// measures.
    /// </summary>
    private static float NeighbourStep(Texture2D t, bool vertical)
    {
        var sum = 0f;
        var count = vertical ? t.height - 1 : t.width - 1;
        for (var i = 0; i < count; i++)
        {
            sum += vertical ? RowDifference(t, i, i + 1) : ColumnDifference(t, i, i + 1);
        }

        return sum / count;
    }

    /// <summary>
    /// The absolute value is taken per pixel before averaging, so brighter and darker spots along
    /// the seam cannot cancel out.
    /// </summary>
    private static float ColumnDifference(Texture2D t, int a, int b)
    {
        var sum = 0f;
        for (var y = 0; y < t.height; y++)
        {
            sum += MathF.Abs(EnvironmentFixture.Luminance(t.GetPixel(a, y)) - EnvironmentFixture.Luminance(t.GetPixel(b, y)));
        }

        return sum / t.height;
    }

    private static float RowDifference(Texture2D t, int a, int b)
    {
        var sum = 0f;
        for (var x = 0; x < t.width; x++)
        {
            sum += MathF.Abs(EnvironmentFixture.Luminance(t.GetPixel(x, a)) - EnvironmentFixture.Luminance(t.GetPixel(x, b)));
        }

        return sum / t.width;
    }

    private static float RowBlue(Texture2D t, int y) => Row(t, y, c => c.b);

    private static float RowRed(Texture2D t, int y) => Row(t, y, c => c.r);

    /// <summary>
    /// The plain mean of one channel along a row; the sky test subtracts red from blue to tell how
    /// deep the colour is.
    /// </summary>
    private static float Row(Texture2D t, int y, Func<Color, float> channel)
    {
        var sum = 0f;
        for (var x = 0; x < t.width; x++)
        {
            sum += channel(t.GetPixel(x, y));
        }

        return sum / t.width;
    }
}
