/*
 * Checks input that is asked for by name or key, without an action set: axes, buttons, key states
 * and whether the pointer is over the user interface. Each test makes its own engine, changes
 * device controls, and runs a step before asking, because queued changes take effect in the
 * engine's input update. Axis values depend on the step length, so the expected numbers follow
 * from Frame.
 */
using System.Numerics;
using Thumbkart.Platform.Input;

namespace Thumbkart.Platform.Tests.Input;

public sealed class NamedInputTests
{
    /// <summary>
    /// At three units per second a key moves its axis by 0.3 in one step.
    /// </summary>
    private const float Frame = 0.1f;

    [Fact]
    public void HorizontalFromKeysRisesAndFallsAtThreeUnitsPerSecond()
    {
        using var engine = new Engine();
        var input = engine.Input;
        var samples = new List<float>();
        // Takes one sample after each step, so the list below reads as one value per frame.
        void Step() { engine.Step(Frame); samples.Add(input.GetAxis("Horizontal")); }

        input.keyboard.Press(Key.D);
        Step();
        Step();
        // The raw value jumps to 1 at once, while the smoothed one is still at 0.6.
        Assert.Equal(1f, input.GetAxisRaw("Horizontal"));
        Step();
        Step(); // reaches 1 and stays there
        input.keyboard.Release(Key.D);
        Step();
        input.keyboard.Press(Key.LeftArrow); // the opposite way snaps through zero
        Step();
        Assert.Equal(-1f, input.GetAxisRaw("Horizontal"));

        // The fourth step would reach 1.2 and is held at 1; the release takes off 0.3. The left
        // arrow then starts from zero and gives -0.3; without the snap it would be 0.4.
        Assert.Equal([0.3f, 0.6f, 0.9f, 1f, 0.7f, -0.3f], samples, new FloatComparer(1e-4f));
    }

    [Fact]
    public void HorizontalTakesTheStickWhenItIsPushedFartherThanTheKeys()
    {
        using var engine = new Engine();
        var input = engine.Input;
        input.gamepad.leftStick.SetValue(new Vector2(-0.925f, 0f));
        engine.Step(Frame);
        // A stick short of full travel already reads as a full -1, and does so in the first frame,
        // where a key would give 0.3.
        Assert.Equal(-1f, input.GetAxis("Horizontal"), 4); // no smoothing on the stick
        Assert.Equal(-1f, input.GetAxisRaw("Horizontal"), 4);
        Assert.Equal(0f, input.GetAxis("Vertical"), 4);

        input.keyboard.Press(Key.D);
        input.gamepad.leftStick.SetValue(new Vector2(0.05f, 0f)); // inside the dead zone
        engine.Step(Frame);
        // This is the first step of the key's rise. The stick's earlier -1 left nothing behind in
        // the smoothed key value.
        Assert.Equal(0.3f, input.GetAxis("Horizontal"), 4);

        var error = Assert.Throws<ArgumentException>(() => input.GetAxis("Steering"));
        Assert.Contains("'Steering'", error.Message);
    }

    [Fact]
    public void KeyDownHoldsForTheFrameTheKeyWentDownOnly()
    {
        using var engine = new Engine();
        var input = engine.Input;
        input.keyboard.Press(Key.Space);
        Assert.False(input.GetKeyDown(Key.Space)); // nothing changes before the frame's input update
        engine.Step(Frame);
        Assert.True(input.GetKeyDown(Key.Space));
        Assert.True(input.GetKey(Key.Space));
        // "Jump" follows the space key, so the named button goes down in the same frame as the
        // key.
        Assert.True(input.GetButtonDown("Jump"));
        engine.Step(Frame);
        Assert.False(input.GetKeyDown(Key.Space));
        Assert.True(input.GetKey(Key.Space));

        // Down and up between two frames: the frame still sees it go down.
        input.keyboard.Release(Key.Space);
        engine.Step(Frame);
        Assert.True(input.GetKeyUp(Key.Space));
        input.keyboard.Press(Key.Space);
        input.keyboard.Release(Key.Space);
        engine.Step(Frame);
        // The two answers differ on purpose: the first tells that the key went down during the
        // frame, the second that it is up at the end of it.
        Assert.True(input.GetKeyDown(Key.Space));
        Assert.False(input.GetKey(Key.Space));
    }

    [Theory]
    [InlineData("Fire1", "ctrl")]
    [InlineData("Fire1", "mouse")]
    [InlineData("Fire1", "south")]
    [InlineData("Jump", "space")]
    [InlineData("Jump", "north")]
    public void NamedButtonsFollowEachOfTheirControls(string button, string control)
    {
        using var engine = new Engine();
        var input = engine.Input;
        ButtonControl c = control switch
        {
            "ctrl" => input.keyboard[Key.LeftCtrl],
            "mouse" => input.mouse.leftButton,
            "south" => input.gamepad.buttonSouth,
            "space" => input.keyboard[Key.Space],
            _ => input.gamepad.buttonNorth,
        };
        c.Press();
        engine.Step(Frame);
        Assert.True(input.GetButton(button));
        Assert.True(input.GetButtonDown(button));
        c.Release();
        engine.Step(Frame);
        Assert.False(input.GetButton(button));
        Assert.True(input.GetButtonUp(button));
        // An unknown name is an error, not a button that is never pressed.
        Assert.Throws<ArgumentException>(() => input.GetButton("Fire2"));
    }

    [Fact]
    public void PointerOverUserInterfaceIsFalseUntilTheToolkitAnswersForThePointer()
    {
        using var engine = new Engine();
        var input = engine.Input;
        // No callback is set yet, and the answer is false instead of an error.
        Assert.False(input.IsPointerOverUserInterface());

        var asked = new List<Vector2>();
        input.pointerOverUserInterface = p =>
        {
            asked.Add(p);
            return p.Y > 600;
        };
        input.touchscreen.Press(new Vector2(10, 700));
        engine.Step(Frame);
        Assert.True(input.IsPointerOverUserInterface());
        input.mouse.Move(new Vector2(30, 40)); // the pointer that moved last is the one asked about
        engine.Step(Frame);
        Assert.False(input.IsPointerOverUserInterface());
        // Exactly two entries: the callback runs when the question is asked, not during a step.
        // The touch is still down at the second question, yet the mouse position is passed on.
        Assert.Equal([new(10, 700), new(30, 40)], asked);
    }

    /// <summary>
    /// Lets Assert.Equal compare lists of floats item by item within a tolerance, since repeated
    /// additions of 0.3 are not exact.
    /// </summary>
    private sealed class FloatComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => Math.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and equal values must share a hash code,
        /// which a constant ensures.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
