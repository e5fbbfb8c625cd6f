/*
 * Turns a level into JSON text and back, with a hand-laid writer on one side and a checking reader
 * on the other. Write appends the fields in a fixed order and checks no value; Read parses the
 * whole text, then a FieldReader looks the fields up by name, so their order in the file does not
 * matter. A problem found on the way is thrown as an exception carrying the finished message,
 * which Read turns into null and an error text. The halves share field names and the order of
 * numbers in a placement, but no state, so a field added or renamed in one must change in the
 * other.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Thumbkart.Tracks;

/// <summary>
/// Reads and writes <see cref="LevelFile"/> as JSON: one field or one piece per line, numbers rounded to the
/// millimetre (and the hundredth of a degree), so the files diff well and the same level always writes the same bytes.
/// </summary>
/// <remarks>Reading checks every field and names the first one that is missing or out of range; it never returns
/// half a level.</remarks>
public static class LevelFileFormat
{
    public static string Write(LevelFile level)
    {
        var s = new StringBuilder();
        // Line ends are written as "\n" rather than taken from the platform, so the bytes do not
        // depend on the system that writes them.
        s.Append("{\n");
        Field(s, "version", level.version.ToString(CultureInfo.InvariantCulture));
        Field(s, "name", Quote(level.name));
        Field(s, "seed", level.seed.ToString(CultureInfo.InvariantCulture));
        Field(s, "environment", Quote(level.environment));
        Field(s, "skyTexture", Quote(level.skyTexture));
        Field(s, "groundTexture", Quote(level.groundTexture));
        Field(s, "decceleratorTexture", Quote(level.decceleratorTexture));
        Field(s, "autoControlLength", Number(level.autoControlLength));
        Field(s, "vertexSpacing", Number(level.vertexSpacing));
        Field(s, "roadWidth", Number(level.roadWidth));
        Field(s, "thickness", Number(level.thickness));
        Field(s, "textureTiling", Number(level.textureTiling));
        Field(s, "roadMaterial", Quote(level.roadMaterial));
        Field(s, "undersideMaterial", Quote(level.undersideMaterial));
        Field(s, "levelLimit", Number(level.levelLimit));
        Field(s, "startPosition", PlacementText(level.startPosition));
        Field(s, "finishLineTemplate", Quote(level.finishLineTemplate));
        Field(s, "finishLine", PlacementText(level.finishLine));
        Field(s, "borderTemplate", Quote(level.borderTemplate));
        List(s, "anchors", level.anchors, a => $"[{Number(a.X)}, {Number(a.Y)}]");
        List(s, "leftBorders", level.leftBorders, PlacementText);
        List(s, "rightBorders", level.rightBorders, PlacementText);
        List(s, "backBorders", level.backBorders, PlacementText);
        List(s, "pads", level.pads, p => $"{{\"template\": {Quote(p.template)}, \"accelerator\": {(p.accelerator ? "true" : "false")}, \"at\": {PlacementText(p.at)}}}");
        // Must stay the final entry: last leaves out the comma that every other entry ends with,
        // and the parser's default settings refuse a comma before the closing brace.
        List(s, "decoration", level.decoration, d => $"{{\"template\": {Quote(d.template)}, \"at\": {PlacementText(d.at)}, \"height\": {Number(d.height)}}}", last: true);
        s.Append("}\n");
        return s.ToString();
    }

    /// <summary>Parses <paramref name="text"/>; on failure <paramref name="error"/> names <paramref name="file"/> and the field.</summary>
    public static LevelFile? Read(string text, string file, out string? error)
    {
        try
        {
            // The elements handed to the reader are views into this document and are valid until
            // it is disposed. The level keeps just strings, numbers and arrays made from them, so
            // it can outlive this block.
            using var document = JsonDocument.Parse(text);
            var reader = new FieldReader(document.RootElement, file);
            var level = reader.Level();
            error = null;
            return level;
        }
        catch (JsonException e)
        {
            error = $"{file}: not valid JSON ({e.Message})";
            return null;
        }
        catch (LevelFileException e)
        {
            // The message already holds the file and field, put there by Fail.
            error = e.Message;
            return null;
        }
    }

    /// <summary>
    /// Appends value as it stands, so it must already be JSON text, from Quote, Number or
    /// PlacementText.
    /// </summary>
    private static void Field(StringBuilder s, string key, string value) => s.Append("  \"").Append(key).Append("\": ").Append(value).Append(",\n");

    /// <summary>
    /// Puts each item on its own line, with the separating comma ahead of every item but the first.
    /// An empty array stays on one line, as in "backBorders": [].
    /// </summary>
    private static void List<T>(StringBuilder s, string key, T[] items, Func<T, string> format, bool last = false)
    {
        s.Append("  \"").Append(key).Append("\": [");
        for (int i = 0; i < items.Length; i++)
        {
            s.Append(i == 0 ? "\n    " : ",\n    ").Append(format(items[i]));
        }

        s.Append(items.Length > 0 ? "\n  ]" : "]").Append(last ? "\n" : ",\n");
    }

    /// <summary>
    /// Four numbers in the order x, y, z, yaw, which Placement in the reader takes back by
    /// position.
    /// </summary>
    private static string PlacementText(LevelFile.Placement p) =>
        $"[{Number(p.position.X)}, {Number(p.position.Y)}, {Number(p.position.Z)}, {Number(p.yaw, 2)}]";

    /// <summary>
    /// Rounds half away from zero, in double: -0.0004 becomes 0 and a yaw of 89.996 with two digits
    /// becomes 90. The format below shows at most three decimals, so asking for more digits needs a
    /// longer format too.
    /// </summary>
    private static string Number(float value, int digits = 3)
    {
        double rounded = Math.Round((double)value, digits, MidpointRounding.AwayFromZero);
        if (rounded == 0d)
        {
            rounded = 0d; // no "-0"
        }

        // The invariant culture keeps the decimal point a point; a comma from the user's culture
        // would break the JSON.
        return rounded.ToString("0.###", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The serializer adds the surrounding quotes and escapes quotes, backslashes and control
    /// characters.
    /// </summary>
    private static string Quote(string text) => JsonSerializer.Serialize(text);

    /// <summary>
    /// Private to this class and caught in Read, so callers see the null result and the error text
    /// instead.
    /// </summary>
    private sealed class LevelFileException(string message) : Exception(message);

    /// <summary>Reads fields one by one, so that an error can say which.</summary>
    private readonly struct FieldReader(JsonElement root, string file)
    {
        public LevelFile Level()
        {
            // Checked before any lookup, because asking a non-object element for a property throws
            // an InvalidOperationException, which Read does not catch.
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw Fail("(root)", "must be an object");
            }

            // Read ahead of the other fields, so a file of another version is reported as such and
            // not as missing some field.
            int version = Int("version");
            if (version != LevelFile.CurrentVersion)
            {
                throw Fail("version", $"is {version}; this game reads version {LevelFile.CurrentVersion}");
            }

            // The initializers run from top to bottom, so with several bad fields the one reported
            // is the first in this order, whatever their order in the file.
            var level = new LevelFile
            {
                version = version,
                name = Text("name"),
                seed = Int("seed"),
                environment = Text("environment"),
                skyTexture = Text("skyTexture"),
                groundTexture = Text("groundTexture"),
                decceleratorTexture = Text("decceleratorTexture"),
                autoControlLength = Float("autoControlLength", 0f, 2f),
                vertexSpacing = Float("vertexSpacing", 0.1f, 20f),
                roadWidth = Float("roadWidth", 2f, 100f),
                thickness = Float("thickness", 0f, 10f),
                textureTiling = Float("textureTiling", 0.001f, 10000f),
                roadMaterial = Text("roadMaterial"),
                undersideMaterial = Text("undersideMaterial"),
                levelLimit = Float("levelLimit", -1e6f, 1e6f),
                startPosition = Placement("startPosition", Get("startPosition")),
                finishLineTemplate = Text("finishLineTemplate"),
                finishLine = Placement("finishLine", Get("finishLine")),
                borderTemplate = Text("borderTemplate"),
            };

            // A path needs at least a start and an end. Each entry is a pair, so a bad second
            // number in the first anchor is reported as anchors[0][1].
            var anchors = Array("anchors", minimum: 2);
            level.anchors = new Vector2[anchors.Length];
            for (int i = 0; i < anchors.Length; i++)
            {
                var numbers = Numbers($"anchors[{i}]", anchors[i], 2);
                level.anchors[i] = new Vector2(numbers[0], numbers[1]);
            }

            level.leftBorders = Placements("leftBorders", minimum: 1);
            level.rightBorders = Placements("rightBorders", minimum: 1);
            // May be empty, but the field itself must be present: [] is accepted, a missing list
            // is not.
            level.backBorders = Placements("backBorders", minimum: 0);

            var pads = Array("pads", minimum: 0);
            level.pads = new LevelFile.PadEntry[pads.Length];
            for (int i = 0; i < pads.Length; i++)
            {
                // The label grows with the depth of the value: a bad third number in the placement
                // of the fourth pad is reported as pads[3].at[2].
                string at = $"pads[{i}]";
                var pad = Object(at, pads[i]);
                level.pads[i] = new LevelFile.PadEntry(Text(at + ".template", pad, "template"), Bool(at + ".accelerator", pad, "accelerator"), Placement(at + ".at", Member(at, pad, "at")));
            }

            var pieces = Array("decoration", minimum: 0);
            level.decoration = new LevelFile.DecorationEntry[pieces.Length];
            for (int i = 0; i < pieces.Length; i++)
            {
                string at = $"decoration[{i}]";
                var piece = Object(at, pieces[i]);
                // The lower limit of the height keeps a piece from being scaled to zero or turned
                // upside down.
                level.decoration[i] = new LevelFile.DecorationEntry(
                    Text(at + ".template", piece, "template"),
                    Placement(at + ".at", Member(at, piece, "at")),
                    Float(at + ".height", Member(at, piece, "height"), 0.01f, 100f));
            }

            return level;
        }

        private JsonElement Get(string field) => Member("(root)", root, field);

        /// <summary>
        /// Finds a required field of an object. The owner is there for the message: a missing "at"
        /// in pads[2] is named pads[2].at, while a field of the root goes by its bare name.
        /// </summary>
        private JsonElement Member(string owner, JsonElement element, string field)
        {
            if (!element.TryGetProperty(field, out var value))
            {
                throw Fail(owner == "(root)" ? field : owner + "." + field, "is missing");
            }

            return value;
        }

        private JsonElement Object(string field, JsonElement element) =>
            element.ValueKind == JsonValueKind.Object ? element : throw Fail(field, "must be an object");

        private int Int(string field)
        {
            var e = Get(field);
            // The kind is tested first because TryGetInt32 throws on an element that is not a
            // number. It returns false for 1.5 or 3000000000, which are refused rather than
            // rounded or wrapped.
            return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int value) ? value : throw Fail(field, "must be a whole number");
        }

        private string Text(string field) => Text(field, root, field);

        private string Text(string label, JsonElement owner, string field)
        {
            var e = owner.TryGetProperty(field, out var v) ? v : throw Fail(label, "is missing");
            // Null, numbers and "" all fail here, so every text field of a level that was read has
            // at least one character.
            return e.ValueKind == JsonValueKind.String && e.GetString() is { Length: > 0 } text ? text : throw Fail(label, "must be a non-empty string");
        }

        private bool Bool(string label, JsonElement owner, string field)
        {
            var e = owner.TryGetProperty(field, out var v) ? v : throw Fail(label, "is missing");
            // JSON true and false are separate kinds, so no value has to be fetched; 1 or "true"
            // in quotes is refused.
            return e.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Fail(label, "must be true or false"),
            };
        }

        private float Float(string field, float min, float max) => Float(field, Get(field), min, max);

        private float Float(string label, JsonElement e, float min, float max)
        {
            // The order matters: the kind test guards TryGetDouble, which throws on other kinds,
            // and the finite test refuses a number that overflowed to infinity.
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double value) || !double.IsFinite(value))
            {
                throw Fail(label, "must be a number");
            }

            // Compared as a double, before narrowing, so 1e300 is reported as outside the range
            // instead of turning into an infinite float.
            if (value < min || value > max)
            {
                throw Fail(label, $"is {value.ToString(CultureInfo.InvariantCulture)}, outside {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
            }

            return (float)value;
        }

        /// <summary>
        /// Copies the entries of a required list into an array, so callers can index them and size
        /// their results. The entries still belong to the open document.
        /// </summary>
        private JsonElement[] Array(string field, int minimum)
        {
            var e = Get(field);
            if (e.ValueKind != JsonValueKind.Array)
            {
                throw Fail(field, "must be a list");
            }

            int count = e.GetArrayLength();
            if (count < minimum)
            {
                throw Fail(field, $"has {count} entries; at least {minimum} are needed");
            }

            var items = new JsonElement[count];
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                items[i++] = item;
            }

            return items;
        }

        private LevelFile.Placement[] Placements(string field, int minimum)
        {
            var items = Array(field, minimum);
            var result = new LevelFile.Placement[items.Length];
            for (int i = 0; i < items.Length; i++)
            {
                result[i] = Placement($"{field}[{i}]", items[i]);
            }

            return result;
        }

        /// <summary>
        /// Takes x, y, z and yaw by position: [1.5, 0, 20, 90] is the point (1.5, 0, 20) turned by
        /// 90 degrees.
        /// </summary>
        private LevelFile.Placement Placement(string label, JsonElement e)
        {
            var n = Numbers(label, e, 4);
            return new LevelFile.Placement(new Vector3(n[0], n[1], n[2]), n[3]);
        }

        private float[] Numbers(string label, JsonElement e, int count)
        {
            // The count must match exactly; extra numbers are refused, not ignored.
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count)
            {
                throw Fail(label, $"must be a list of {count} numbers");
            }

            var result = new float[count];
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                // The same wide limit holds for coordinates and yaw, and a yaw is kept as written,
                // not brought into 0 to 360.
                result[i] = Float($"{label}[{i}]", item, -1e6f, 1e6f);
                i++;
            }

            return result;
        }

        /// <summary>
        /// Builds the exception but leaves the throw to the caller, so that it can stand in a
        /// conditional or switch expression. A missing seed gives: field "seed" is missing, after
        /// the file name.
        /// </summary>
        private LevelFileException Fail(string field, string problem) => new($"{file}: field \"{field}\" {problem}");
    }
}
