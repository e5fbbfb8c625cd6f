/*
 * Checks the animator's state machine and the poses it writes, on a small driver figure whose
 * states, triggers and clips are built in code. Driver makes the figure and its controller, Part
 * finds a limb and Roll reads its signed tilt. Tests set parameters or call Play, advance the
 * scene by frames of 1/30 s, then compare state names, triggers and local poses. Because the clips
 * last half a second, or 15 frames, the frame counts decide which state a test sees. The last
 * tests change clips, transitions and parameters after they have been in use.
 */
using System.Numerics;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Platform.Tests.Rendering;

public sealed class AnimatorTests
{
    /// <summary>
    /// The head's height before any clip touches it. Tests compare with it to see that a value has
    /// gone back to rest.
    /// </summary>
    private static readonly Vector3 HeadRest = new(0, 1, 0);

    /// <summary>
    /// A driver: root > Body > Head, and root > Arm. "Drive" leans the body with "Blend"; "Boost" lifts the
    /// head for half a second, then returns; "IdleHead" nods; "Tobin" is a pose that raises the arm.
    /// </summary>
    private static Animator Driver(RenderScene scene, float fade = 0f)
    {
        // Clips address parts by name relative to this root, so the names given here must match
        // those in the clips below.
        var root = scene.Object("Tobin_Base");
        var body = scene.Object("Body");
        body.transform.SetParent(root.transform, false);
        var head = scene.Object("Head");
        head.transform.SetParent(body.transform, false);
        head.transform.localPosition = HeadRest;
        var arm = scene.Object("Arm");
        arm.transform.SetParent(root.transform, false);

        // The three clips sit at -1, 0 and 1 and differ only in the body's roll, so a blend value
        // maps straight to an angle: -0.5 lies halfway between 20° and 0°, at 10°.
        var lean = new BlendTree("Blend")
            .Add(-1f, new AnimationClip("LeanLeft").HoldRotation("Body", new Vector3(0, 0, 20)))
            .Add(0f, new AnimationClip("Straight").HoldRotation("Body", Vector3.Zero))
            .Add(1f, new AnimationClip("LeanRight").HoldRotation("Body", new Vector3(0, 0, -20)));
        // Not looping lets the clip reach its end once, which the exit time below waits for.
        var boost = new AnimationClip("Boost", length: 0.5f, loop: false).HoldPosition("Body/Head", new Vector3(0, 2, 0));
        // Keys are in normalised time, so the 30° peak at 0.5 comes 0.25 s into the half-second
        // clip. The track names just "Head" although the head lies under Body, so a bare name must
        // reach a deeper part.
        var nod = new AnimationClip("Nod", length: 0.5f, loop: false).Rotation("Head", (0f, Vector3.Zero), (0.5f, new Vector3(30, 0, 0)), (1f, Vector3.Zero));
        var pose = new AnimationClip("TobinPose").HoldRotation("Arm", new Vector3(0, 0, 90));

        var controller = new AnimatorController("Driver")
            .AddParameter("Blend", AnimatorParameterType.Float)
            .AddParameter("Boost", AnimatorParameterType.Trigger)
            .AddParameter("IdleHead", AnimatorParameterType.Trigger)
            .AddParameter("Happy", AnimatorParameterType.Bool);
        // Drive is added first and no default is named, yet the tests find the animator in Drive
        // after the first frame: the first state is the initial one.
        var drive = controller.AddBlendTreeState("Drive", lean);
        // The way back has no condition, only an exit time of 1, meaning one full pass of the
        // clip. The same holds for the nod below.
        controller.AddState("Boost", boost).AddTransition("Drive").AtExitTime(1f).WithDuration(fade);
        controller.AddState("IdleHead", nod).AddTransition("Drive").AtExitTime(1f).WithDuration(fade);
        // No transition leads here, so this state is entered only through Play.
        controller.AddState("Tobin", pose);
        // Boost can be taken from any state, while the nod below opens only from Drive. That is
        // why a nod trigger set during a boost has to wait.
        controller.AddAnyStateTransition("Boost").When("Boost").WithDuration(fade);
        drive.AddTransition("IdleHead").When("IdleHead").WithDuration(fade);

        // The animator comes last, so the parts exist when the controller is bound. A later test
        // covers the reverse order.
        var animator = root.AddComponent<Animator>();
        animator.controller = controller;
        return animator;
    }

    /// <summary>
    /// The head hangs under Body, so it takes two lookups; the other parts are direct children of
    /// the root.
    /// </summary>
    private static Transform Part(Animator animator, string name) =>
        name == "Head" ? animator.transform.Find("Body")!.Find("Head")! : animator.transform.Find(name)!;

    /// <summary>
    /// Angle has no sign, so the sign comes from the quaternion's Z: a roll of -20° has Z =
    /// sin(-10°), which is negative. With no roll the sign is 0, and so is the result. It holds for
    /// rotations about z alone.
    /// </summary>
    private static float Roll(Transform t) => Rotations.Angle(Quaternion.Identity, t.localRotation) * MathF.Sign(t.localRotation.Z);

    [Fact]
    public void ATriggerTakesItsTransitionOnceAndAnExitTimeBringsTheStateBack()
    {
        using var scene = new RenderScene();
        var animator = Driver(scene);
        scene.Run(1);
        Assert.Equal("Drive", animator.currentStateName);

        animator.SetTrigger("Boost");
        // With no fade the change of state completes within this frame, and taking the transition
        // uses up the trigger.
        scene.Run(1);
        Assert.Equal("Boost", animator.currentStateName);
        Assert.False(animator.IsTriggerSet("Boost"));
        scene.Run(1);
        Assert.Equal(new Vector3(0, 2, 0), Part(animator, "Head").localPosition);

        // With the frames before, this passes the 15 that the boost lasts, so the exit time has
        // brought Drive back. Drive does not move the head, which therefore drops to its rest
        // height.
        scene.Run(15);
        Assert.Equal("Drive", animator.currentStateName);
        Assert.Equal(HeadRest, Part(animator, "Head").localPosition);
    }

    [Fact]
    public void WithoutPosesTheStatesRunFrameForFrameAsWithThemAndThePartsStayAtRest()
    {
        // A run that draws nothing leaves the parts alone; what the game can see of the state machine must not change.
        var states = new List<(string? state, bool transition, bool trigger)>[2];
        for (int run = 0; run < 2; run++)
        {
            using var scene = new RenderScene();
            // The first run shows poses and the second does not; apart from this switch they get
            // the same inputs on the same frames.
            scene.World.posesShown = run == 0;
            var animator = Driver(scene, fade: 0.1f);
            states[run] = [];
            for (int frame = 0; frame < 40; frame++)
            {
                // The boost starts here and lasts about 15 frames, so the nod trigger set at frame
                // 5 has to wait. The 40 frames, about 1.3 s, leave room for both clips.
                if (frame == 2) animator.SetTrigger("Boost");
                if (frame == 5) animator.SetTrigger("IdleHead");
                // Steps through -1, -2/3, … 1 every seven frames, so the body would visibly lean
                // if poses were written.
                animator.SetFloat("Blend", frame % 7 / 3f - 1f);
                scene.Run(1);
                // The pending nod trigger is recorded too, so both runs must use it up on the same
                // frame.
                states[run].Add((animator.currentStateName, animator.IsInTransition(), animator.IsTriggerSet("IdleHead")));
                if (run == 1)
                {
                    Assert.Equal(HeadRest, Part(animator, "Head").localPosition);
                    Assert.Equal(Quaternion.Identity, Part(animator, "Body").localRotation);
                }
            }
        }

        Assert.Equal(states[0], states[1]);
        // Two equal lists that stayed in Drive would also pass, so both other states must appear.
        Assert.Contains(states[0], s => s.state == "Boost");
        Assert.Contains(states[0], s => s.state == "IdleHead");
    }

    [Fact]
    public void ATriggerWithNoWayOutOfTheCurrentStateWaitsUntilOneOpensOrItIsReset()
    {
        using var scene = new RenderScene();
        var animator = Driver(scene);
        animator.SetTrigger("Boost");
        scene.Run(1);

        // The boost is playing and offers no way to the nod, so the trigger has to stay set.
        animator.SetTrigger("IdleHead");
        scene.Run(3);
        Assert.Equal("Boost", animator.currentStateName);
        Assert.True(animator.IsTriggerSet("IdleHead"));

        // The boost ends during these frames and Drive opens the way, so the waiting trigger takes
        // effect without being set again.
        scene.Run(15);
        Assert.Equal("IdleHead", animator.currentStateName);

        // Twenty frames outlast what is left of the nod, so the animator is back in Drive. The
        // trigger is then set and cleared before a frame can see it.
        scene.Run(20);
        animator.SetTrigger("IdleHead");
        animator.ResetTrigger("IdleHead");
        scene.Run(3);
        Assert.Equal("Drive", animator.currentStateName);
    }

    [Theory]
    [InlineData(-1f, 20f)]
    [InlineData(-0.5f, 10f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, -5f)]
    [InlineData(1f, -20f)]
    [InlineData(3f, -20f)]
    public void BlendMixesTheTwoNearestClipsOfTheTree(float blend, float expectedRoll)
    {
        using var scene = new RenderScene();
        var animator = Driver(scene);

        animator.SetFloat("Blend", blend);
        scene.Run(1);

        // The parameter keeps the value it was given, even 3; only the blend is held to the last
        // clip, at -20°.
        Assert.Equal(blend, animator.GetFloat("Blend"));
        Assert.Equal(expectedRoll, Roll(Part(animator, "Body")), 1);
    }

    [Fact]
    public void ACrossFadeBlendsTheTwoStatesOverItsDuration()
    {
        using var scene = new RenderScene();
        var animator = Driver(scene, fade: 0.2f);
        scene.Run(1);

        animator.SetTrigger("Boost");
        // This frame starts the fade. The asserted height after three more frames shows that it
        // adds no fade time itself.
        scene.Run(1);
        Assert.True(animator.IsInTransition());
        scene.Run(3);
        // 0.1 s into a 0.2 s fade: halfway between the rest height and the boost height.
        Assert.Equal(1.5f, Part(animator, "Head").localPosition.Y, 2);

        // Three more frames complete the 0.2 s. The boost clip still has time to run, so the head
        // stays at its full height of 2.
        scene.Run(3);
        Assert.False(animator.IsInTransition());
        Assert.Equal(2f, Part(animator, "Head").localPosition.Y, 4);
    }

    [Fact]
    public void PlayJumpsToAPoseAndValuesNoStateAnimatesReturnToRest()
    {
        using var scene = new RenderScene();
        var animator = Driver(scene);
        var arm = Part(animator, "Arm");

        // No frame is run here: Play must both change the state and write its pose before it
        // returns.
        animator.Play("Tobin");
        Assert.Equal("Tobin", animator.currentStateName);
        Assert.Equal(90f, Roll(arm), 2);

        // Drive has no track for the arm, so the raised arm must be put back rather than left as
        // the last state posed it.
        animator.Play("Drive");
        Assert.Equal(0f, Roll(arm), 2);
    }

    [Fact]
    public void UnknownNamesLeaveTheAnimatorAsItWasAndWarnOnce()
    {
        using var scene = new RenderScene();
        var animator = Driver(scene);
        animator.Play("Tobin");

        // The unknown name is used twice on purpose: the log must hold a single warning for it,
        // and the state must not change.
        animator.Play("Nobody");
        animator.Play("Nobody");
        animator.SetFloat("Speed", 3f);

        Assert.Equal("Tobin", animator.currentStateName);
        Assert.Single(scene.Engine.Log.Entries, e => e.Text.Contains("'Nobody'"));
        Assert.Single(scene.Engine.Log.Entries, e => e.Text.Contains("'Speed'"));
    }

    [Fact]
    public void RebindReturnsToTheInitialStateParametersAndPose()
    {
        using var scene = new RenderScene();
        var animator = Driver(scene);
        scene.Run(1);
        animator.SetFloat("Blend", 1f);
        animator.SetBool("Happy", true);
        animator.SetTrigger("Boost");
        scene.Run(2);
        // The boost is playing, so this trigger stays pending and gives Rebind something to clear.
        animator.SetTrigger("IdleHead");
        Assert.Equal("Boost", animator.currentStateName);

        // The checks follow without a frame in between, so Rebind itself must restore state,
        // parameters and pose.
        animator.Rebind();

        Assert.Equal("Drive", animator.currentStateName);
        Assert.Equal(0f, animator.GetFloat("Blend"));
        Assert.False(animator.GetBool("Happy"));
        Assert.False(animator.IsTriggerSet("IdleHead"));
        Assert.Equal(HeadRest, Part(animator, "Head").localPosition);
        Assert.Equal(0f, Roll(Part(animator, "Body")), 3);
        Assert.Equal(0f, animator.GetCurrentAnimatorStateInfo().normalizedTime);
    }

    [Fact]
    public void SpeedScalesTimeAndZeroFreezesIt()
    {
        using var scene = new RenderScene();
        var animator = Driver(scene);
        animator.Play("IdleHead");

        animator.speed = 0f;
        scene.Run(10);
        // Ten frames at speed 0 add no time, so the clip is still at its very start when the speed
        // changes.
        Assert.Equal(0f, animator.GetCurrentAnimatorStateInfo().normalizedTime);

        animator.speed = 2f;
        scene.Run(3);
        // Three frames are 0.1 s, doubled to 0.2 s by the speed; of a 0.5 s clip that is 0.4.
        Assert.Equal(0.4f, animator.GetCurrentAnimatorStateInfo().normalizedTime, 3);
    }

    [Fact]
    public void KeyedRotationsFollowTheirKeysOverNormalisedTime()
    {
        using var scene = new RenderScene();
        var animator = Driver(scene);
        // Starting at 0.5 lands on the middle key, and Play writes the pose at once, so the full
        // 30° can be read without a frame.
        animator.Play("IdleHead", normalizedTime: 0.5f);
        Assert.Equal(30f, Rotations.Angle(Quaternion.Identity, Part(animator, "Head").localRotation), 2);

        animator.Play("IdleHead", normalizedTime: 0.25f);
        var quarter = Rotations.Angle(Quaternion.Identity, Part(animator, "Head").localRotation);
        // Halfway between the keys at 0° and 30° a straight line gives 15°; the range leaves room
        // for an eased curve.
        Assert.InRange(quarter, 10f, 20f);
    }

    [Fact]
    public void ReactivatingStartsOverFromTheDefaultState()
    {
        using var scene = new RenderScene();
        var animator = Driver(scene);
        animator.Play("Tobin");

        // Switching the object off drops the state, and switching it on starts in Drive with the
        // arm at rest, before any frame is run.
        animator.gameObject.SetActive(false);
        animator.gameObject.SetActive(true);

        Assert.Equal("Drive", animator.currentStateName);
        Assert.Equal(0f, Roll(Part(animator, "Arm")), 2);

        // With this set, the same off and on keeps the state that Play chose.
        animator.keepAnimatorStateOnDisable = true;
        animator.Play("Tobin");
        animator.gameObject.SetActive(false);
        animator.gameObject.SetActive(true);
        Assert.Equal("Tobin", animator.currentStateName);
    }

    [Fact]
    public void ATemplateMayAssignTheControllerBeforeItAddsTheAnimatedParts()
    {
        using var scene = new RenderScene();
        var controller = new AnimatorController("Waver");
        controller.AddState("Wave", new AnimationClip("Wave").HoldRotation("Hand", new Vector3(0, 0, 45)));
        var template = new ObjectTemplate("Waver", engine =>
        {
            var root = new GameObject(engine, "Waver");
            // The controller is assigned while Hand does not exist yet, so the track can find its
            // part only if binding waits or is done again.
            root.AddComponent<Animator>().controller = controller;
            var hand = new GameObject(engine, "Hand");
            hand.transform.SetParent(root.transform, false);
            return root;
        });

        var waver = scene.Engine.Instantiate(template);
        scene.Run(1);

        Assert.Equal(45f, Roll(waver.transform.Find("Hand")!), 2);
    }

    [Fact]
    public void A_clip_that_gains_a_track_after_binding_plays_it_and_so_does_a_second_controller_sharing_it()
    {
        using var scene = new RenderScene();
        // Both controllers below hold this one clip object, so a change to it concerns two
        // animators that have already bound it.
        var shared = new AnimationClip("Wave").HoldRotation("Arm", new Vector3(0, 0, 10));
        Animator Waver(string name)
        {
            var root = scene.Object(name);
            scene.Object("Arm").transform.SetParent(root.transform, false);
            scene.Object("Hand").transform.SetParent(root.transform, false);
            var controller = new AnimatorController(name);
            controller.AddState("Wave", shared);
            var animator = root.AddComponent<Animator>();
            animator.controller = controller;
            return animator;
        }

        var first = Waver("First");
        var second = Waver("Second");
        scene.Run(1);
        Assert.Equal(10f, Roll(first.transform.Find("Arm")!), 2);

        // Adds a track to the clip in place. Neither controller is touched, so the animators must
        // notice the change through the clip itself.
        shared.HoldRotation("Hand", new Vector3(0, 0, 30));
        scene.Run(1);
        Assert.Equal(30f, Roll(first.transform.Find("Hand")!), 2);
        // The second animator must pick the track up as well, even if the first has already dealt
        // with the change.
        Assert.Equal(30f, Roll(second.transform.Find("Hand")!), 2);
    }

    [Fact]
    public void ConditionsAndParametersAddedAfterTransitionsHaveRunAreHonoured()
    {
        using var scene = new RenderScene();
        var animator = Driver(scene);
        var controller = animator.controller!;

        // A transition on a parameter the controller lacks never fires, until the parameter is added.
        controller.AddState("Wave", new AnimationClip("Wave"));
        controller.AddAnyStateTransition("Wave").When("Wave").WithDuration(0f);
        scene.Run(2);
        Assert.Equal("Drive", animator.currentStateName);
        // Adding the parameter must make the existing transition usable, although it was tested
        // without success in earlier frames.
        controller.AddParameter("Wave", AnimatorParameterType.Trigger);
        animator.SetTrigger("Wave");
        scene.Run(1);
        Assert.Equal("Wave", animator.currentStateName);
        Assert.False(animator.IsTriggerSet("Wave"));

        // A condition added to a transition that has already been tested (no change to the controller) holds it back.
        animator.Play("Drive");
        // Index 0 is the boost transition that Driver added first; the one to Wave comes after it.
        // It now needs both the Boost trigger and Happy.
        controller.AnyStateTransitions[0].When("Happy");
        animator.SetTrigger("Boost");
        scene.Run(2);
        Assert.Equal("Drive", animator.currentStateName);
        // A transition held back by one condition must not use up the trigger that satisfied the
        // other.
        Assert.True(animator.IsTriggerSet("Boost"));
        animator.SetBool("Happy", true);
        scene.Run(1);
        Assert.Equal("Boost", animator.currentStateName);
        Assert.False(animator.IsTriggerSet("Boost"));
        // Taking the transition uses up triggers only; a bool keeps its value until it is set
        // again.
        Assert.True(animator.GetBool("Happy"));
    }
}
