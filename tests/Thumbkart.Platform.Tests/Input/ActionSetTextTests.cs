/*
 * Checks how the JSON text of an action set becomes maps, actions, bindings and schemes, and how
 * faults in that text or in later lookups are reported. Loading and lookups fail differently:
 * InputActionAsset.FromJson throws FormatException for a faulty text, while asking for a name that
 * does not exist throws ArgumentException or returns null, depending on the call. The fault cases
 * are built by filling two placeholders in one small template, so each row shows little more than
 * the faulty piece and the words expected in the message.
 */
using Thumbkart.Platform.Input;

namespace Thumbkart.Platform.Tests.Input;

public sealed class ActionSetTextTests
{
    [Fact]
    public void DescriptionBuildsMapsActionsBindingsAndSchemesInOrder()
    {
        using var f = new ActionFixture();
        Assert.Equal("TestActions", f.Asset.name);
        var map = Assert.Single(f.Asset.actionMaps);
        Assert.Equal(
            ["Movement", "ClickMouse", "UnclickMouse", "PressButton", "AxisHorizontal", "TriggerLeft", "CancelButton", "Steer"],
            map.actions.Select(a => a.name));
        Assert.Equal(InputActionType.Value, map["Movement"].type);
        Assert.Equal("Tap", map["PressButton"].interactions);

        // UnclickMouse has two bindings, so the group is needed to single one out.
        var unclick = Assert.Single(map.bindings, b => b.action == "UnclickMouse" && b.groups == "Gamepad");
        Assert.Equal(("<Gamepad>/buttonSouth", "Press(behavior=1)"), (unclick.path, unclick.interactions));
        // Index 9 is the "keys" entry, the tenth binding in the text; adding a binding before it
        // breaks this check.
        Assert.True(map.bindings[9].isComposite);
        // The four keys come in binding order. The composite entry contributes no control of its
        // own, and both "left" keys are listed.
        Assert.Equal(
            [f.Input.keyboard[Key.W], f.Input.keyboard[Key.A], f.Input.keyboard[Key.D], f.Input.keyboard[Key.LeftArrow]],
            map["Steer"].controls);

        Assert.Equal(["Mouse&Keybord", "Gamepad"], f.Asset.controlSchemes.Select(s => s.name));
        Assert.Equal(1, f.Asset.FindControlSchemeIndex("Gamepad"));
        Assert.Equal(-1, f.Asset.FindControlSchemeIndex("Touch"));
        Assert.Equal("<Gamepad>", Assert.Single(f.Asset.controlSchemes[1].deviceRequirements).controlPath);

        // Enumerating the asset gives the actions themselves. With a single map that is the same
        // order as the map's own list.
        Assert.Equal(map.actions, f.Asset.ToList());
        Assert.True(f.Asset.Contains(map["Steer"]));
        Assert.Same(map["CancelButton"], f.Asset.FindAction("Player/CancelButton"));
        // A name without a map part is found as well, and case does not matter.
        Assert.Same(map["CancelButton"], f.Asset.FindAction("cancelbutton"));
    }

    [Theory]
    [InlineData("map", "Playr", "'Playr'", "'TestActions'", "'Player'")]
    [InlineData("action", "Jump", "'Jump'", "'Player'", "'ClickMouse'")]
    [InlineData("path", "Player/Jump", "'Jump'", "'Player'", "'Movement'")]
    [InlineData("path", "UI/Submit", "'UI'", "'TestActions'", "'Player'")]
    public void MissingNamesFailLoudlyNamingWhatIsMissingAndWhere(string lookup, string name, string missing, string where, string known)
    {
        using var f = new ActionFixture();
        // The lookups are wrapped in delegates so that they run inside Assert.Throws, which
        // accepts exactly ArgumentException and no derived type.
        Action act = lookup switch
        {
            "map" => () => _ = f.Asset[name],
            "action" => () => _ = f.Map[name],
            _ => () => f.Asset.FindAction(name, throwIfNotFound: true),
        };
        var error = Assert.Throws<ArgumentException>(act);
        Assert.Contains(missing, error.Message);
        Assert.Contains(where, error.Message);
        Assert.Contains(known, error.Message);

        // Without asking for an error, a missing name is simply absent.
        Assert.Null(f.Asset.FindActionMap("Playr"));
        Assert.Null(f.Map.FindAction("Jump"));
    }

    /// <summary>
    /// ACTIONS and BINDINGS are replaced by the texts of a row. Replace is case-sensitive, so the
    /// lower-case JSON keys stay untouched. These must be constants, because attribute arguments
    /// have to be.
    /// </summary>
    private const string Map = """{ "name": "T", "maps": [ { "name": "P", "actions": [ ACTIONS ], "bindings": [ BINDINGS ] } ] }""";
    private const string Click = """{ "name": "Click", "type": "Button" }""";

    [Theory]
    [InlineData("{ not json", "", "", "not valid JSON")]
    [InlineData("""{ "name": "T" }""", "", "", "\"maps\" is missing")]
    [InlineData(Map, """{ "type": "Button" }""", "", "action 0: \"name\" is missing")]
    [InlineData(Map, Click + "," + Click, "", "second action has the name 'Click'")]
    [InlineData(Map, """{ "name": "Click", "type": "Toggle" }""", "", "type 'Toggle'")]
    [InlineData(Map, """{ "name": "Click", "expectedControlType": "Quaternion" }""", "", "'Quaternion'")]
    [InlineData(Map, """{ "name": "Click", "interactions": "SlowTap" }""", "", "unknown interaction 'SlowTap'")]
    [InlineData(Map, """{ "name": "Click", "interactions": "Press(behavior=7)" }""", "", "'behavior=7'")]
    [InlineData(Map, """{ "name": "Click", "interactions": "Press,Tap" }""", "", "more than one interaction")]
    [InlineData(Map, """{ "name": "Click", "processors": "invert" }""", "", "processors")]
    [InlineData(Map, Click, """{ "path": "<Joystick>/trigger", "action": "Click" }""", "no device 'Joystick'")]
    [InlineData(Map, Click, """{ "path": "<Gamepad>/buttonSouht", "action": "Click" }""", "Gamepad has no control 'buttonSouht'")]
    [InlineData(Map, Click, """{ "path": "Gamepad/buttonSouth", "action": "Click" }""", "'<Device>/control'")]
    [InlineData(Map, Click, """{ "path": "<Gamepad>/buttonSouth", "action": "Clik" }""", "binding 0 ('<Gamepad>/buttonSouth' of action 'Clik'): the map has no action 'Clik'")]
    [InlineData(Map, Click, """{ "path": "<Gamepad>/buttonSouth" }""", "no action ''")]
    [InlineData(Map, Click, """{ "path": "<Gamepad>/buttonSouth", "action": "Click", "isComposite": "yes" }""", "true or false")]
    [InlineData(Map, """{ "name": "Click", "interactions": "Tap" }""", """{ "path": "<Gamepad>/buttonSouth", "action": "Click", "interactions": "Press" }""", "give them in one place")]
    [InlineData(Map, Click, """{ "name": "up", "path": "<Keyboard>/w", "action": "Click", "isPartOfComposite": true }""", "must follow its composite")]
    [InlineData(Map, Click, """{ "path": "3DVector", "action": "Click", "isComposite": true }, { "name": "up", "path": "<Keyboard>/w", "isPartOfComposite": true }""", "unknown composite '3DVector'")]
    [InlineData(Map, Click, """{ "path": "2DVector", "action": "Click", "isComposite": true }, { "name": "forward", "path": "<Keyboard>/w", "isPartOfComposite": true }""", "no part 'forward'")]
    [InlineData(Map, Click, """{ "path": "2DVector", "action": "Click", "isComposite": true }""", "has no parts")]
    public void FaultyDescriptionsAreRejectedWithThePlaceOfTheFault(string template, string actions, string bindings, string expected)
    {
        using var engine = new Engine();
        string json = template.Replace("ACTIONS", actions).Replace("BINDINGS", bindings);
        var error = Assert.Throws<FormatException>(() => InputActionAsset.FromJson(engine.Input, json));
        Assert.Contains(expected, error.Message);
        // The first two faults lie outside any map, so a map position can be expected just from
        // texts built on the template.
        if (template == Map)
        {
            Assert.Contains("Input actions 'T', map 0 ('P')", error.Message);
        }
    }

    [Fact]
    public void OptionalPartsMayBeLeftOutAndPathsIgnoreCase()
    {
        using var engine = new Engine();
        var asset = InputActionAsset.FromJson(engine.Input, """
            { "maps": [ { "name": "P",
                "actions": [ { "name": "Any" } ],
                "bindings": [ { "path": "<gamepad>/BUTTONSOUTH", "action": "Any" }, { "path": "<Keyboard>/return", "action": "Any" } ] } ],
              // comments and trailing commas are tolerated
            }
            """);
        // An asset without a name loads, and its maps are still found by theirs.
        var any = asset["P"]["Any"];
        // Value is the type an action gets when the text gives none.
        Assert.Equal(InputActionType.Value, any.type);
        // The path "return" leads to Key.Enter, so a path may use another name than the Key
        // member. The controls keep the order of the bindings.
        Assert.Equal([engine.Input.gamepad.buttonSouth, engine.Input.keyboard[Key.Enter]], any.controls);
        Assert.Empty(asset.controlSchemes);
    }
}
