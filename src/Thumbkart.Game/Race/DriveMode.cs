using System.Globalization;
using Thumbkart.Platform;

namespace Thumbkart.Race;

/// <summary>
/// Runs the drive mode: <c>--drive N</c> builds a <see cref="DriveRace"/> on level N and releases every kart.
/// In a window the player steers and the camera follows; headless, the player's kart drives under the computer
/// steering and the result is printed when every kart has reached the end of the track (or time runs out).
/// </summary>
public static class DriveMode
{
    /// <summary>Frame time of a headless run: the game's 30 frames per second.</summary>
    public const float HeadlessFrame = 1f / 30f;

    /// <summary>Builds the race and releases it, under the player's steering unless <paramref name="headless"/>.</summary>
    public static DriveRace Start(Engine engine, int level, bool headless)
    {
        var race = DriveRace.Build(engine, level);
        race.Release(playerSteers: !headless);
        return race;
    }

    /// <summary>Steps the race until every kart has reached the end of the track or <paramref name="maxSeconds"/>
    /// of game time have passed, then prints one line per kart; returns 0 when all finished.</summary>
    public static int RunHeadless(DriveRace race, TextWriter output, float maxSeconds = 0f)
    {
        if (maxSeconds <= 0f)
        {
            maxSeconds = TimeBound(race);
        }

        int frames = (int)MathF.Ceiling(maxSeconds / HeadlessFrame);
        race.Engine.RunUntil(() => race.Recorder.AllFinished, frames, HeadlessFrame);
        Print(race, output);
        return race.Recorder.AllFinished ? 0 : 1;
    }

    /// <summary>A generous bound on a race: three times the track at cruising speed, plus half a minute.</summary>
    public static float TimeBound(DriveRace race) =>
        3f * race.Road.bezierScript.path.length / Content.Tuning.KartTuning.TransformSpeed + 30f;

    public static void Print(DriveRace race, TextWriter output)
    {
        var r = race.Recorder;
        var karts = r.Karts;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"track length {race.Road.bezierScript.path.length:0.0}, race time {r.RaceTime:0.00} s"));
        for (int i = 0; i < karts.Count; i++)
        {
            float t = r.FinishTimes[i];
            string finish = float.IsNaN(t) ? "not finished" : string.Create(CultureInfo.InvariantCulture, $"finished {t:0.00} s");
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{karts[i].gameObject.name}: progression {karts[i].trackProgression:0.000}, {finish}"));
        }
    }
}
