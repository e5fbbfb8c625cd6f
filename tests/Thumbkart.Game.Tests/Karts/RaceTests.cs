using Thumbkart.Input;
using Thumbkart.Platform;
using Thumbkart.Race;
using Xunit.Abstractions;

namespace Thumbkart.Game.Tests.Karts;

public sealed class RaceTests(ITestOutputHelper output)
{
    [Fact]
    public void Smoke()
    {
        InputManager.ClearStaticState();
        using var engine = new Engine(3) { RethrowExceptions = true };
        var race = DriveRace.Build(engine);
        engine.Step(1f / 30f);
        race.Release(playerSteers: false);
        var w = new StringWriter();
        DriveMode.RunHeadless(race, w);
        output.WriteLine(w.ToString());
        for (int i = 0; i < race.Recorder.Karts.Count; i++) output.WriteLine($"stall {race.Recorder.LongestStalls[i]}");
    }
}
