/*
 * Measures how much managed memory the race frames allocate and of which types, and writes the
 * figures to the test output without judging them. One game plays eight races; the bytes come from
 * the thread's allocation counter around each engine step, the types from runtime events that
 * Ticks collects while it is switched on.
 */
using System.Diagnostics.Tracing;
using Thumbkart.Game.Tests.Flow;
using Thumbkart.Platform;
using Xunit.Abstractions;

namespace Thumbkart.Game.Tests.Acceptance;

[Collection(Input.InputStatics.Name)]
public sealed class ProbeScratch(ITestOutputHelper output)
{
    private sealed class Ticks : EventListener
    {
        /// <summary>
        /// Volatile, and the dictionary locked, because events can arrive on another thread than
        /// the test's.
        /// </summary>
        public volatile bool on;
        public readonly Dictionary<string, int> types = new();
        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }
        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            // Compares only the start of the name, as the runtime adds a version suffix to it.
            if (!on || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick")) return;
            int i = e.PayloadNames!.IndexOf("TypeName");
            string t = i >= 0 ? e.Payload![i]?.ToString() ?? "?" : "?";
            // The runtime raises this event once per some amount allocated, so the counts are
            // samples, not numbers of objects.
            lock (types) types[t] = types.GetValueOrDefault(t) + 1;
        }
    }

    [Fact]
    public void Probe()
    {
        using var ticks = new Ticks();
        using var folder = new TempFolder();
        using var game = GameFixture.InGame(folder.Path, GameFixture.Record(level: 1), seed: 3);
        long total = 0; int frames = 0;
        for (int race = 0; race < 8; race++)
        {
            game.Play();
            game.Until(() => game.Game.playerScript.canMove, 5f);
            game.Game.playerScript.canControl = false;
            game.Game.playerScript.cheatModifier = 1.3f;
            // The first race is left out of both figures, so that one-time work such as JIT
            // compilation does not count.
            if (race > 0) ticks.on = true;
            while (!game.Game.endMenuScript.IsAlive())
            {
                // Covers this thread only, and only the step itself.
                long a = GC.GetAllocatedBytesForCurrentThread();
                game.Engine.Step(GameFixture.Frame);
                if (race > 0) { total += GC.GetAllocatedBytesForCurrentThread() - a; frames++; }
            }
            ticks.on = false;
            var r = game.Game.endMenuScript!; r.timer = 0; r.nextButton.onClick.Invoke(); game.WaitForMainMenu(); game.Seconds(1);
        }
        output.WriteLine($"{total} B over {frames} race frames");
        foreach (var kv in ticks.types.OrderByDescending(k => k.Value)) output.WriteLine($"{kv.Value} {kv.Key}");
    }
}
