/*
 * Checks how SkinManager orders its drivers, hands them out and keeps the list of those in use.
 * Small cases build a catalogue of bare drivers, others use the authored content or a full race in
 * a KartScene. A driver's ID is its index in allCharacterSkin, while skinsUsed holds template
 * names with one entry per instance. Names must therefore agree between template, instance and
 * list, which the race cases compare through DriverName.
 */
using Thumbkart.Game.Tests.Karts;
using Thumbkart.Karts;
using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;
using Thumbkart.Skins;

namespace Thumbkart.Game.Tests.Skins;

public sealed class SkinManagerTests
{
    /// <summary>
    /// The resource folder SkinManager reads its drivers from; a driver registered elsewhere would
    /// not enter the catalogue.
    /// </summary>
    private const string CharacterFolder = "Skins/CharacterSkinScriptableObjects";

    /// <summary>A game whose catalogue holds only the drivers given: (asset name, objectOrder), each a bare template.</summary>
    private static (Engine Engine, SkinManager Skins) Catalogue(params (string Name, int Order)[] drivers)
    {
        // The engine is handed to the caller, who must dispose it.
        var engine = new Engine(7) { RethrowExceptions = true };
        foreach (var (name, order) in drivers)
        {
            // The template is called "ADriver" for asset "A" but its root object only "Driver", so
            // a test can tell which of the names an instance ends up with.
            var template = new ObjectTemplate(name + "Driver", e =>
            {
                var root = new GameObject(e, "Driver");
                var datas = root.AddComponent<CharacterSkinDatas>();
                datas.skinAnimator = root.AddComponent<Animator>();
                return root;
            });
            engine.Resources.Register(CharacterFolder + "/" + name, new CharacterSkinScriptableObject(name) { objectOrder = order, objectPrefab = template });
        }

        // Added last, because the manager loads its catalogue as it is added; drivers registered
        // afterwards would be missed.
        return (engine, new GameObject(engine, "SkinManager").AddComponent<SkinManager>());
    }

    [Fact]
    public void A_skins_ID_is_the_rank_of_its_objectOrder()
    {
        // The expected order B, C, A differs from both the alphabetical order and the order of
        // registration, so only sorting by objectOrder gives it.
        var (engine, skins) = Catalogue(("A", 2), ("B", 0), ("C", 1));
        using (engine)
        {
            Assert.Equal(["B", "C", "A"], skins.allCharacterSkin.Select(s => s.name));
        }
    }

    [Fact]
    public void The_authored_catalogue_starts_with_Tobin_and_keeps_its_IDs_from_run_to_run()
    {
        using var a = new SkinStage(seed: 1);
        using var b = new SkinStage(seed: 99);
        Assert.Equal("Tobin_Base", a.Skins.allCharacterSkin[0].name);
        // A save stores a driver as a number, so the order must not depend on the seed, or the
        // number would mean another driver in the next run.
        Assert.Equal(a.Skins.allCharacterSkin.Select(s => s.name), b.Skins.allCharacterSkin.Select(s => s.name));
        Assert.True(a.Skins.allKartSkin.Length >= 4);
    }

    [Fact]
    public void GetCharacterSkin_names_the_driver_after_its_template_and_records_it()
    {
        var (engine, skins) = Catalogue(("A", 0), ("B", 1));
        using (engine)
        {
            var first = skins.GetCharacterSkin(1);
            var second = skins.GetCharacterSkin(1);
            Assert.Equal("BDriver", first.gameObject.name);
            Assert.Equal("BDriver", second.gameObject.name);
            // The same driver taken twice is listed twice, so that giving one back still leaves
            // the other in use.
            Assert.Equal(["BDriver", "BDriver"], skins.skinsUsed);
            Assert.NotSame(first, second);
        }
    }

    [Fact]
    public void GetRandomCharacterSkin_never_hands_out_a_driver_in_use()
    {
        var (engine, skins) = Catalogue(("A", 0), ("B", 1), ("C", 2));
        using (engine)
        {
            skins.GetCharacterSkin(0);
            skins.GetCharacterSkin(2);
            // Only ID 1 is free. The draw is random, so it is repeated until a wrong pick could
            // hardly stay hidden.
            for (var i = 0; i < 200; i++)
            {
                Assert.Equal(1, skins.GetRandomCharacterSkin());
            }
        }
    }

    [Fact]
    public void GetRandomCharacterSkin_gives_any_driver_when_every_one_is_in_use()
    {
        var (engine, skins) = Catalogue(("A", 0), ("B", 1), ("C", 2));
        using (engine)
        {
            for (var id = 0; id < 3; id++)
            {
                skins.GetCharacterSkin(id);
            }

            var seen = new HashSet<int>();
            for (var i = 0; i < 200; i++)
            {
                seen.Add(skins.GetRandomCharacterSkin());
            }

            // With nobody free the draw falls back to the whole catalogue, and 200 draws are ample
            // to meet all three IDs.
            Assert.Equal([0, 1, 2], seen.Order());
        }
    }

    [Fact]
    public void GetRandomKartSkin_gives_a_new_instance_of_each_kart_skin_over_time()
    {
        using var stage = new SkinStage();
        var names = new HashSet<string>();
        // With five skins drawn evenly, a given one is missed 60 times in a row with a chance of
        // 0.8^60, about one in 650,000.
        for (var i = 0; i < 60; i++)
        {
            var kart = stage.Skins.GetRandomKartSkin();
            Assert.NotNull(kart.GetComponent<KartSkinDatas>());
            names.Add(kart.name);
        }

        // Karts keep the "(Clone)" suffix, unlike drivers, which take the plain template name.
        Assert.Equal(stage.Skins.allKartSkin.Select(t => t.name + "(Clone)").Order(), names.Order());
    }

    [Fact]
    public void Loading_brings_a_saved_driver_beyond_the_catalogue_back_to_the_first()
    {
        using var engine = new Engine(5) { RethrowExceptions = true };
        Content.Skins.SkinContent.Register(engine.Resources);
        var game = new GameObject(engine, "GameManager").AddComponent<GameManagerScript>();
        // Set before the SkinManager is added, because adding it loads the skins and corrects the
        // saved number.
        game.datas.characterSkinSelected = 40;
        var folder = Directory.CreateTempSubdirectory("skins").FullName;
        try
        {
            var save = new GameObject(engine, "SaveManager").AddComponent<SaveManager>();
            save.dataFolder = folder;
            save.owner = game;
            game.saveManagerScript = save;
            var skins = new GameObject(engine, "SkinManager").AddComponent<SkinManager>();
            Assert.Equal(19, skins.allCharacterSkin.Length);
            Assert.Equal(0, game.datas.characterSkinSelected);

            // 18 is the last valid index of 19 drivers and must survive, which pins the edge of
            // the range check.
            game.datas.characterSkinSelected = 18;
            skins.LoadSkins();
            Assert.Equal(18, game.datas.characterSkinSelected);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void In_a_race_every_kart_wears_its_own_driver_and_a_reset_keeps_only_the_players()
    {
        using var scene = new KartScene(seed: 4);
        var skins = scene.Race.Skins;
        var worn = scene.Roster.allIAs.Select(DriverName).Append(DriverName(scene.Player)).ToList();
        Assert.Equal(7, worn.Distinct().Count());
        // Compared as sorted lists, so the used list must hold exactly one entry per kart, with
        // none missing or left over.
        Assert.Equal(worn.Order(), skins.skinsUsed.Order());
        Assert.All(worn, name => Assert.DoesNotContain("(Clone)", name));

        skins.ResetUsedSkinList();
        Assert.Equal([DriverName(scene.Player)], skins.skinsUsed);
    }

    [Fact]
    public void Two_karts_with_one_driver_count_twice_and_changing_one_keeps_the_other()
    {
        using var scene = new KartScene(seed: 5);
        var skins = scene.Race.Skins;
        var playerDriver = DriverName(scene.Player);
        // An instance carries its template's name, which is how the player's driver is traced back
        // to an ID.
        var playerId = Array.FindIndex(skins.allCharacterSkin, s => s.objectPrefab.name == playerDriver);
        var ghost = scene.Roster.allIAs[2];
        var place = ghost.transform.position;

        skins.ChangeCharacterSkin(playerId, ghost);
        // The used list changes at once, but the driver on the kart is read only after a frame.
        Assert.Equal(2, skins.skinsUsed.Count(n => n == playerDriver));
        scene.Frames(1);
        Assert.Equal(playerDriver, DriverName(ghost));

        // The roster hands the copy another driver and leaves the kart where it stands.
        scene.Roster.CheckDuplicateSkin();
        scene.Frames(1);
        Assert.NotEqual(playerDriver, DriverName(ghost));
        // The copy's entry goes and a new one comes: one of the two equal names is removed, and
        // the total stays at 7.
        Assert.Equal(1, skins.skinsUsed.Count(n => n == playerDriver));
        Assert.Equal(7, skins.skinsUsed.Count);
        Assert.True(System.Numerics.Vector3.Distance(place, ghost.transform.position) < 1e-3f);
        // The replaced drivers must be gone from the anchor, not merely hidden behind the new one.
        Assert.Equal(1, ghost.kartSkinInformations.characterLocalisation.childCount);
    }

    /// <summary>
    /// Reads the first child of the anchor, so it needs a fitted driver there.
    /// </summary>
    private static string DriverName(KartController kart) => kart.kartSkinInformations.characterLocalisation.GetChild(0).name;
}
