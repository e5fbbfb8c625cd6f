/*
 * Runs the level baker over the data/levels folder beside Thumbkart.sln, found by climbing from
 * the test binaries, and prints its report and elapsed time without asserting anything.
 */
using Xunit.Abstractions;
using Thumbkart.Tracks;
namespace Thumbkart.Game.Tests.Tracks;
public sealed class BakeProbe(ITestOutputHelper output)
{
    [Fact]
    public void BakeNow()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(dir!.FullName, "Thumbkart.sln"))) dir = dir.Parent;
        var sw = System.Diagnostics.Stopwatch.StartNew();
        var w = new StringWriter();
        LevelBaker.Bake(Path.Combine(dir.FullName, "data", "levels"), w);
        output.WriteLine(w.ToString() + sw.Elapsed);
    }
}
