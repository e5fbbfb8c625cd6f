/*
 * Checks how the level loader picks a level for an id, dresses the scene, lays coins, resets for a
 * replay and swaps one level for the next. LoaderScene registers straight test levels and
 * configures the loader; each test then calls LoadLevel and reads ActualRoad and coinContainer.
 * Several tests turn on timing: DestroyLevel takes the old level out of use at once, but its
 * objects live until the engine steps, so old and new levels exist together within a frame.
 */
using System.Numerics;
using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;
using Thumbkart.Tracks;

namespace Thumbkart.Game.Tests.Tracks;

public sealed class LevelLoaderTests
{
    /// <summary>
    /// Stands in for the camera and keeps the last flip value the loader wrote, so a test can read
    /// it back.
    /// </summary>
    private sealed class MirrorProbe : ICameraMirror
    {
        public bool flipHorizontal { get; set; }
    }

    /// <summary>
    /// With no names given, the levels are A, B and C. They are registered before the loader is
    /// configured, and the coin settings are made before LoadLevel because the coins are laid
    /// during the load.
    /// </summary>
    private static TrackScene LoaderScene(float length = 100f, float coins = 20f, float minDistance = 5f, params string[] names)
    {
        var scene = new TrackScene();
        if (names.Length == 0)
        {
            names = ["A", "B", "C"];
        }

        foreach (var name in names)
        {
            TestLevels.RegisterStraight(scene.Engine, name, length);
        }

        TrackSetup.ConfigureLoader(scene.Loader, names);
        scene.Loader.coinPerLevels = coins;
        scene.Loader.minDistBetweencoins = minDistance;
        return scene;
    }

    /// <summary>
    /// With three names the index is (id - 1) % 3 and the pass is (id - 1) / 3, mirrored when odd:
    /// id 4 gives A on pass 1, mirrored; id 7 gives A on pass 2, plain; id 11 gives B on pass 3,
    /// mirrored.
    /// </summary>
    [Theory]
    [InlineData(1, "A", false)]
    [InlineData(3, "C", false)]
    [InlineData(4, "A", true)]
    [InlineData(6, "C", true)]
    [InlineData(7, "A", false)]
    [InlineData(11, "B", true)]
    public void Every_second_pass_through_the_list_plays_mirrored(int id, string expected, bool mirrored)
    {
        using var scene = LoaderScene();
        // The probe starts at the opposite value, so the check passes only if the loader writes
        // the flag, also when it has to clear it.
        var mirror = new MirrorProbe { flipHorizontal = !mirrored };
        scene.Loader.cameraMirror = mirror;

        scene.Loader.LoadLevel(id);

        Assert.Equal(expected, scene.Loader.ActualRoad!.gameObject.name.Replace("(Clone)", ""));
        Assert.Equal(mirrored ? -1 : 1, scene.Loader.levelSens);
        Assert.Equal(mirrored, mirror.flipHorizontal);
        Assert.Same(scene.Loader.transform, scene.Loader.ActualRoad.transform.parent);
    }

    [Fact]
    public void Loading_dresses_the_scene_builds_the_road_and_hides_the_start_marker()
    {
        using var scene = LoaderScene();
        // Taken before the load, so the shared asset can be compared with the renderer's own
        // material afterwards.
        var otherGround = scene.SkyGround.groundRenderer.sharedMaterial!;

        scene.Loader.LoadLevel(1);
        var road = scene.Loader.ActualRoad!;

        Assert.Same(road.ground, scene.SkyGround.groundRenderer.material!.mainTexture);
        Assert.Same(road.sky, scene.SkyGround.skyRenderer.material!.mainTexture);
        Assert.NotSame(road.ground, otherGround.mainTexture); // the renderer's own copy changed, not the shared asset
        Assert.Equal(2, road.decceleratorsContainer.childCount);
        for (int i = 0; i < road.decceleratorsContainer.childCount; i++)
        {
            // The pad's picture is drawn by its first child, not by the tagged object itself.
            var padRenderer = road.decceleratorsContainer.GetChild(i).GetChild(0).GetComponent<MeshRenderer>()!;
            Assert.Same(road.deccelerator, padRenderer.material!.mainTexture);
        }

        var holder = road.roadMeshScript.transform.Find(TrackTags.MeshHolder)!;
        Assert.True(holder.GetComponent<MeshFilter>()!.sharedMesh!.vertexCount > 0);
        Assert.False(road.startPosition.gameObject.activeSelf);
    }

    [Fact]
    public void Coins_follow_the_spacing_rule_of_the_worked_example()
    {
        // L = 100, 20 coins nominal, at least 5 apart: 16 to 24 coins would be closer than 5, so the count
        // becomes 16 at spacing 5, whatever the random factor, and 15 coins stand at 5, 10, ... 75.
        using var scene = LoaderScene(length: 100f, coins: 20f, minDistance: 5f);
        scene.Loader.LoadLevel(1);

        var container = scene.Loader.coinContainer!;
        Assert.Equal(15, container.childCount);
        var path = scene.Loader.ActualRoad!.bezierScript.path;
        float w = scene.Loader.ActualRoad.roadMeshScript.roadWidth;
        for (int k = 1; k <= 15; k++)
        {
            var coin = container.GetChild(k - 1);
            // OnStraight splits a position into distance along the road and offset across it.
            // Children are in laying order, so coin k is child k - 1.
            var (along, across) = TestLevels.OnStraight(coin.position);
            Assert.Equal(5f * k, along, 2);
            Assert.Equal(1f, coin.position.Y, 3);
            Assert.InRange(across, 0f, w * 0.5f + 1e-4f);
            // GetDirection takes a fraction of the path, not a distance, hence the division by its
            // length: coin 3 is at 15 / 100 = 0.15.
            Assert.True(Vector3.Distance(path.GetDirection(5f * k / path.length), coin.forward) < 1e-3f);
            Assert.Equal(TrackTags.Coin, coin.gameObject.tag);
        }
    }

    [Fact]
    public void Too_few_coins_lays_none()
    {
        using var scene = LoaderScene(length: 100f, coins: 20f, minDistance: 50f); // 80 / 50 truncates to 1
        scene.Loader.LoadLevel(1);
        // A count of 16 lays 15 coins in the example above, so a count of 1 lays none. The
        // container is still created, so callers can read it without a null check.
        Assert.Equal(0, scene.Loader.coinContainer!.childCount);
    }

    [Fact]
    public void A_replay_brings_every_coin_back_and_hides_the_finish_effect()
    {
        using var scene = LoaderScene(length: 200f, coins: 10f, minDistance: 5f);
        scene.Loader.LoadLevel(1);
        var container = scene.Loader.coinContainer!;
        var before = new List<Vector3>();
        for (int i = 0; i < container.childCount; i++)
        {
            before.Add(container.GetChild(i).position);
        }

        // Hiding two coins imitates a run in which they were picked up, and the finish effect is
        // switched on as at the end of a race.
        container.GetChild(0).gameObject.SetActive(false);
        container.GetChild(2).gameObject.SetActive(false);
        scene.Loader.ActualRoad!.finishLineScript.ActivateFinishFx();

        // The second round shows that a reset can be repeated: coins neither pile up nor move,
        // even when none was taken in between.
        for (int round = 0; round < 2; round++)
        {
            scene.Loader.ResetLevel();
            Assert.False(scene.Loader.ActualRoad.finishLineScript.finishFx.activeSelf);
            Assert.Equal(before.Count, container.childCount);
            for (int i = 0; i < container.childCount; i++)
            {
                Assert.True(container.GetChild(i).gameObject.activeSelf);
                Assert.Equal(before[i], container.GetChild(i).position);
            }
        }
    }

    [Fact]
    public void A_new_level_in_the_same_frame_leaves_one_coin_container_and_no_old_coin()
    {
        using var scene = LoaderScene(coins: 10f);
        scene.Loader.LoadLevel(1);
        var oldRoad = scene.Loader.ActualRoad!;
        var oldContainer = scene.Loader.coinContainer!;

        scene.Loader.DestroyLevel();
        scene.Loader.LoadLevel(2);

        Assert.True(oldContainer.IsDestroyed); // at once, not at the end of the frame
        Assert.True(oldRoad.IsAlive());        // the old level goes at the end of the frame
        scene.Engine.Step(1f / 30f);
        Assert.False(oldRoad.IsAlive());

        var newRoad = scene.Loader.ActualRoad!.transform;
        int containers = 0;
        for (int i = 0; i < newRoad.childCount; i++)
        {
            // Containers are counted by name among the new road's direct children; a leftover or a
            // second one would make the count 2.
            if (newRoad.GetChild(i).gameObject.name == TrackTags.CoinContainer)
            {
                containers++;
            }
        }

        Assert.Equal(1, containers);
        Assert.Same(newRoad, scene.Loader.coinContainer!.parent);
    }

    [Fact]
    public void A_level_marked_for_destruction_is_out_of_the_physics_world_before_the_next_one_loads()
    {
        using var scene = LoaderScene(length: 100f, coins: 10f);
        scene.Loader.LoadLevel(1);
        var oldRoad = scene.Loader.ActualRoad!;
        var physics = scene.Engine.Physics;
        // One list serves each query: Around refills it and returns the same object, so the check
        // on found further down reads the result of the call just before it.
        var found = new List<Platform.Physics.Collider>();
        // Around the first decelerator pad (30 units in) and the coins near it.
        List<Platform.Physics.Collider> Around()
        {
            physics.OverlapSphere(new Vector3(0f, 0.5f, 30f), 4f, found, Layers.AllLayers);
            return found;
        }

        // Proves that the sphere does reach the old level's colliders, without which the empty
        // result after DestroyLevel would mean nothing.
        Assert.Contains(Around(), c => c.transform.IsChildOf(oldRoad.transform));

        scene.Loader.DestroyLevel();
        Assert.True(oldRoad.IsAlive()); // destroyed at the end of the frame, as before
        Assert.Empty(Around());

        // The next level, on the same spot, is the only one a query meets in that frame.
        scene.Loader.LoadLevel(2);
        var newRoad = scene.Loader.ActualRoad!;
        // An empty list would pass the ownership check that follows, so the query must first be
        // shown to meet something.
        Assert.NotEmpty(Around());
        Assert.All(found, c => Assert.True(c.transform.IsChildOf(newRoad.transform)));
        scene.Engine.Step(1f / 30f);
        Assert.False(oldRoad.IsAlive());
    }
}
