using System.Numerics;
using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Platform.Tests.Rendering;

public sealed class DrawDistanceTests
{
    private static readonly Vector3 Eye = new(0f, 3f, 0f);

    [Theory]
    // A box 2 wide, 2 deep and `height` tall standing on the ground, `depth` ahead of the camera (nearest face) and
    // `side` to the right; linear fog fully opaque from 420.
    [InlineData(100f, 0f, 2f, false)]       // well inside the fog's reach
    [InlineData(419f, 0f, 2f, false)]       // its near face is still not fully fogged
    [InlineData(421f, 0f, 2f, true)]
    [InlineData(421f, 0f, 17f, true)]       // 14 above the eye at 421: under 2° over the horizon
    [InlineData(421f, 0f, 40f, false)]      // a mountain stands out against the sky as a haze-coloured shape
    [InlineData(300f, 400f, 2f, false)]     // 500 away to the side but only 300 deep: the fog goes by depth
    [InlineData(600f, 300f, 2f, true)]
    public void A_box_is_hidden_only_when_all_of_it_lies_where_the_fog_is_complete_and_it_stays_low(float depth, float side, float height, bool hidden)
    {
        var settings = new RenderSettings { fog = true, fogStartDistance = 120f, fogEndDistance = 420f };
        var box = new Bounds(new Vector3(side, height * 0.5f, depth + 1f), new Vector3(2f, height, 2f));
        var from = DrawDistance.FogHiddenFrom(settings);
        Assert.Equal(420f, from);
        Assert.Equal(hidden, DrawDistance.HiddenByFog(box, Eye, Vector3.UnitZ, from));
    }

    [Fact]
    public void Fog_off_hides_nothing_and_exponential_fog_hides_from_where_the_desktop_draws_it_complete()
    {
        var settings = new RenderSettings { fog = false };
        var far = new Bounds(new Vector3(0f, 1f, 10_000f), new Vector3(2f, 2f, 2f));
        Assert.False(DrawDistance.HiddenByFog(far, Eye, Vector3.UnitZ, DrawDistance.FogHiddenFrom(settings)));

        settings.fog = true;
        settings.fogMode = FogMode.Exponential;
        settings.fogDensity = 0.01f;
        Assert.Equal(300f, DrawDistance.FogHiddenFrom(settings), 3);
        settings.fogMode = FogMode.ExponentialSquared;
        Assert.Equal(MathF.Sqrt(3f) * 100f, DrawDistance.FogHiddenFrom(settings), 3);
        // By then the game's own fog factor is at least 95 % (what the desktop's linear fog matches).
        Assert.InRange(settings.FogFactor(DrawDistance.FogHiddenFrom(settings)), 0.95f, 1f);
    }

    [Fact]
    public void Depth_and_distance_are_measured_to_the_nearest_point_of_the_box_whichever_way_the_camera_looks()
    {
        var box = new Bounds(new Vector3(10f, 0f, 0f), new Vector3(4f, 2f, 6f));
        Assert.Equal(8f, DrawDistance.NearestDepth(box, Vector3.Zero, Vector3.UnitX), 4);
        Assert.Equal(-12f, DrawDistance.NearestDepth(box, Vector3.Zero, -Vector3.UnitX), 4);
        var diagonal = Vector3.Normalize(new Vector3(1f, 0f, 1f));
        Assert.Equal((10f - 2f - 3f) / MathF.Sqrt(2f), DrawDistance.NearestDepth(box, Vector3.Zero, diagonal), 4);
        Assert.Equal(8f, DrawDistance.NearestDistance(box, Vector3.Zero), 4);
        Assert.Equal(0f, DrawDistance.NearestDistance(box, new Vector3(11f, 0f, 2f)));
        Assert.Equal(5f, DrawDistance.NearestDistance(box, new Vector3(12f + 3f, 1f + 4f, 0f)), 4);
    }
}
