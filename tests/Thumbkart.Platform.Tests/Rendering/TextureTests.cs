/*
 * Checks texture storage and sampling, sprite rectangles, and the textures that TextureFactory
 * generates. The generated kinds are named by strings: Generated feeds the names to a theory and
 * Make turns a name into a texture, so the same kind can be built twice and compared. The seam
 * test measures average colour steps with MeanStep and MeanRowStep, both built on Distance. The
 * remaining tests read chosen texels whose place depends on the sizes passed to the factory.
 */
using System.Numerics;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Platform.Tests.Rendering;

public sealed class TextureTests
{
    [Fact]
    public void PixelsAreAddressedFromTheBottomLeftAndApplyBumpsTheVersion()
    {
        var t = new Texture2D(3, 2, "grid");
        // Column 2 of row 1 is the last texel of a 3 × 2 texture. Rows are stored one after
        // another from the bottom, so its index is 1 * 3 + 2 = 5.
        t.SetPixel(2, 1, Color.red);
        // Read after SetPixel, so the rise checked below can come only from Apply.
        var v = t.version;
        t.Apply();

        Assert.Equal((Color32)Color.red, t.PixelSpan[1 * 3 + 2]);
        Assert.Equal(Color.red, t.GetPixel(2, 1));
        Assert.True(t.version > v);
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => t.GetPixel(3, 0));
        Assert.Contains("grid", error.Message);
        Assert.Throws<ArgumentException>(() => t.SetPixels(new Color[5]));
    }

    [Theory]
    [InlineData(TextureWrapMode.Repeat, 0.25f, 1f / 6f)]
    [InlineData(TextureWrapMode.Repeat, 1.375f, 1f / 3f)]
    [InlineData(TextureWrapMode.Repeat, -0.125f, 1f)]
    [InlineData(TextureWrapMode.Clamp, 1.375f, 1f)]
    [InlineData(TextureWrapMode.Clamp, -0.125f, 0f)]
    [InlineData(TextureWrapMode.Mirror, 1.375f, 2f / 3f)]
    public void BilinearReadsBlendTexelCentresAndFollowTheWrapMode(TextureWrapMode mode, float u, float expectedRed)
    {
        // Four texels in a row, red 0, 1/3, 2/3, 1, with centres at u = 0.125, 0.375, 0.625, 0.875.
        var t = new Texture2D(4, 1) { wrapMode = mode };
        for (var x = 0; x < 4; x++)
        {
            t.SetPixel(x, 0, new Color(x / 3f, 0, 0));
        }

        // A u of 0.25 lies midway between the first two centres and gives (0 + 1/3) / 2 = 1/6.
        // Repeat takes 1.375 to 0.375 and -0.125 to 0.875, which are centres with red 1/3 and 1.
        // Mirror folds 1.375 back to 0.625, red 2/3, while Clamp stays on the edge texel.
        Assert.Equal(expectedRed, t.GetPixelBilinear(u, 0.5f).r, 2);
    }

    [Fact]
    public void SpritesMustLieInsideTheirTextureAndKnowTheirUvRectangle()
    {
        var t = new Texture2D(64, 32, "atlas");
        var sprite = Sprite.Create(t, new Rect(16, 8, 32, 16), new Vector2(0.5f, 0f), border: new Vector4(4, 4, 4, 4));

        // The pixel rectangle divided by the texture size: 16/64, 8/32, 32/64 and 16/32.
        Assert.Equal(new Rect(0.25f, 0.25f, 0.5f, 0.5f), sprite.uvRect);
        Assert.True(sprite.hasBorder);
        Assert.Equal(new Vector2(32, 16), sprite.size);
        // Starts inside the texture but ends at 40 + 32 = 72, past its width of 64.
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(t, new Rect(40, 0, 32, 16), Vector2.Zero));
    }

    /// <summary>
    /// Each name needs an arm in Make, which throws for a name it does not know.
    /// </summary>
    public static TheoryData<string> Generated => new() { "checker", "stripes", "gradient", "sky", "noise", "asphalt", "grass", "sand", "snow", "dot", "panel", "chevrons", "dirt", "bricks", "wood", "water" };

    private static Texture2D Make(string kind) => kind switch
    {
        "checker" => TextureFactory.Checker(64, 8, Color.white, Color.black),
        "stripes" => TextureFactory.Stripes(64, 64, 4, Color.red, Color.white),
        "gradient" => TextureFactory.VerticalGradient(4, 64, Color.blue, Color.white),
        "sky" => TextureFactory.Sky(128, 64, new Color(0.8f, 0.9f, 1f), new Color(0.2f, 0.4f, 0.9f)),
        "noise" => TextureFactory.Noise(64, Color.black, Color.white, seed: 4),
        "asphalt" => TextureFactory.Asphalt(128, 128),
        "grass" => TextureFactory.Grass(64),
        "sand" => TextureFactory.Sand(64),
        "snow" => TextureFactory.Snow(64),
        "dot" => TextureFactory.SoftCircle(32, Color.white),
        "panel" => TextureFactory.RoundedRectangle(64, 32, 8, Color.white, Color.black, 2),
        "chevrons" => TextureFactory.Chevrons(64, 128, 3, Color.blue, Color.yellow),
        "dirt" => TextureFactory.Dirt(64),
        "bricks" => TextureFactory.Bricks(64, 4, 2, new Color(0.7f, 0.25f, 0.2f), Color.gray),
        "wood" => TextureFactory.Wood(64),
        "water" => TextureFactory.Water(64),
        _ => throw new ArgumentException(kind),
    };

    [Theory]
    [InlineData(16, 16)] // small: on the calling thread
    [InlineData(1024, 256)] // bands of rows on several threads
    [InlineData(4096, 7)] // fewer rows than bands
    public void FillRowsHandsEachRowOutOnceWithItsOwnPixels(int width, int height)
    {
        var texture = new Texture2D(width, height, "Rows");
        // One counter for each row, so a row that is skipped or handed out twice shows up even if
        // the final pixels look right.
        var visits = new int[height];
        TextureFactory.FillRows(texture, (y, row) =>
        {
            // Rows may be filled on several threads at once, hence the atomic increment.
            Interlocked.Increment(ref visits[y]);
            // Each texel spells out its own place: x = 300 is stored as red 44 and blue 1, since
            // 300 = 256 + 44, and green holds y. Alpha holds the low byte of the row's length, so
            // a span one texel too long or too short is caught as well.
            for (var x = 0; x < row.Length; x++)
                row[x] = new Color32((byte)x, (byte)y, (byte)(x >> 8), (byte)row.Length);
        });

        Assert.All(visits, v => Assert.Equal(1, v));
        var px = texture.PixelSpan;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
                Assert.Equal(new Color32((byte)x, (byte)y, (byte)(x >> 8), (byte)width), px[y * width + x]);
        }
    }

    [Theory]
    [MemberData(nameof(Generated))]
    public void GeneratedTexturesAreReproducibleAndNotFlat(string kind)
    {
        // Built twice from the same arguments, so a generator that drew on unseeded randomness
        // would fail the comparison.
        var a = Make(kind);
        var b = Make(kind);

        Assert.True(a.PixelSpan.SequenceEqual(b.PixelSpan));
        Assert.True(a.version > 0, "applied");
        Assert.True(a.PixelSpan.ToArray().Distinct().Count() > 1);
    }

    [Theory]
    [InlineData("noise")]
    [InlineData("grass")]
    [InlineData("sand")]
    [InlineData("snow")]
    [InlineData("asphalt")]
    [InlineData("dirt")]
    [InlineData("water")]
    [InlineData("bricks")]
    public void GroundTexturesTileWithoutASeam(string kind)
    {
        var t = Make(kind);
        // Across the wrap the step between neighbouring texels is no bigger than steps inside the texture.
        var inside = MeanStep(t, 10, 11) + MeanStep(t, 20, 21) + MeanStep(t, 30, 31);
        // The last and first columns become neighbours when the texture repeats.
        var seam = MeanStep(t, t.width - 1, 0);
        // The seam may be up to 2.5 times the mean inside step plus 0.01: a mean of 0.04 allows
        // 0.11. The constant leaves room when a texture is nearly flat. Here inside is still a sum
        // of three pairs and is divided by 3, whereas insideV below is already a mean.
        Assert.True(seam < inside / 3f * 2.5f + 0.01f, $"seam {seam}, inside {inside / 3f}");
        var seamV = MeanRowStep(t, t.height - 1, 0);
        var insideV = (MeanRowStep(t, 10, 11) + MeanRowStep(t, 20, 21) + MeanRowStep(t, 30, 31)) / 3f;
        Assert.True(seamV < insideV * 2.5f + 0.01f, $"seam {seamV}, inside {insideV}");
    }

    [Fact]
    public void AsphaltCarriesEdgeLinesAndADashedYellowCentreLine()
    {
        // The sample points belong to this size and dash count: column 100 is the centre line,
        // with row 20 in a dash and row 80 in a gap, column 9 is on the edge line and column 60 on
        // bare asphalt. Changing the size means choosing them again.
        var t = TextureFactory.Asphalt(200, 200, laneMarks: true, dashes: 2);
        Color centreInDash = t.GetPixel(100, 20);
        Color centreInGap = t.GetPixel(100, 80);
        Color edge = t.GetPixel(9, 50);
        Color lane = t.GetPixel(60, 50);

        // High red with low blue tells yellow from white; the edge line below must be high in
        // both.
        Assert.True(centreInDash.r > 0.8f && centreInDash.b < 0.4f, centreInDash.ToString());
        Assert.True(centreInGap.r < 0.5f, centreInGap.ToString());
        Assert.True(edge.r > 0.8f && edge.b > 0.8f, edge.ToString());
        Assert.True(lane.r < 0.5f, lane.ToString());

        var plain = TextureFactory.Asphalt(200, 200, laneMarks: false);
        // The same texel that was inside a yellow dash above is dark without lane marks.
        Assert.True(((Color)plain.GetPixel(100, 20)).r < 0.5f);
    }

    [Fact]
    public void SoftDotsAndPanelsAreOpaqueInsideAndClearOutside()
    {
        var dot = TextureFactory.SoftCircle(32, Color.black, hardness: 0.5f);
        Assert.True(dot.GetPixel(16, 16).a > 0.99f);
        Assert.Equal(0f, dot.GetPixel(0, 0).a, 3);
        // Black was asked for, so the centre must be opaque and still have no red.
        Assert.Equal(0f, dot.GetPixel(16, 16).r, 3);

        var panel = TextureFactory.RoundedRectangle(64, 32, 10, Color.white, Color.red, 3);
        Assert.Equal(0f, panel.GetPixel(0, 0).a, 2);
        Assert.Equal(1f, panel.GetPixel(32, 16).a, 2);
        Assert.Equal(Color.white, (Color)panel.GetPixel32(32, 16));
        // Row 1 lies within the 3-pixel border. The white fill has full red too, so the low green
        // is what proves this is the border.
        Assert.True(panel.GetPixel(32, 1).r > 0.9f && panel.GetPixel(32, 1).g < 0.1f, "border");
    }

    /// <summary>
    /// Average colour step between two columns, taken over the full height, so one odd texel has
    /// little weight.
    /// </summary>
    private static float MeanStep(Texture2D t, int x0, int x1)
    {
        var sum = 0f;
        for (var y = 0; y < t.height; y++)
        {
            sum += Distance(t.GetPixel(x0, y), t.GetPixel(x1, y));
        }

        return sum / t.height;
    }

    /// <summary>
    /// The same measure between two rows, for the seam from top to bottom.
    /// </summary>
    private static float MeanRowStep(Texture2D t, int y0, int y1)
    {
        var sum = 0f;
        for (var x = 0; x < t.width; x++)
        {
            sum += Distance(t.GetPixel(x, y0), t.GetPixel(x, y1));
        }

        return sum / t.width;
    }

    /// <summary>
    /// Sum of the red, green and blue differences, from 0 for equal colours to 3 for black against
    /// white; alpha is ignored.
    /// </summary>
    private static float Distance(Color a, Color b) => MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b);
}
