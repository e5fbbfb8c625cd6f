/*
 * Turns the level files on disk into object templates that the engine can instantiate by resource
 * path. Load reads the index, then parses each listed file, resolves its asset paths and checks
 * its shape, collecting problems in one shared error list. Only when that list stays empty does it
 * register a template per level, whose delegate calls Build with the parsed file and the assets
 * already found. The track content has to be in the resource store before Load runs, because
 * Resolve looks up every asset there. Verify runs the same checks against a store of its own.
 */
using System.Numerics;
using System.Text.Json;
using Thumbkart.Content.Tracks;
using Thumbkart.Platform;
using Thumbkart.Platform.Physics;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Tracks;

/// <summary>
/// The prebuilt levels: data/levels/levels.json lists them in play order, one file each. <see cref="Load"/>
/// checks every file against the registered content first and registers the level templates under "Levels/" +
/// name only when all of them are sound, so the game never starts on half its levels.
/// </summary>
public static class PrebuiltLevels
{
    public const string IndexFileName = "levels.json";
    /// <summary>
    /// Added to an index entry to get its file: the entry "a" is read from a.json in the same
    /// folder.
    /// </summary>
    public const string FileExtension = ".json";

    /// <summary>What loading found: the names in play order, or the problems, each naming its file and field.</summary>
    public sealed record Result(string[] levels, IReadOnlyList<string> errors, string[] environments)
    {
        public bool ok => errors.Count == 0;
    }

    /// <summary>The data/levels folder: beside the program, or in the nearest folder above it or above the working folder.</summary>
    public static string? FindFolder()
    {
        // The program's folder and all its parents are tried before the working folder, so a copy
        // near the program wins when both exist.
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "data", "levels");
                // The index file decides, not the folder: a data/levels without levels.json is
                // passed over and the climb goes on. From /x/game/bin, the search tries
                // /x/game/bin/data/levels, then /x/game/data/levels, and so on up to the root,
                // whose parent is null.
                if (File.Exists(Path.Combine(candidate, IndexFileName)))
                {
                    return candidate;
                }
            }
        }

        return null;
    }

    /// <summary>Checks the prebuilt levels of <paramref name="folder"/> (or of <see cref="FindFolder"/>) against the game's
    /// content without keeping them; writes each problem to <paramref name="error"/>.</summary>
    public static bool Verify(TextWriter error, string? folder = null)
    {
        folder ??= FindFolder();
        if (folder is null)
        {
            error.WriteLine($"data/levels/{IndexFileName}: missing (not found beside the program or above the working folder)");
            return false;
        }

        // Load registers templates on success, so it gets a store made for this call, and the
        // caller's resources stay as they were. The content goes in first, or every asset lookup
        // would fail.
        var resources = new ResourceStore();
        TrackContent.Register(resources);
        var result = Load(folder, resources);
        foreach (var problem in result.errors)
        {
            error.WriteLine(problem);
        }

        return result.ok;
    }

    /// <summary>Reads and checks every level of <paramref name="folder"/>; registers their templates if all are sound.</summary>
    /// <remarks>The track content (pieces and environments) must be registered in <paramref name="resources"/> first.</remarks>
    public static Result Load(string folder, ResourceStore resources)
    {
        var errors = new List<string>();
        // A bad index yields no names and one error, so the loop below is skipped and the error
        // check after it returns the failure.
        var names = ReadIndex(folder, errors);
        var files = new List<(LevelFile level, Resolved resolved)>();
        foreach (var name in names)
        {
            string path = Path.Combine(folder, name + FileExtension);
            if (!File.Exists(path))
            {
                errors.Add($"{path}: missing (listed in {IndexFileName})");
                // Skips only this level, as the other failures in the loop do, so one run reports
                // the problems of all listed files.
                continue;
            }

            string text;
            try
            {
                text = File.ReadAllText(path);
            }
            catch (IOException e)
            {
                errors.Add($"{path}: cannot be read ({e.Message})");
                continue;
            }

            var level = LevelFileFormat.Read(text, path, out var error);
            if (level is null)
            {
                errors.Add(error!);
                continue;
            }

            // The template is registered under the name inside the file, while the result hands
            // out the names from the index. If they differed, a listed name would have no template
            // under it.
            if (level.name != name)
            {
                errors.Add($"{path}: field \"name\" is \"{level.name}\" but {IndexFileName} lists it as \"{name}\"");
                continue;
            }

            var resolved = Resolve(level, path, resources, errors);
            if (resolved is not null)
            {
                files.Add((level, resolved));
            }
        }

        // Nothing has been registered up to here, so returning now leaves the store without any of
        // these levels.
        if (errors.Count > 0)
        {
            return new Result([], errors, []);
        }

        // With no errors, every name added exactly one entry to files, so environments[i] belongs
        // to names[i]. LevelViewer relies on this when it wraps the level number: with 20 levels,
        // level 21 takes index 0.
        var environments = new string[files.Count];
        for (int i = 0; i < files.Count; i++)
        {
            environments[i] = files[i].level.environment;
        }

        foreach (var (level, resolved) in files)
        {
            var captured = level;
            var parts = resolved;
            // Only a delegate is stored, since building needs an engine. It works from the parsed
            // level and resolved assets, so Build never reads the level file again.
            resources.Register(TrackResources.Level(level.name), new ObjectTemplate(level.name, engine => Build(engine, captured, parts)));
        }

        return new Result(names, errors, environments);
    }

    /// <summary>
    /// Returns the names in file order, or an empty array after adding one error. An empty list is
    /// itself refused, so an empty result always means failure.
    /// </summary>
    private static string[] ReadIndex(string folder, List<string> errors)
    {
        string path = Path.Combine(folder, IndexFileName);
        if (!File.Exists(path))
        {
            errors.Add($"{path}: missing");
            return [];
        }

        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path));
            var root = document.RootElement;
            // The kind is tested before GetInt32, which throws on a non-number. A fraction such as
            // 1.5 passes the kind test, throws FormatException and is reported by the catch below.
            if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number || version.GetInt32() != LevelFile.CurrentVersion)
            {
                errors.Add($"{path}: field \"version\" must be {LevelFile.CurrentVersion}");
                return [];
            }

            if (!root.TryGetProperty("levels", out var list) || list.ValueKind != JsonValueKind.Array || list.GetArrayLength() == 0)
            {
                errors.Add($"{path}: field \"levels\" must be a non-empty list of level names");
                return [];
            }

            var names = new List<string>();
            int i = 0;
            foreach (var item in list.EnumerateArray())
            {
                // The string test comes first because GetString throws on numbers and objects.
                // Names serve as both file name and resource path, so slashes and repeats are
                // refused; the first bad entry ends the whole read.
                if (item.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(item.GetString())
                    || item.GetString()!.IndexOfAny(['/', '\\']) >= 0 || names.Contains(item.GetString()!))
                {
                    errors.Add($"{path}: field \"levels[{i}]\" must be a new level name without slashes");
                    return [];
                }

                names.Add(item.GetString()!);
                i++;
            }

            return names.ToArray();
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or FormatException)
        {
            // Covers malformed JSON, an unreadable file and valid JSON of the wrong form, such as
            // a root that is a list, on which TryGetProperty throws InvalidOperationException.
            errors.Add($"{path}: not a valid level list ({e.Message})");
            return [];
        }
    }

    /// <summary>The assets a level is made of, looked up once at start-up.</summary>
    private sealed record Resolved(
        Texture2D sky, Texture2D ground, Texture2D deccelerator, Material road, Material underside,
        ObjectTemplate finishLine, ObjectTemplate border, ObjectTemplate[] pads, ObjectTemplate[] decoration);

    /// <summary>
    /// Returns null if this level added any error, and otherwise assets that are all present, with
    /// pads and decoration in the same order as in the file.
    /// </summary>
    private static Resolved? Resolve(LevelFile level, string path, ResourceStore resources, List<string> errors)
    {
        // The list already holds earlier levels' problems, so success is judged by growth:
        // starting at 2, the level is sound only if the count is still 2.
        int before = errors.Count;
        T Need<T>(string field, string resourcePath) where T : EngineObject
        {
            var asset = resources.Load<T>(resourcePath);
            if (asset is null)
            {
                errors.Add($"{path}: field \"{field}\" names \"{resourcePath}\", which is not a registered {typeof(T).Name}");
            }

            // May be null despite the signature. The error just added makes Resolve return null,
            // so the gap never reaches Build.
            return asset!;
        }

        var sky = Need<Texture2D>("skyTexture", level.skyTexture);
        var ground = Need<Texture2D>("groundTexture", level.groundTexture);
        var deccelerator = Need<Texture2D>("decceleratorTexture", level.decceleratorTexture);
        var road = Need<Material>("roadMaterial", level.roadMaterial);
        var underside = Need<Material>("undersideMaterial", level.undersideMaterial);
        var finish = Need<ObjectTemplate>("finishLineTemplate", level.finishLineTemplate);
        var border = Need<ObjectTemplate>("borderTemplate", level.borderTemplate);
        var pads = new ObjectTemplate[level.pads.Length];
        for (int i = 0; i < pads.Length; i++)
        {
            pads[i] = Need<ObjectTemplate>($"pads[{i}].template", level.pads[i].template);
        }

        var decoration = new ObjectTemplate[level.decoration.Length];
        for (int i = 0; i < decoration.Length; i++)
        {
            decoration[i] = Need<ObjectTemplate>($"decoration[{i}].template", level.decoration[i].template);
        }

        if (errors.Count == before)
        {
            CheckShape(level, path, errors);
        }

        return errors.Count == before ? new Resolved(sky, ground, deccelerator, road, underside, finish, border, pads, decoration) : null;
    }

    /// <summary>Checks that make a file a playable level beyond each field's own range.</summary>
    private static void CheckShape(LevelFile level, string path, List<string> errors)
    {
        for (int i = 1; i < level.anchors.Length; i++)
        {
            // Anchors are compared with their direct predecessor only, so a path may come back
            // near an older anchor.
            if (Vector2.Distance(level.anchors[i], level.anchors[i - 1]) < 0.01f)
            {
                errors.Add($"{path}: field \"anchors[{i}]\" repeats the anchor before it");
                return;
            }
        }

        var last = level.anchors[^1];
        var first = level.anchors[0];
        // An anchor's Y is world z. For a road from z 0 to 300, a finish at 0 is refused, 301 is
        // accepted and 301.5 is refused. The extra unit fits LevelManager, which puts its line one
        // unit past the end, less the run-out.
        if (level.finishLine.position.Z <= first.Y || level.finishLine.position.Z > last.Y + 1f)
        {
            errors.Add($"{path}: field \"finishLine\" stands at z {level.finishLine.position.Z}, outside the road from z {first.Y} to {last.Y}");
        }
    }

    private static GameObject Build(Engine engine, LevelFile level, Resolved parts)
    {
        // The environment's meshes and pixels may have been let go while it was not in play.
        engine.Resources.Load<Content.Environments.EnvironmentStock>(Content.Environments.EnvironmentPaths.Stock(level.environment))?.Restore();
        var root = TrackPieces.BuildLevelRoot(engine, parts.road, parts.underside, parts.sky, parts.ground, parts.deccelerator);
        root.name = level.name;
        var manager = root.GetComponent<RoadCreatorManager>()!;
        manager.levelLimit = level.levelLimit;

        // The file stores anchors only; control points are worked out from them and the control
        // length, so changing either bends the road away from the placed borders and pads.
        manager.bezierScript.bezierPath = new Platform.Paths.BezierPath(level.anchors, isClosed: false, Platform.Paths.PathSpace.XZ)
        {
            ControlPointMode = Platform.Paths.PathControlMode.Automatic,
            AutoControlLength = level.autoControlLength,
        };
        manager.bezierScript.vertexSpacing = level.vertexSpacing;

        var builder = manager.roadMeshScript;
        builder.roadWidth = level.roadWidth;
        builder.thickness = level.thickness;
        builder.textureTiling = level.textureTiling;

        // The road's holder comes with its collider; the loader's CreateRoad gives both the mesh.
        var holder = new GameObject(engine, TrackTags.MeshHolder) { tag = TrackTags.Road, layer = Content.GameLayers.Road };
        holder.transform.SetParent(builder.transform, false);
        holder.AddComponent<MeshFilter>();
        holder.AddComponent<MeshRenderer>();
        holder.AddComponent<MeshCollider>();

        Place(manager.startPosition, level.startPosition);

        var finish = engine.Instantiate(parts.finishLine, level.finishLine.position, Yaw(level.finishLine.yaw), root.transform);
        manager.finishLineScript = finish.GetComponent<FinishLine>()!;

        // Left pieces go in before right ones in the shared container. LevelManager.ResetLevel
        // depends on that layout for generated levels: with 6 children, child 0 pairs with child
        // 3.
        foreach (var at in level.leftBorders)
        {
            engine.Instantiate(parts.border, at.position, Yaw(at.yaw), manager.sideColliderContainer);
        }

        foreach (var at in level.rightBorders)
        {
            engine.Instantiate(parts.border, at.position, Yaw(at.yaw), manager.sideColliderContainer);
        }

        foreach (var at in level.backBorders)
        {
            engine.Instantiate(parts.border, at.position, Yaw(at.yaw), manager.backColliderContainer);
        }

        for (int i = 0; i < level.pads.Length; i++)
        {
            var pad = level.pads[i];
            // The index ties each pad to its template, and the flag picks the container, which is
            // how the two kinds are told apart afterwards.
            engine.Instantiate(parts.pads[i], pad.at.position, Yaw(pad.at.yaw),
                pad.accelerator ? manager.acceleratorsContainer : manager.decceleratorsContainer);
        }

        for (int i = 0; i < level.decoration.Length; i++)
        {
            var piece = level.decoration[i];
            var go = engine.Instantiate(parts.decoration[i], piece.at.position, Yaw(piece.at.yaw), manager.decoContainer);
            // Height is a factor on the y scale, not a length, and replaces the template's own
            // scale: 1.2 stands a fifth taller than 1.
            go.transform.localScale = new Vector3(1f, piece.height, 1f);
            // As the generator leaves them once placement is over: standing, but not colliding.
            if (go.TryGetComponent<BoxCollider>(out var box))
            {
                box.enabled = false;
            }
        }

        return root;
    }

    private static void Place(Transform t, LevelFile.Placement at)
    {
        t.localPosition = at.position;
        t.localRotation = Yaw(at.yaw);
    }

    /// <summary>
    /// Turns about the vertical axis only, in degrees, so placed pieces stay upright.
    /// </summary>
    internal static Quaternion Yaw(float degrees) => Rotations.Euler(0f, degrees, 0f);
}
