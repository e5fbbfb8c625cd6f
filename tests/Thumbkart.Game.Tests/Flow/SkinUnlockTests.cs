/*
 * Compares three views of the same unlocks: the ids announced by the menu manager, the names in
 * the running data and the names in the save file. An id is an index into allCharacterSkin, and
 * the stored entry is the name at that index. Unlocks are reached by starting a game, by changing
 * level or by calling UnlockSkin directly.
 */
using Thumbkart.Platform;

namespace Thumbkart.Game.Tests.Flow;

/// <summary>Drivers earned by the level counter: one per five levels from the first, each stored, saved and announced once.</summary>
public sealed class SkinUnlockTests
{
    /// <summary>
    /// The last id earned is the level divided by five, rounded down: 4 gives 0, 5 gives 1, 14
    /// gives 2. Level 1000 would give 200 but stops at 18, the end of the catalogue.
    /// </summary>
    [Theory]
    [InlineData(4, new[] { 0 })]
    [InlineData(5, new[] { 0, 1 })]
    [InlineData(14, new[] { 0, 1, 2 })]
    [InlineData(1000, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18 })]
    public void A_save_missing_earned_drivers_gets_one_announcement_per_driver_in_catalogue_order(int level, int[] announced)
    {
        using var folder = new TempFolder();
        var record = GameFixture.Record(level);
        record.characterSkinUnlocked = [];
        using var game = GameFixture.InGame(folder.Path, record);
        var c = game.Game;
        var catalogue = c.SkinManagerScript.allCharacterSkin;
        Assert.Equal(19, catalogue.Length);

        Assert.Equal(announced, c.menuManagerScript.skinUnlockedAnnounced);
        var expected = announced.Select(id => catalogue[id].name).ToList();
        // The lists are compared in order, so the names must be stored in the order of the
        // announcements.
        Assert.Equal(expected, c.datas.characterSkinUnlocked);
        Assert.Equal(expected, SaveFileFormat.Read(File.ReadAllBytes(game.SavePath)).characterSkinUnlocked);
    }

    [Fact]
    public void Drivers_already_unlocked_are_not_announced_again_on_the_next_level()
    {
        using var folder = new TempFolder();
        var c0 = "Tobin_Base";
        using var game = GameFixture.InGame(folder.Path, GameFixture.Record(4, 0, c0));
        var c = game.Game;
        // Nothing is due at level 4 with the first driver stored, so the announcement below can
        // only come from the level change.
        Assert.Empty(c.menuManagerScript.skinUnlockedAnnounced);

        c.SkipLevel(true);
        Assert.True(game.Until(() => !c.LevelChangePending, 1f));
        Assert.Equal([1], c.menuManagerScript.skinUnlockedAnnounced);
        Assert.Equal([c0, c.SkinManagerScript.allCharacterSkin[1].name], c.datas.characterSkinUnlocked);
    }

    [Fact]
    public void Unlocking_accepts_a_stored_name_that_is_part_of_the_drivers_name()
    {
        using var folder = new TempFolder();
        using var game = GameFixture.InGame(folder.Path, GameFixture.Record(1, 0, "Tobin_Base"));
        var c = game.Game;
        string second = c.SkinManagerScript.allCharacterSkin[1].name;
        c.datas.characterSkinUnlocked.Add(second[..3]);

        // Three letters of the second driver's name already count as that driver, so nothing is
        // added. The third driver has no such entry, and the full name is stored.
        c.UnlockSkin(1);
        Assert.DoesNotContain(second, c.datas.characterSkinUnlocked);
        c.UnlockSkin(2);
        Assert.Contains(c.SkinManagerScript.allCharacterSkin[2].name, c.datas.characterSkinUnlocked);
    }
}
