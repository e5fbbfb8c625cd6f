/*
 * Checks how the generator picks an environment for a level, loads its resources and scatters its
 * decoration. RegisterEnvironment puts small made-up environments in the resource store under the
 * paths TrackResources builds; a test then lists their names in enviroUrl and calls SelectEnviro
 * alone or generates a whole level. Names and levels must be set before that call, since the
 * choice is made from them. The last test needs no scene: it registers the authored content in a
 * bare store and checks that each catalogued environment is complete.
 */
using System.Numerics;
using Thumbkart.Content.Tracks;
using Thumbkart.Platform;
using Thumbkart.Platform.Physics;
using Thumbkart.Platform.Rendering;
using Thumbkart.Tracks;

namespace Thumbkart.Game.Tests.Tracks;

public sealed class EnvironmentTests
{
    /// <summary>Registers environment <paramref name="name"/> with near templates named after <paramref name="near"/> (ordinal order).</summary>
    private static void RegisterEnvironment(ResourceStore resources, string name, params string[] near)
    {
        var material = new Material(name);
        foreach (var piece in near)
        {
            resources.Register(TrackResources.CloseDecoration(name) + "/" + piece, DecorationTemplates.Piece(piece, new Mesh(piece), material, Vector3.One));
        }

        resources.Register(TrackResources.FarDecoration(name) + "/Far", DecorationTemplates.Piece("Far", new Mesh("Far"), material, new Vector3(4f, 4f, 4f)));
        resources.Register(TrackResources.SideCollider(name), DecorationTemplates.Border(name + " border", new Mesh("b"), material, new Vector3(0.5f, 1.9f, 5f), 1.5f));
        resources.Register(TrackResources.RoadMaterial(name), new Material(name + " road"));
        resources.Register(TrackResources.GroundMaterial(name), new Material(name + " ground"));
    }

    /// <summary>
    /// With runs of 2 and three environments the index is (level - 1) / 2, whole division, modulo
    /// 3: level 3 gives 1, level 6 gives 5 / 2 = 2, and level 7 gives 3, which wraps to 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    [InlineData(6, 2)]
    [InlineData(7, 0)]
    public void Runs_of_levels_share_an_environment_in_a_cycle(int level, int expected)
    {
        using var scene = new TrackScene(level: level);
        foreach (var name in new[] { "E0", "E1", "E2" })
        {
            RegisterEnvironment(scene.Engine.Resources, name, "A");
        }

        var m = scene.Generator;
        m.enviroUrl = ["E0", "E1", "E2"];
        m.ConsecutivSameLevel = 2;
        m.SelectEnviro();

        Assert.Equal(expected, m.actualEnviro);
        Assert.Equal("E" + expected + " road", m.LoadedRoadMaterial!.name);
    }

    [Fact]
    public void The_loaded_environment_is_kept_until_another_is_selected_and_the_override_wins()
    {
        using var scene = new TrackScene(level: 1);
        var resources = scene.Engine.Resources;
        RegisterEnvironment(resources, "E0", "A");
        RegisterEnvironment(resources, "E1", "A");
        var m = scene.Generator;
        m.enviroUrl = ["E0", "E1"];
        m.ConsecutivSameLevel = 2;

        m.SelectEnviro();
        var loaded = m.LoadedRoadMaterial;
        // Level 2 still belongs to E0, so a second load would pick up this replacement; getting
        // the earlier material back proves that the loaded one was kept.
        resources.Register(TrackResources.RoadMaterial("E0"), new Material("replaced"));
        scene.Game.datas.level = 2;
        m.SelectEnviro();
        Assert.Same(loaded, m.LoadedRoadMaterial); // same environment: nothing loaded again

        m.overrideEnviro = true;
        m.targetEnviroOverride = 1;
        // Level 1 on its own would select E0, so ending on E1 can only come from the override.
        scene.Game.datas.level = 1;
        m.SelectEnviro();
        Assert.Equal(1, m.actualEnviro);
        Assert.Equal("E1 road", m.LoadedRoadMaterial!.name);
    }

    /// <summary>
    /// A lone template is used because there is no other. With more, the last in ordinal order is
    /// left out: First of two, A and B of three. A null expectation stands for the three-template
    /// case.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Only" }, "Only")]
    [InlineData(new[] { "First", "Second" }, "First")]
    [InlineData(new[] { "A", "B", "C" }, null)]
    public void The_last_near_template_listed_is_never_chosen(string[] near, string? only)
    {
        using var scene = new TrackScene();
        RegisterEnvironment(scene.Engine.Resources, "Test", near);
        var m = scene.Generator;
        m.enviroUrl = ["Test"];
        var road = scene.Generate();

        var seen = new HashSet<string>();
        for (int i = 0; i < road.decoContainer.childCount; i++)
        {
            // Clones carry the suffix "(Clone)", which is stripped to compare template names. The
            // far pieces share this container, so their name is removed from the set below.
            seen.Add(road.decoContainer.GetChild(i).gameObject.name.Replace("(Clone)", ""));
        }

        seen.Remove("Far");
        if (only is not null)
        {
            Assert.Equal([only], seen);
        }
        else
        {
            Assert.Equal(["A", "B"], seen.Order());
        }
    }

    [Fact]
    public void A_generated_level_gets_400_near_and_20_far_pieces_on_the_ground()
    {
        using var scene = new TrackScene(seed: 5);
        var road = scene.Generate();
        var path = road.bezierScript.path;
        var deco = road.decoContainer;
        Assert.Equal(420, deco.childCount);
        int far = 0;
        for (int i = 0; i < deco.childCount; i++)
        {
            var piece = deco.GetChild(i);
            Assert.Equal(0f, piece.position.Y);
            Assert.True(Vector3.Dot(piece.up, Vector3.UnitY) > 0.999f);
            // The pieces have finished growing by now: x is back at 1, while y keeps its random
            // stretch between 0.8 and 1.4.
            Assert.Equal(1f, piece.localScale.X);
            Assert.InRange(piece.localScale.Y, 0.8f - 1e-4f, 1.4f + 1e-4f);
            // Nothing stands on the road: the road collider kept every piece off it.
            var nearest = path.GetClosestPointOnPath(piece.position);
            // The path runs along the middle of the road and roadWidth is the half-width, so a
            // piece whose origin is farther than that from the nearest path point is past the
            // edge.
            Assert.True(Vector3.Distance(nearest, piece.position) > road.roadMeshScript.roadWidth, $"piece {i} stands on the road");
            if (Vector3.Distance(nearest, piece.position) > 60f)
            {
                far++;
            }
        }

        // More than 60 units from the path counts as far. Some of the 20 far pieces may land
        // closer, so the count has a range, but a result above 20 would mean that near pieces
        // strayed out there.
        Assert.InRange(far, 1, 20);
    }

    [Fact]
    public void A_piece_lands_inside_its_area_or_below_the_ground_when_the_area_is_full()
    {
        using var scene = new TrackScene();
        var m = scene.Generator;
        var template = DecorationTemplates.Piece("Box", new Mesh("Box"), new Material("m"), new Vector3(2f, 2f, 2f));

        for (int i = 0; i < 20; i++)
        {
            var piece = scene.Engine.Instantiate(template);
            // The two corners are given as (x, z): here x runs from -200 to -30 and z from -50 to
            // 50. The pieces from earlier rounds stay in place and take up room.
            m.PlaceObjectRandomInArea(piece, new Vector2(-200f, -50f), new Vector2(-30f, 50f));
            Assert.InRange(piece.transform.position.X, -200f, -30f);
            Assert.InRange(piece.transform.position.Z, -50f, 50f);
        }

        var blocker = new GameObject(scene.Engine, "Blocker");
        blocker.transform.position = new Vector3(500f, 0f, 500f);
        // The blocker covers 450 to 550 in both x and z, so the whole area of 480 to 520 lies
        // inside it and no try can find a free spot. No frame runs in between, so the new collider
        // must be visible to queries at once.
        blocker.AddComponent<BoxCollider>().size = new Vector3(100f, 10f, 100f);
        var blocked = scene.Engine.Instantiate(template);
        m.PlaceObjectRandomInArea(blocked, new Vector2(480f, 480f), new Vector2(520f, 520f));
        Assert.Equal(LevelManager.ParkedPosition, blocked.transform.position);

        scene.Engine.RunFrames(45);
        Assert.InRange(blocked.transform.localScale.Y, 0.8f - 1e-4f, 1.4f + 1e-4f); // it still pops in down there
    }

    [Fact]
    public void Without_decoration_templates_the_routines_end_at_once()
    {
        using var scene = new TrackScene();
        var resources = scene.Engine.Resources;
        // Only the border, borrowed from Meadow, and the two materials are registered. The level
        // must still be built with its borders, which shows that missing decoration ends the
        // decoration routines and nothing else.
        resources.Register(TrackResources.SideCollider("Bare"), resources.Load<ObjectTemplate>(TrackResources.SideCollider("Meadow"))!);
        resources.Register(TrackResources.RoadMaterial("Bare"), new Material("bare road"));
        resources.Register(TrackResources.GroundMaterial("Bare"), new Material("bare ground"));
        scene.Generator.enviroUrl = ["Bare"];
        var road = scene.Generate();
        Assert.Equal(0, road.decoContainer.childCount);
        Assert.True(road.sideColliderContainer.childCount > 0);
    }

    [Fact]
    public void The_catalogue_lists_every_environment_with_its_five_resources()
    {
        var resources = new ResourceStore();
        TrackContent.Register(resources);
        Assert.Contains("Meadow", EnvironmentCatalogue.Names());
        foreach (var name in EnvironmentCatalogue.Names())
        {
            // Two is the least that lets the rule of skipping the last template work as meant:
            // with a single one, that one is used after all. The name is passed as the message so
            // a failure tells which environment is short.
            Assert.True(resources.LoadAll<ObjectTemplate>(TrackResources.CloseDecoration(name)).Length >= 2, name);
            Assert.True(resources.LoadAll<ObjectTemplate>(TrackResources.FarDecoration(name)).Length >= 2, name);
            Assert.NotNull(resources.Load<ObjectTemplate>(TrackResources.SideCollider(name)));
            Assert.NotNull(resources.Load<Material>(TrackResources.RoadMaterial(name)));
            Assert.NotNull(resources.Load<Material>(TrackResources.GroundMaterial(name)));
        }
    }
}
