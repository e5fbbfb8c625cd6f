/*
 * Checks where the roster puts the computer karts, how much they differ from one another and which
 * drivers they wear. The grid arithmetic is tested alone through GridOffset; the other tests build
 * a KartScene through Scene, let the roster create, replay or recheck its karts, and compare them
 * with the start marker, the tuning constants or the drivers' names. Scene must set the marker and
 * gaps before CreateIAs runs, because the karts are placed from them.
 */
using System.Numerics;
using Thumbkart.Karts;
using Thumbkart.Platform;

namespace Thumbkart.Game.Tests.Karts;

public sealed class RosterTests
{
    [Theory]
    [InlineData(3, new[] { -2f, 0f, 2f, -1f, 1f, 3f }, new[] { 0f, 0f, 0f, -3f, -3f, -3f })]
    [InlineData(4, new[] { -3f, -1f, 1f, 3f, -2f, 0f }, new[] { 0f, 0f, 0f, 0f, -3f, -3f })]
    public void The_grid_centres_each_row_on_the_marker_and_shifts_odd_rows_right(int perLine, float[] xs, float[] zs)
    {
        // With three per line, kart 4 is in row 1, column 1: the column is the middle one, giving
        // x = 0, the odd row adds half a gap of 2, so x = 1, and one row back gives z = -3.
        for (int i = 0; i < 6; i++)
        {
            var offset = IAsManager.GridOffset(i, perLine, 2f, 3f);
            Assert.Equal(new Vector3(xs[i], 0f, zs[i]), offset);
        }
    }

    /// <summary>A roster with gaps 2 and 3, its start marker moved to <paramref name="marker"/> facing <paramref name="yaw"/>.</summary>
    private static KartScene Scene(int perLine, Vector3 marker, float yaw)
    {
        var s = new KartScene();
        var start = s.Race.Road.startPosition;
        start.SetPositionAndRotation(marker, Rotations.Euler(0f, yaw, 0f));
        s.Roster.horizontalGap = 2f;
        s.Roster.verticalGap = 3f;
        s.Roster.numberPerLine = perLine;
        return s;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    public void New_karts_are_named_staggered_and_on_their_places_even_when_the_marker_has_turned(float yaw)
    {
        using var s = Scene(3, new Vector3(5f, 0f, 50f), yaw);
        s.Roster.CreateIAs(6);
        s.Player.ResetPlayer();

        var karts = s.Roster.allIAs;
        Assert.Equal(6, karts.Length);
        var start = s.Race.Road.startPosition;
        for (int i = 0; i < 6; i++)
        {
            Assert.Equal("IA " + i, karts[i].gameObject.name);
            // The counters start at 0 to 5, a different count for each kart.
            Assert.Equal(i, karts[i].frameCounter);
            Assert.False(karts[i].canMove);
            Assert.Same(s.Roster.transform, karts[i].transform.parent);
            // The offset is added along the world axes and is not turned with the marker. With the
            // marker at (5, 0, 50), kart 3 belongs at (4, 0, 47) at a yaw of 90 just as at 0; only
            // the heading follows the marker.
            var expected = start.position + IAsManager.GridOffset(i, 3, 2f, 3f);
            Assert.True(Vector3.Distance(expected, karts[i].transform.position) < 1e-3f, $"kart {i} at {karts[i].transform.position}");
            Assert.True(Vector3.Distance(start.forward, karts[i].transform.forward) < 1e-4f);
        }

        Assert.True(Vector3.Distance(-start.forward, s.Roster.transform.forward) < 1e-4f);
        // Six karts fill the rows at 0 and -3, so the player stands where the third row would
        // begin, 6 back along world Z.
        Assert.True(Vector3.Distance(start.position - new Vector3(0f, 0f, 6f), s.Player.transform.position) < 1e-3f);
    }

    [Fact]
    public void New_karts_get_small_random_differences_that_a_replay_keeps()
    {
        using var s = Scene(3, Vector3.Zero, 0f);
        s.Roster.CreateIAs(6);
        s.Frames(1);
        var karts = s.Roster.allIAs;
        // ConvertAll copies the values into new arrays, so the checks after the replay compare
        // with the first race and not with the live karts.
        var speeds = Array.ConvertAll(karts, k => k.transformSpeed);
        var cheats = Array.ConvertAll(karts, k => k.distanceCheat);
        var drivers = Array.ConvertAll(karts, k => k.characterSkinInformations.gameObject.name);
        float baseSpeed = Content.Tuning.KartTuning.TransformSpeed;
        float baseCheat = Content.Tuning.KartTuning.DistanceCheat;
        Assert.All(speeds, v => Assert.InRange(v, 0.975f * baseSpeed, 1.025f * baseSpeed));
        Assert.All(cheats, v => Assert.InRange(v, 0.5f * baseCheat, 1.5f * baseCheat));
        // A constant factor would pass the range checks above, so at least two karts must differ.
        Assert.True(speeds.Distinct().Count() > 1);
        for (int i = 0; i < 6; i++)
        {
            // One random factor scales both speeds of a kart, and another both of its cheat
            // distances: a kart that moves at 1.02 times the base speed must also turn at 1.02
            // times.
            Assert.Equal(karts[i].rotationSpeed / Content.Tuning.KartTuning.RotationSpeed, speeds[i] / baseSpeed, 1e-4f);
            Assert.Equal(karts[i].distanceBeforeCheat / Content.Tuning.KartTuning.DistanceBeforeCheat, cheats[i] / baseCheat, 1e-4f);
        }

        // The karts race for three seconds first, so that the reset has progress and velocity to
        // clear.
        s.Race.Release(playerSteers: false);
        s.Seconds(3f);
        s.Roster.ResetIAs();
        s.Frames(1);

        Assert.Equal(speeds, Array.ConvertAll(karts, k => k.transformSpeed));
        Assert.Equal(cheats, Array.ConvertAll(karts, k => k.distanceCheat));
        Assert.Equal(drivers, Array.ConvertAll(karts, k => k.characterSkinInformations.gameObject.name));
        for (int i = 0; i < 6; i++)
        {
            Assert.Equal("IA " + i, karts[i].gameObject.name);
            Assert.Equal(0f, karts[i].trackProgression);
            Assert.Equal(Vector3.Zero, karts[i].kartRigidbody.velocity);
        }
    }

    [Fact]
    public void Every_driver_of_a_race_is_different_from_the_others()
    {
        using var s = Scene(3, Vector3.Zero, 0f);
        s.Frames(1);
        var names = new List<string> { s.Player.characterSkinInformations.gameObject.name };
        foreach (var kart in s.Roster.allIAs)
        {
            names.Add(kart.kartSkinInformations.characterLocalisation.GetChild(0).gameObject.name);
        }

        // Six computer karts and the player make seven names.
        Assert.Equal(7, names.Distinct().Count());
    }

    [Fact]
    public void A_computer_kart_wearing_the_players_new_driver_gets_another_and_stays_where_it_is()
    {
        using var s = Scene(3, Vector3.Zero, 0f);
        s.Frames(1);
        var skins = s.Race.Skins;
        var kart = s.Roster.allIAs[2];
        string taken = kart.characterSkinInformations.gameObject.name;
        int id = Array.FindIndex(skins.allCharacterSkin, c => c.objectPrefab.name == taken);

        // The shop's choice, then the check at the end of the frame that has removed the old driver.
        skins.ChangeCharacterSkin(id, s.Player);
        s.Frames(1);
        // The race is never released, so the frame after the check moves no kart and the position
        // can be compared exactly: only the swap of drivers could have changed it.
        var position = kart.transform.position;
        s.Roster.CheckDuplicateSkin();
        s.Frames(1);

        Assert.Equal(taken, s.Player.kartSkinInformations.characterLocalisation.GetChild(0).gameObject.name);
        Assert.NotEqual(taken, kart.kartSkinInformations.characterLocalisation.GetChild(0).gameObject.name);
        Assert.Equal(position, kart.transform.position);
        foreach (var other in s.Roster.allIAs)
        {
            Assert.NotEqual(taken, other.kartSkinInformations.characterLocalisation.GetChild(0).gameObject.name);
        }
    }
}
