using Thumbkart.Platform;

namespace Thumbkart.Game.Tests.Flow;

/// <summary>The game playing itself from the loading scene over several races, as <c>--demo</c> runs it.</summary>
[Collection(Input.InputStatics.Name)]
public sealed class DemoRunTests
{
    [Fact]
    public void Races_in_a_row_over_the_end_of_the_list_all_finish_on_the_track_without_a_warning()
    {
        using var folder = new TempFolder();
        File.WriteAllBytes(Path.Combine(folder.Path, SaveManager.FileName), SaveFileFormat.Write(GameFixture.Record(14)));
        using var game = new GameFixture(folder.Path);
        var pilot = new GameObject(game.Engine, "AutoPilot").AddComponent<AutoPilot>();
        pilot.resultsWait = 1f;
        game.WaitForMainMenu();

        for (int race = 0; race < 4; race++)
        {
            var controller = game.Game;
            int level = controller.datas.level;
            Assert.True(game.Until(() => controller.playerScript.canMove, 10f), $"level {level}: the player was never released");
            // The save's level has earned drivers it does not hold: their popups are answered before the race.
            Assert.Null(controller.menuManagerScript.GetComponentInChildren<Thumbkart.Skins.SkinUnlockedMessage>());
            var player = controller.playerScript.transform;
            float startZ = player.position.Z, minZ = startZ;
            string? wrongPlace = null;
            Assert.True(game.Until(() =>
            {
                minZ = MathF.Min(minZ, player.position.Z);
                // Karts move in the fixed steps, before the HUD's update: what it shows is the place now.
                int place = controller.GetPlayerPlace();
                if (controller.gameMenuScript.IsAlive() && wrongPlace is null
                    && !controller.gameMenuScript!.positionText.text.StartsWith(place.ToString(System.Globalization.CultureInfo.InvariantCulture) + "<", StringComparison.Ordinal))
                {
                    wrongPlace = $"the HUD shows {controller.gameMenuScript.positionText.text} in place {place}";
                }

                return controller.endMenuScript.IsAlive();
            }, 150f), $"level {level}: no results after 150 s, the kart at {player.position}");
            Assert.Null(wrongPlace);
            Assert.True(minZ > startZ - 5f, $"level {level}: the kart went back to z {minZ}");
            // A change of level takes a few frames after the results go (the load, then the menu): the next race starts after it.
            Assert.True(game.Until(() => !controller.endMenuScript.IsAlive() && !controller.LevelChangePending, 5f), $"level {level}: the results never went on");
        }

        Assert.True(game.Game.datas.level >= 16, $"level {game.Game.datas.level}");
        Assert.DoesNotContain(game.Engine.Log.Entries, e => e.Level != LogLevel.Info);
    }
}
