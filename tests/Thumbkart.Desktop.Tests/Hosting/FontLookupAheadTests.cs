/*
 * Checks that FontResolver gets its fontconfig answers through FontLookupAhead, with a fake
 * machine that records each pattern it is asked for. One test resolves both faces and compares
 * that record with the announced patterns. The other names a font through the override variable
 * and expects the record to stay empty.
 */
using System.Collections.Concurrent;
using Thumbkart.Desktop.Hosting;
using Thumbkart.Desktop.Text;

namespace Thumbkart.Desktop.Tests.Hosting;

public sealed class FontLookupAheadTests
{
    private sealed class CountingProbe(string? fontOverride) : IFontProbe
    {
        /// <summary>
        /// A concurrent queue, so that lookups running off the test's thread can record their
        /// patterns at the same time.
        /// </summary>
        public ConcurrentQueue<string> Asked { get; } = new();

        public HostOs Os => HostOs.Linux;

        public bool FileExists(string path) => path.EndsWith(".ttf", StringComparison.Ordinal);

        public string? FontconfigMatch(string pattern)
        {
            Asked.Enqueue(pattern);
            return pattern == "sans:bold" ? "/fonts/Bold.ttf" : "/fonts/Regular.ttf";
        }

        public string? Environment(string name) => name == FontResolver.OverrideVariable ? fontOverride : null;
    }

    // The resolver must find both of its questions answered ahead: a pattern it asks that is not among them would
    // start fontconfig on the main thread again.
    [Fact]
    public void Both_faces_are_answered_from_the_lookups_started_ahead_and_each_is_asked_once()
    {
        var machine = new CountingProbe(fontOverride: null);
        var resolver = new FontResolver(new FontLookupAhead(machine));

        Assert.Equal("/fonts/Bold.ttf", resolver.Resolve(bold: true).Path);
        Assert.Equal("/fonts/Regular.ttf", resolver.Resolve(bold: false).Path);

        // Both sides are sorted because the lookups may arrive in either order; a pattern asked
        // twice would still make the sequences differ.
        Assert.Equal(FontLookupAhead.Patterns.Order(), machine.Asked.Order());
    }

    [Fact]
    public void A_font_named_by_the_player_starts_no_lookup()
    {
        var machine = new CountingProbe(fontOverride: "/home/kart/Round.ttf");

        var choice = new FontResolver(new FontLookupAhead(machine)).Resolve(bold: true);

        Assert.Equal(FontSource.Override, choice.Source);
        Assert.Empty(machine.Asked);
    }
}
