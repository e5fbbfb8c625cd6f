/*
 * Turns JSON text into an InputActionAsset whose bindings are already tied to the controls of one
 * InputSystem. Read parses the text, hands each map to ReadMap and each scheme to ReadScheme, and
 * attaches the finished asset as its last step. Inside a map the actions are read before the
 * bindings, because a binding looks up its action by name and then adds a source to one of that
 * action's triggers. The small helpers at the end check the JSON kinds and supply fallbacks. A
 * text called where is passed down and grows at each level, so that an error can name its place.
 */
using System.Text.Json;

namespace Thumbkart.Platform.Input;

/// <summary>Reads the JSON description of an action set. Every fault is reported as a
/// <see cref="FormatException"/> that names the map, action or binding at fault.</summary>
internal static class InputActionSetReader
{
    /// <summary>
    /// Lets hand-edited text keep comments and trailing commas, which the parser refuses by
    /// default.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>
    /// Binding paths are resolved while reading, so the devices they name must already be known to
    /// the system; a path to an absent device fails the whole read.
    /// </summary>
    public static InputActionAsset Read(InputSystem system, string json)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            throw new FormatException("Input actions text is not valid JSON: " + e.Message, e);
        }
        // The elements are views into the document and stop working once it is disposed, so
        // everything the asset keeps is copied out as strings, flags and lists within this block.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("Input actions text must be a JSON object with \"maps\".");
            }
            // The asset's name is part of the error prefix built below, so a fault in the name
            // itself is reported under a general label.
            string name = String(root, "name", "input actions", "Input actions");
            var asset = new InputActionAsset(system, name);
            string where = $"Input actions '{name}'";
            int mapIndex = 0;
            foreach (var mapElement in Array(root, "maps", where, required: true))
            {
                ReadMap(asset, mapElement, $"{where}, map {mapIndex}");
                mapIndex++;
            }
            int schemeIndex = 0;
            foreach (var schemeElement in Array(root, "controlSchemes", where, required: false))
            {
                asset.Add(ReadScheme(schemeElement, $"{where}, control scheme {schemeIndex}"));
                schemeIndex++;
            }
            // Attaching comes last, so a fault thrown anywhere above leaves no half-built asset
            // listening to the system.
            system.Attach(asset);
            return asset;
        }
    }

    /// <summary>
    /// Adds one map with its actions, bindings and triggers to the asset. The order matters:
    /// bindings need the actions, and the dimensions left open by ReadAction need the finished
    /// triggers.
    /// </summary>
    private static void ReadMap(InputActionAsset asset, JsonElement element, string where)
    {
        RequireObject(element, where);
        string mapName = RequiredString(element, "name", where);
        where = $"{where} ('{mapName}')";
        // The lookup ignores case and also matches ids, so "player" is refused after "Player", and
        // so is a name equal to an earlier map's id.
        if (asset.FindActionMap(mapName) is not null)
        {
            throw new FormatException($"{where}: a second map has the name '{mapName}'.");
        }
        var map = new InputActionMap(asset, mapName, String(element, "id", mapName, where));
        asset.Add(map);

        int actionIndex = 0;
        foreach (var actionElement in Array(element, "actions", where, required: false))
        {
            map.Add(ReadAction(map, actionElement, $"{where}, action {actionIndex}"));
            actionIndex++;
        }

        var bindings = Array(element, "bindings", where, required: false).ToList();
        // The index i is also moved on by the inner loop that consumes a composite's parts, so one
        // pass here may cover several JSON entries.
        for (int i = 0; i < bindings.Count; i++)
        {
            var binding = WithId(ReadBinding(bindings[i], $"{where}, binding {i}"), mapName, i);
            string bindingWhere = $"{where}, binding {i} ('{binding.path}' of action '{binding.action}')";
            // Parts behind a composite are consumed further down, so a part that arrives here is
            // either the first binding or follows a plain one.
            if (binding.isPartOfComposite)
            {
                throw new FormatException($"{bindingWhere}: a composite part must follow its composite.");
            }
            var action = map.FindAction(binding.action)
                ?? throw new FormatException($"{bindingWhere}: the map has no action '{binding.action}'.");
            // Entries go into the map's list in JSON order. A source stores only its index in that
            // list, and the asset's group mask uses the index to find the binding again.
            map.AddBinding(binding);
            action.AddBinding(binding);
            var interaction = ResolveInteraction(action, binding, bindingWhere);
            BindingSource source;
            if (binding.isComposite)
            {
                // Taken before the parts are added, so it points at the composite itself. The
                // parts then follow it without a gap, which the asset's mask check relies on when
                // it walks on from the head.
                int head = map.bindings.Count - 1;
                var parts = new List<(InputBinding binding, string where)>();
                while (i + 1 < bindings.Count)
                {
                    // Reads one entry ahead. With a composite at 0, parts at 1 to 4 and a plain
                    // binding at 5, the loop breaks with i at 4, and the outer loop reads entry 5
                    // again as a binding of its own.
                    var part = WithId(ReadBinding(bindings[i + 1], $"{where}, binding {i + 1}"), mapName, i + 1);
                    if (!part.isPartOfComposite)
                    {
                        break;
                    }
                    i++;
                    // A part may leave out its action and takes over the composite's; if it gives
                    // one, the text must equal the composite's apart from case.
                    if (string.IsNullOrEmpty(part.action))
                    {
                        part = part with { action = binding.action };
                    }
                    string partWhere = $"{where}, binding {i} (part '{part.name}' of composite '{binding.path}')";
                    if (!string.Equals(part.action, binding.action, StringComparison.OrdinalIgnoreCase))
                    {
                        throw new FormatException($"{partWhere}: it names action '{part.action}', its composite '{binding.action}'.");
                    }
                    // The whole composite becomes a single source in a single trigger, so there is
                    // nowhere to apply an interaction to one part.
                    if (part.interactions.Length > 0)
                    {
                        throw new FormatException($"{partWhere}: interactions belong on the composite, not on its parts.");
                    }
                    map.AddBinding(part);
                    action.AddBinding(part);
                    parts.Add((part, partWhere));
                }
                source = BuildComposite(head, binding, parts, bindingWhere, action);
            }
            else
            {
                var control = ResolveControl(asset.system, binding.path, bindingWhere);
                action.AddControl(control);
                source = new ControlSource(map.bindings.Count - 1, control);
            }
            // Bindings of an action whose interactions compare equal share one trigger and become
            // several sources of it; a different interaction gets a trigger of its own.
            var trigger = action.triggerList.Find(t => t.interactionKey == interaction);
            if (trigger is null)
            {
                trigger = new ActionTrigger(action, interaction);
                action.triggerList.Add(trigger);
            }
            // A new trigger gets its first source right here, so no trigger in the list is without
            // one when the loop below reads bindingSources[0].
            trigger.bindingSources.Add(source);
        }

        // Without an expected control type the first binding gives the value its shape.
        foreach (var action in map.actions)
        {
            // Zero is ReadAction's mark for undecided. An action first bound to a 2DVector
            // composite becomes 2, one first bound to a button becomes 1, and one without bindings
            // falls back to 1.
            if (action.dimension == 0)
            {
                action.dimension = action.triggerList.Count > 0 ? action.triggerList[0].bindingSources[0].dimension : 1;
            }
        }
    }

    /// <summary>
    /// Builds an action without adding it to the map; the caller does that, so the duplicate check
    /// here sees just the earlier actions.
    /// </summary>
    private static InputAction ReadAction(InputActionMap map, JsonElement element, string where)
    {
        RequireObject(element, where);
        string actionName = RequiredString(element, "name", where);
        where = $"{where} ('{actionName}')";
        // The asset's FindAction splits its text at the first slash, so a bare "Up/Down" would be
        // looked up as action "Down" in a map "Up".
        if (actionName.Contains('/'))
        {
            throw new FormatException($"{where}: an action name may not contain '/'.");
        }
        if (map.FindAction(actionName) is not null)
        {
            throw new FormatException($"{where}: a second action has the name '{actionName}'.");
        }
        string typeText = String(element, "type", "Value", where);
        // TryParse also accepts numbers written as text, even those that match no member, so
        // IsDefined has to refuse them.
        if (!Enum.TryParse<InputActionType>(typeText, ignoreCase: true, out var type) || !Enum.IsDefined(type))
        {
            throw new FormatException($"{where}: type '{typeText}' is not one of Value, Button, PassThrough.");
        }
        string expected = String(element, "expectedControlType", "", where);
        // The number of components in the action's value: 2 for a vector, 1 for a float, 0 when
        // neither the expected control type nor the action type settles it. An empty expectation
        // on a Button action gives 1.
        int dimension = expected.ToLowerInvariant() switch
        {
            "vector2" or "stick" or "dpad" => 2,
            "button" or "axis" or "key" or "analog" => 1,
            "" => type == InputActionType.Button ? 1 : 0,
            _ => throw new FormatException($"{where}: expected control type '{expected}' is not one of Vector2, Stick, Dpad, Button, Axis, Key, Analog."),
        };
        string interactions = String(element, "interactions", "", where);
        // Parsed here only to check it; ResolveInteraction parses the text again for each binding.
        // This way a fault is reported against the action, even if nothing is bound to it.
        if (Interaction.Parse(interactions, out string error) is null)
        {
            throw new FormatException($"{where}: {error}.");
        }
        RequireNoProcessors(element, where);
        return new InputAction(map, actionName, String(element, "id", map.name + "/" + actionName, where), type, expected, interactions, dimension);
    }

    /// <summary>
    /// Reads one entry, whether plain, composite or part. The path is required for all three; for a
    /// composite it holds the kind and its parameters, such as "2DVector(mode=1)". Other missing
    /// texts become empty strings, not null, so callers can test their Length.
    /// </summary>
    private static InputBinding ReadBinding(JsonElement element, string where)
    {
        RequireObject(element, where);
        RequireNoProcessors(element, where);
        return new InputBinding
        {
            name = String(element, "name", "", where),
            id = String(element, "id", "", where),
            path = RequiredString(element, "path", where),
            interactions = String(element, "interactions", "", where),
            processors = "",
            groups = String(element, "groups", "", where),
            action = String(element, "action", "", where),
            isComposite = Bool(element, "isComposite", where),
            isPartOfComposite = Bool(element, "isPartOfComposite", where),
        };
    }

    // Bindings without an id get one from their place, unique within the asset.
    private static InputBinding WithId(InputBinding binding, string mapName, int index) =>
        binding.id.Length > 0 ? binding : binding with { id = mapName + "/binding" + index };

    /// <summary>
    /// Picks the binding's interactions or else the action's. Having both is refused even if they
    /// are identical, so neither silently overrides the other.
    /// </summary>
    private static Interaction ResolveInteraction(InputAction action, InputBinding binding, string where)
    {
        if (binding.interactions.Length > 0 && action.interactions.Length > 0)
        {
            throw new FormatException(
                $"{where}: both the binding ('{binding.interactions}') and its action ('{action.interactions}') give interactions; give them in one place.");
        }
        string text = binding.interactions.Length > 0 ? binding.interactions : action.interactions;
        return Interaction.Parse(text, out string error) ?? throw new FormatException($"{where}: {error}.");
    }

    /// <summary>
    /// Splits a path at the first '&gt;' and looks up both halves. In "&lt;Gamepad&gt;/dpad/up" the
    /// '&gt;' is at 8, so the layout is characters 1 to 7 and the control name starts at 10:
    /// "dpad/up", with its own slash kept.
    /// </summary>
    private static InputControl ResolveControl(InputSystem system, string path, string where)
    {
        if (!path.StartsWith('<'))
        {
            throw new FormatException($"{where}: a control path has the form '<Device>/control'.");
        }
        int close = path.IndexOf('>');
        // The length test must come before the index, since a path ending in '>' has no next
        // character to look at.
        if (close < 0 || close + 1 >= path.Length || path[close + 1] != '/')
        {
            throw new FormatException($"{where}: a control path has the form '<Device>/control'.");
        }
        string layout = path[1..close];
        string controlName = path[(close + 2)..];
        var device = system.FindDevice(layout)
            ?? throw new FormatException(
                $"{where}: there is no device '{layout}' (devices: {string.Join(", ", system.devices.Select(d => d.layout))}).");
        return device.TryGetChildControl(controlName)
            ?? throw new FormatException(
                $"{where}: {layout} has no control '{controlName}' (controls: {string.Join(", ", device.controlNames)}).");
    }

    /// <summary>
    /// Turns the composite's path and its collected parts into one source. It also lists the parts'
    /// controls on the action, which ReadMap does itself only for plain bindings.
    /// </summary>
    private static CompositeSource BuildComposite(int head, InputBinding composite, List<(InputBinding binding, string where)> parts, string where, InputAction action)
    {
        // "2DVector(mode=1)" splits into "2DVector" and "mode=1)", and trimming the bracket leaves
        // "mode=1". Without a bracket the parameters are empty and the default mode holds.
        var nameAndParameters = composite.path.Split('(', 2);
        string kind = nameAndParameters[0].Trim();
        string parameters = nameAndParameters.Length > 1 ? nameAndParameters[1].TrimEnd(')').Trim() : "";
        string[] partNames;
        bool isAxis;
        if (kind.Equals("2DVector", StringComparison.OrdinalIgnoreCase) || kind.Equals("Dpad", StringComparison.OrdinalIgnoreCase))
        {
            // The position in this list becomes the part's index in CompositeSource, so the order
            // must match its constants Up 0, Down 1, Left 2 and Right 3.
            partNames = ["up", "down", "left", "right"];
            isAxis = false;
        }
        else if (kind.Equals("1DAxis", StringComparison.OrdinalIgnoreCase) || kind.Equals("Axis", StringComparison.OrdinalIgnoreCase))
        {
            // Same rule as above: Negative is 0 and Positive is 1.
            partNames = ["negative", "positive"];
            isAxis = true;
        }
        else
        {
            throw new FormatException($"{where}: unknown composite '{kind}' (known: 2DVector, 1DAxis).");
        }
        bool normalize = !isAxis;
        if (parameters.Length > 0)
        {
            // mode=0 normalises diagonals (the default); 1 and 2 keep the raw sum.
            if (isAxis || !(parameters is "mode=0" or "mode=1" or "mode=2"))
            {
                throw new FormatException($"{where}: composite parameters '{parameters}' are not supported (2DVector takes mode=0, 1 or 2).");
            }
            // With up and right fully pressed the raw sum is (1, 1), of length about 1.41; mode=0
            // scales it to about (0.71, 0.71), the other modes leave it.
            normalize = parameters == "mode=0";
        }
        if (parts.Count == 0)
        {
            throw new FormatException($"{where}: the composite has no parts.");
        }
        // One list per part name. Several bindings may fill the same list, and a part that nobody
        // binds keeps an empty one, which reads as 0.
        var controls = new List<InputControl>[partNames.Length];
        for (int i = 0; i < controls.Length; i++)
        {
            controls[i] = new List<InputControl>();
        }
        foreach (var (part, partWhere) in parts)
        {
            // Written with its namespace because the method Array of this class hides the type's
            // short name.
            int index = System.Array.FindIndex(partNames, n => n.Equals(part.name, StringComparison.OrdinalIgnoreCase));
            if (index < 0)
            {
                throw new FormatException($"{partWhere}: {kind} has no part '{part.name}' (parts: {string.Join(", ", partNames)}).");
            }
            var control = ResolveControl(action.system, part.path, partWhere);
            controls[index].Add(control);
            action.AddControl(control);
        }
        return new CompositeSource(head, isAxis, normalize, controls.Select(c => c.ToArray()).ToArray());
    }

    /// <summary>
    /// The device paths are stored as text and not looked up here, so unlike a binding, a scheme
    /// may name a device the system does not have. Without a bindingGroup the scheme's own name
    /// serves as its group.
    /// </summary>
    private static InputControlScheme ReadScheme(JsonElement element, string where)
    {
        RequireObject(element, where);
        string name = RequiredString(element, "name", where);
        where = $"{where} ('{name}')";
        var devices = new List<InputControlScheme.DeviceRequirement>();
        int index = 0;
        foreach (var device in Array(element, "devices", where, required: false))
        {
            string deviceWhere = $"{where}, device {index}";
            RequireObject(device, deviceWhere);
            devices.Add(new InputControlScheme.DeviceRequirement(
                RequiredString(device, "devicePath", deviceWhere),
                Bool(device, "isOptional", deviceWhere),
                Bool(device, "isOR", deviceWhere)));
            index++;
        }
        return new InputControlScheme(name, String(element, "bindingGroup", name, where), devices);
    }

    /// <summary>
    /// Refuses processors instead of skipping them, as ignoring them would quietly give other
    /// values than the text asks for. Missing, null and empty all pass.
    /// </summary>
    private static void RequireNoProcessors(JsonElement element, string where)
    {
        string processors = String(element, "processors", "", where);
        if (processors.Length > 0)
        {
            throw new FormatException($"{where}: processors ('{processors}') are not supported.");
        }
    }

    /// <summary>
    /// Has to run before any property is read, since TryGetProperty throws an
    /// InvalidOperationException on an element that is not an object.
    /// </summary>
    private static void RequireObject(JsonElement element, string where)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"{where}: expected a JSON object.");
        }
    }

    /// <summary>
    /// Gives the items of an array property; null counts as missing. There is no yield here, so the
    /// checks run at the call and not at the first step of the caller's loop. An empty array
    /// satisfies required.
    /// </summary>
    private static IEnumerable<JsonElement> Array(JsonElement element, string property, string where, bool required)
    {
        if (!element.TryGetProperty(property, out var value) || value.ValueKind == JsonValueKind.Null)
        {
            if (required)
            {
                throw new FormatException($"{where}: \"{property}\" is missing.");
            }
            return [];
        }
        if (value.ValueKind != JsonValueKind.Array)
        {
            throw new FormatException($"{where}: \"{property}\" must be an array.");
        }
        return value.EnumerateArray().ToList();
    }

    /// <summary>
    /// The fallback stands in for a missing or null property only. An empty string that is present
    /// comes back as it is, so "type": "" does not become "Value" and ReadAction refuses it.
    /// </summary>
    private static string String(JsonElement element, string property, string fallback, string where)
    {
        if (!element.TryGetProperty(property, out var value) || value.ValueKind == JsonValueKind.Null)
        {
            return fallback;
        }
        if (value.ValueKind != JsonValueKind.String)
        {
            throw new FormatException($"{where}: \"{property}\" must be a string, not {value.GetRawText()}.");
        }
        return value.GetString()!;
    }

    /// <summary>
    /// Uses an empty fallback so that missing, null and empty text all meet in one check; text made
    /// of spaces passes.
    /// </summary>
    private static string RequiredString(JsonElement element, string property, string where)
    {
        string value = String(element, property, "", where);
        if (value.Length == 0)
        {
            throw new FormatException($"{where}: \"{property}\" is missing or empty.");
        }
        return value;
    }

    /// <summary>
    /// Missing and null read as false. Numbers and quoted text such as "true" are refused, not
    /// converted.
    /// </summary>
    private static bool Bool(JsonElement element, string property, string where)
    {
        if (!element.TryGetProperty(property, out var value) || value.ValueKind == JsonValueKind.Null)
        {
            return false;
        }
        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new FormatException($"{where}: \"{property}\" must be true or false."),
        };
    }
}
