/*
 * Checks the helpers that pose a driver by name, set a layer on a whole hierarchy and map a number
 * from one range to another. The pose cases play on an animator built from the CastPoses table
 * itself, so a row added there gets its state here without further work. Each case that needs
 * objects makes its own engine and disposes it.
 */
using Thumbkart.Karts;
using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Game.Tests.Skins;

public sealed class GeneralFunctionsTests
{
    /// <summary>An animator with a default state and every pose of the cast.</summary>
    private static Animator PoseAnimator(Engine engine)
    {
        // "Drive" is where the animator starts, and it is not a cast pose; still being in it shows
        // that no key matched.
        var controller = new AnimatorController("Poses");
        controller.AddState("Drive", new AnimationClip("Drive"));
        foreach (var (_, state) in GeneralFunctions.CastPoses)
        {
            controller.AddState(state, new AnimationClip(state));
        }

        var animator = new GameObject(engine, "Driver").AddComponent<Animator>();
        animator.controller = controller;
        return animator;
    }

    /// <summary>
    /// Matching ignores case and looks for the key anywhere in the name. "Wuffle_Base" stays in
    /// "Drive" because it lacks the 2 of the key "wuffle2". The two-key rows also fix the table's
    /// order: Pernille before Tobin, and Tobin before Wuffle2.
    /// </summary>
    [Theory]
    [InlineData("Tobin_Base", "Tobin")]
    [InlineData("Tobin_Base(Clone)", "Tobin")]
    [InlineData("TOBIN_BASE", "Tobin")]
    [InlineData("Wuffle2_Base(Clone)", "Wuffle2")]
    [InlineData("Odette_Base", "Odette")]
    // Two keys: both are played in the cast's order, so the later row of the table wins, whatever the name's order.
    [InlineData("Tobin and Pernille", "Tobin")]
    [InlineData("Wuffle2Tobin", "Wuffle2")]
    // No key: the animator is left in its state.
    [InlineData("Driver(Clone)", "Drive")]
    [InlineData("Wuffle_Base", "Drive")]
    public void SetRightPose_plays_the_pose_of_the_keys_in_the_name(string name, string expected)
    {
        using var engine = new Engine();
        var animator = PoseAnimator(engine);
        GeneralFunctions.SetRightPose(animator, name);
        Assert.Equal(expected, animator.currentStateName);
    }

    [Fact]
    public void Every_cast_key_plays_its_own_state()
    {
        using var engine = new Engine();
        var animator = PoseAnimator(engine);
        Assert.Equal(19, GeneralFunctions.CastPoses.Count);
        foreach (var (key, state) in GeneralFunctions.CastPoses)
        {
            // Keys must be lower case, as names are compared in that form. One animator serves the
            // whole loop, so each pose must also replace the one before it.
            Assert.Equal(key, state.ToLowerInvariant());
            GeneralFunctions.SetRightPose(animator, state + "_Base(Clone)");
            Assert.Equal(state, animator.currentStateName);
        }
    }

    [Fact]
    public void SetLayerRecursively_reaches_every_descendant()
    {
        using var engine = new Engine();
        var root = new GameObject(engine, "Root");
        var child = new GameObject(engine, "Child");
        var grandchild = new GameObject(engine, "Grandchild");
        var deep = new GameObject(engine, "Deep");
        var sibling = new GameObject(engine, "Sibling");
        var outside = new GameObject(engine, "Outside");
        child.transform.SetParent(root.transform);
        sibling.transform.SetParent(root.transform);
        grandchild.transform.SetParent(child.transform);
        deep.transform.SetParent(grandchild.transform);
        // An inactive object at the deepest level shows that the walk does not skip what is
        // switched off.
        deep.SetActive(false);

        GeneralFunctions.SetLayerRecursively(root, 5);

        Assert.All(new[] { root, child, grandchild, deep, sibling }, o => Assert.Equal(5, o.layer));
        Assert.Equal(0, outside.layer);
    }

    /// <summary>
    /// The result is from2 + (value - from1) / (to1 - from1) * (to2 - from2), without clamping. In
    /// the last row 20 lies at twice the range 0 to 10, so the target 0 to -1 gives -2.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 10f, 100f, 200f, 150f)]
    [InlineData(-1f, -1f, 1f, 0f, 1f, 0f)]
    [InlineData(20f, 0f, 10f, 0f, -1f, -2f)]
    public void Remap_maps_linearly_between_ranges(float value, float from1, float to1, float from2, float to2, float expected) =>
        Assert.Equal(expected, GeneralFunctions.Remap(value, from1, to1, from2, to2), 4);
}
