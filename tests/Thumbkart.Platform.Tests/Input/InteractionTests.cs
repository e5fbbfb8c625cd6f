/*
 * Checks the exact frame in which each interaction raises its phases, and the two thresholds an
 * analog control passes. Both tests load a one-action asset into a fresh engine, subscribe before
 * enabling it and step 0.05 s at a time. The first gathers letters per frame and joins them, so
 * the position of a letter tells the time since the press.
 */
using Thumbkart.Platform.Input;

namespace Thumbkart.Platform.Tests.Input;

public sealed class InteractionTests
{
    // One button action on the south button; the script presses it, holds it for some frames of 0.05 s and
    // lets go. Phases are written as s(tarted), p(erformed), c(anceled), frames split by '|'.
    [Theory]
    [InlineData("", 2, "sp||c")]
    [InlineData("Press", 2, "sp||c")]
    [InlineData("Press(behavior=1)", 2, "s||p")]
    [InlineData("Press(behavior=2)", 2, "sp||p")]
    [InlineData("Tap", 2, "s||p")]
    [InlineData("Tap(duration=0.5)", 8, "s||||||||p")]
    [InlineData("Tap(duration=0.1)", 3, "s|||c")] // canceled by the release at 0.15 s
    [InlineData("Hold", 10, "s||||||||p||c")] // performed at 0.4 s
    [InlineData("Hold", 3, "s|||c")]
    [InlineData("Hold(duration=0.1)", 3, "s||p|c")]
    public void ButtonInteractionsRaiseTheirPhasesInOrder(string interaction, int framesHeld, string expected)
    {
        using var engine = new Engine();
        // With two dollar signs a value needs double braces, so the single braces of the JSON stay
        // literal.
        var asset = InputActionAsset.FromJson(engine.Input, $$"""
            { "maps": [ { "name": "M",
              "actions": [ { "name": "A", "type": "Button", "interactions": "{{interaction}}" } ],
              "bindings": [ { "path": "<Gamepad>/buttonSouth", "action": "A" } ] } ] }
            """);
        var action = asset["M"]["A"];
        var frame = new System.Text.StringBuilder();
        action.started += _ => frame.Append('s');
        action.performed += _ => frame.Append('p');
        action.canceled += _ => frame.Append('c');
        asset.Enable();

        var frames = new List<string>();
        void Step()
        {
            // One builder serves all frames; without this, letters from earlier frames would
            // repeat in later ones.
            frame.Clear();
            engine.Step(0.05f);
            frames.Add(frame.ToString());
        }

        engine.Input.gamepad.buttonSouth.Press();
        Step();
        for (int i = 1; i < framesHeld; i++)
        {
            Step();
        }
        engine.Input.gamepad.buttonSouth.Release();
        Step();
        Assert.Equal(expected, string.Join('|', frames));
        Assert.Equal(InputActionPhase.Waiting, action.phase);
    }

    [Fact]
    public void AnalogTriggerPressesAtThePressPointAndReleasesBelowThreeQuartersOfIt()
    {
        using var engine = new Engine();
        var asset = InputActionAsset.FromJson(engine.Input, """
            { "maps": [ { "name": "M",
              "actions": [ { "name": "A", "type": "Button", "interactions": "Press(pressPoint=0.8)" } ],
              "bindings": [ { "path": "<Gamepad>/rightTrigger", "action": "A" } ] } ] }
            """);
        var phases = new List<string>();
        var action = asset["M"]["A"];
        action.performed += _ => phases.Add("p");
        action.canceled += _ => phases.Add("c");
        asset.Enable();

        // The press point is 0.8 and three quarters of it is 0.6. So 0.65 and 0.61 keep the press,
        // 0.59 ends it, and 0.79 is too low to press again although it is far above 0.6.
        foreach (float value in new[] { 0.7f, 0.8f, 0.65f, 0.61f, 0.59f, 0.79f, 0.9f })
        {
            engine.Input.gamepad.rightTrigger.SetValue(value);
            engine.Step(0.05f);
            // Added after the step, so a phase stands in front of the value that caused it. The
            // invariant culture keeps the decimal point on every machine.
            phases.Add(value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.Equal(["0.7", "p", "0.8", "0.65", "0.61", "c", "0.59", "0.79", "p", "0.9"], phases);
    }
}
