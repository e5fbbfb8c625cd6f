/*
 * Checks the level files in the data folder: that they load into complete tracks, that baking
 * reproduces them, and that damaged ones are reported. The loading test registers the levels as
 * resources, hands their names to the loader and then inspects each track in turn. The failure
 * tests work on temporary folders holding a small level list, which they delete in a finally
 * block. Loading is all or nothing: one bad file leaves no level registered.
 */
using System.Numerics;
using Thumbkart.Content.Tracks;
using Thumbkart.Platform;
using Thumbkart.Platform.Physics;
using Thumbkart.Tracks;

namespace Thumbkart.Game.Tests.Tracks;

public sealed class PrebuiltLevelTests
{
    /// <summary>
    /// Throws when no folder is found, so a wrong test setup shows as such and not as a null path
    /// further on.
    /// </summary>
    private static string Folder => PrebuiltLevels.FindFolder() ?? throw new InvalidOperationException("data/levels not found above the test folder");

    [Fact]
    public void Every_prebuilt_level_loads_into_a_playable_track()
    {
        using var scene = new TrackScene();
        var result = PrebuiltLevels.Load(Folder, scene.Engine.Resources);
        Assert.True(result.ok, string.Join("\n", result.errors));
        Assert.True(result.levels.Length >= 10);
        // The loader is given the names that Load returned, so loading has to come first.
        TrackSetup.ConfigureLoader(scene.Loader, result.levels);

        for (int id = 1; id <= result.levels.Length; id++)
        {
            // Also runs before the first load, when there is no level yet. The step after
            // LoadLevel lets the previous track finish going away.
            scene.Loader.DestroyLevel();
            scene.Loader.LoadLevel(id);
            scene.Engine.Step(1f / 30f);
            var road = scene.Loader.ActualRoad!;
            // Level numbers start at 1 and the array at 0.
            string name = result.levels[id - 1];
            var path = road.bezierScript.path;

            Assert.True(path.length > 800f, name);
            Assert.All(path.points.ToArray(), p => Assert.Equal(0f, p.Y));

            // Border pieces on both sides of the road.
            int left = 0, right = 0;
            for (int i = 0; i < road.sideColliderContainer.childCount; i++)
            {
                var piece = road.sideColliderContainer.GetChild(i).position;
                float t = path.GetClosestTimeOnPath(piece);
                // The sign of the offset along the path's normal tells the side: a normal of (1,
                // 0, 0) and an offset of (-3, 0, 0) give -3, counted as right. Zero also counts as
                // right.
                float side = Vector3.Dot(piece - path.GetPointAtTime(t), path.GetNormal(t));
                if (side > 0f) left++; else right++;
            }

            Assert.True(left > 100 && right > 100, $"{name}: {left} left and {right} right border pieces");
            Assert.True(road.backColliderContainer.childCount > 0, name);
            // Only the sum is fixed; how the eight pads split between speeding up and slowing down
            // may differ by level.
            Assert.Equal(8, road.acceleratorsContainer.childCount + road.decceleratorsContainer.childCount);

            // The finish trigger stands across the road near its end.
            var finish = road.finishLineScript;
            Assert.NotNull(finish);
            var trigger = finish.GetComponentInChildren<BoxCollider>()!;
            Assert.True(trigger.isTrigger);
            Assert.Equal(TrackTags.FinishLine, trigger.gameObject.tag);
            // The upper bound keeps some road beyond the finish line, and the next check keeps it
            // within 0.1 of the centre line.
            Assert.InRange(path.GetClosestTimeOnPath(finish.transform.position), 0.9f, 0.99f);
            Assert.True(Vector3.Distance(path.GetClosestPointOnPath(finish.transform.position), finish.transform.position) < 0.1f);

            // Coins along the first 80 % only, and enough of them.
            var coins = scene.Loader.coinContainer!;
            Assert.True(coins.childCount >= 10, name);
            for (int i = 0; i < coins.childCount; i++)
            {
                // The closest time is found from the position and not stored, so a coin at the
                // very limit needs a little tolerance.
                Assert.InRange(path.GetClosestTimeOnPath(coins.GetChild(i).position), 0f, 0.8f + 1e-3f);
            }

            var holder = road.roadMeshScript.meshFilter!;
            Assert.Equal(TrackTags.Road, holder.gameObject.tag);
            Assert.True(holder.GetComponent<MeshCollider>()!.triangles.Length > 0);
            // Vertices 0 and 1 are the two edges of the first cross-section. They lie twice
            // roadWidth apart, because roadWidth is measured from the centre line to one edge.
            Assert.Equal(road.roadMeshScript.roadWidth, 0.5f * Vector3.Distance(holder.sharedMesh!.vertices[0], holder.sharedMesh.vertices[1]), 3);
        }
    }

    [Fact]
    public void Baking_a_level_again_gives_the_same_bytes_as_its_file()
    {
        var (name, seed) = LevelBaker.Levels[0];
        // The result depends on name, seed and number alone; a random draw added to or moved
        // within generation changes the text and fails the comparison with the stored file.
        var text = LevelFileFormat.Write(LevelBaker.Generate(name, seed, 1));
        Assert.Equal(File.ReadAllText(Path.Combine(Folder, name + PrebuiltLevels.FileExtension)), text);
        var again = LevelFileFormat.Read(text, name, out var error);
        Assert.Null(error);
        // Reading and writing again must lose nothing, down to the formatting of the numbers.
        Assert.Equal(text, LevelFileFormat.Write(again!));
    }

    /// <summary>A copy of two sound levels in a temporary folder, one of them changed by <paramref name="edit"/>.</summary>
    private static string BrokenCopy(Func<string, string?> edit)
    {
        // A fresh name per call keeps test runs apart. The caller owns the folder and must delete
        // it.
        string folder = Path.Combine(Path.GetTempPath(), "thumbkart-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, PrebuiltLevels.IndexFileName), "{\"version\": 1, \"levels\": [\"Level01\", \"Level02\"]}");
        File.Copy(Path.Combine(Folder, "Level01.json"), Path.Combine(folder, "Level01.json"));
        // A null from the edit leaves Level02 out while the list still names it, which is the
        // missing-file case.
        var changed = edit(File.ReadAllText(Path.Combine(Folder, "Level02.json")));
        if (changed is not null)
        {
            File.WriteAllText(Path.Combine(folder, "Level02.json"), changed);
        }

        return folder;
    }

    /// <summary>
    /// Each case holds a label, an edit of Level02's text and a part of the expected message. The
    /// roadWidth edit changes only the start of the number, so 12 becomes -12 and its message still
    /// contains "is -1". The height edit moves the old number to a key "x", so the text stays valid
    /// JSON and only the type is wrong.
    /// </summary>
    public static TheoryData<string, Func<string, string?>, string> BrokenFiles => new()
    {
        { "missing", _ => null, "Level02.json: missing" },
        { "malformed", text => text[..(text.Length / 2)], "Level02.json: not valid JSON" },
        { "out of range", text => text.Replace("\"roadWidth\": 1", "\"roadWidth\": -1"), "field \"roadWidth\" is -1" },
        { "field missing", text => text.Replace("\"pads\":", "\"spare\":"), "field \"pads\" is missing" },
        { "bad piece", text => ReplaceFirst(text, "\"height\": ", "\"height\": \"tall\", \"x\": "), "field \"decoration[0].height\" must be a number" },
        { "unknown template", text => text.Replace("PlaceHolderSideCollider", "Nowhere"), "field \"borderTemplate\" names" },
        { "wrong version", text => text.Replace("\"version\": 1", "\"version\": 7"), "field \"version\" is 7" },
        { "wrong name", text => text.Replace("\"name\": \"Level02\"", "\"name\": \"Other\""), "field \"name\" is \"Other\"" },
    };

    /// <summary>
    /// Changes one occurrence, so the error can be pinned to decoration[0]. The text must contain
    /// what is sought: IndexOf gives -1 otherwise and the slice throws.
    /// </summary>
    private static string ReplaceFirst(string text, string what, string with)
    {
        int at = text.IndexOf(what, StringComparison.Ordinal);
        return text[..at] + with + text[(at + what.Length)..];
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_level_is_reported_with_its_file_and_field_and_no_level_is_registered(string because, Func<string, string?> edit, string expected)
    {
        string folder = BrokenCopy(edit);
        try
        {
            var resources = new ResourceStore();
            TrackContent.Register(resources);
            var result = PrebuiltLevels.Load(folder, resources);

            Assert.False(result.ok, because);
            Assert.Empty(result.levels);
            Assert.Contains(result.errors, e => e.Contains(expected, StringComparison.Ordinal) && e.Contains("Level02.json", StringComparison.Ordinal));
            // Level01 is sound in this folder, yet it must not be registered either.
            Assert.Empty(resources.PathsUnder("Levels"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_missing_or_broken_level_list_is_reported()
    {
        string folder = Path.Combine(Path.GetTempPath(), "thumbkart-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var resources = new ResourceStore();
            // The folder is loaded twice: first with no list at all, then with a list that names
            // no levels, which is an error too.
            Assert.Contains(PrebuiltLevels.Load(folder, resources).errors, e => e.Contains("levels.json: missing"));
            File.WriteAllText(Path.Combine(folder, PrebuiltLevels.IndexFileName), "{\"version\": 1, \"levels\": []}");
            Assert.Contains(PrebuiltLevels.Load(folder, resources).errors, e => e.Contains("field \"levels\""));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
