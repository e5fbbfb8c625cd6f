using Thumbkart.Desktop.Hosting;

namespace Thumbkart.Desktop.Tests.Hosting;

public sealed class CompileAheadTests
{
    // A renamed or moved namespace would silently drop out of the list, and its code back onto the main thread.
    [Fact]
    public void Every_namespace_in_the_order_names_types_of_the_game()
    {
        var namespaces = new[] { typeof(CompileAhead).Assembly, typeof(Thumbkart.Game.GameManagerScript).Assembly, typeof(Thumbkart.Platform.Engine).Assembly }
            .SelectMany(a => a.GetTypes()).Select(t => t.Namespace).OfType<string>().Distinct().ToList();
        foreach (var prefix in CompileAhead.Order)
            Assert.Contains(namespaces, ns => ns == prefix || ns.StartsWith(prefix + ".", StringComparison.Ordinal));
    }

    // The threads swallow what the runtime refuses, so that a launch never dies of it; here every method must compile.
    [Fact]
    public void Every_listed_method_compiles_ahead()
    {
        var (prepared, refused) = CompileAhead.RunHere().Counts;

        Assert.True(prepared > 1000, $"{prepared} methods compiled");
        Assert.Equal(0, refused);
    }
}
