/*
 * Builds the authored kart skins and drivers through a SkinStage and checks what the game relies
 * on: child names, effect settings, catalogue order, animator states and the fit of driver to
 * kart. Parts are looked up by name, so renaming a child in the content breaks these cases. The
 * catalogue is compared with GeneralFunctions.CastPoses, which must be kept in step with it.
 * Animator cases set a parameter or trigger, step frames and then read the state or a part's
 * rotation.
 */
using System.Numerics;
using Thumbkart.Content.Skins;
using Thumbkart.Karts;
using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Game.Tests.Skins;

public sealed class SkinContentTests
{
    /// <summary>
    /// Must cover the whole kart catalogue, whose length of 5 is asserted in
    /// The_kart_skins_differ_in_shape; a sixth skin needs both changed.
    /// </summary>
    public static TheoryData<int> KartIndices => new(Enumerable.Range(0, 5));

    /// <summary>
    /// IDs 0 to 18, one for each of the 19 drivers counted below.
    /// </summary>
    public static TheoryData<int> DriverIds => new(Enumerable.Range(0, 19));

    [Theory]
    [MemberData(nameof(KartIndices))]
    public void Every_kart_skin_builds_with_its_wheels_effects_and_driver_anchor(int index)
    {
        using var stage = new SkinStage();
        var kart = stage.Kart(index);
        Assert.Same(kart.transform.Find("FrontWheelL"), kart.leftWheel);
        Assert.Same(kart.transform.Find("FrontWheelR"), kart.rightWheel);
        // The left wheel lies on the negative X side; swapped wheels would pass the name checks
        // but fail here.
        Assert.True(kart.leftWheel.localPosition.X < 0f && kart.rightWheel.localPosition.X > 0f);
        Assert.NotNull(kart.transform.Find("RearWheelL")?.Find("Tyre"));
        Assert.NotNull(kart.transform.Find("RearWheelR")?.Find("Tyre"));
        // The anchor hangs directly from the kart's root, so a driver parented to it travels with
        // the kart.
        Assert.Same(kart.transform, kart.characterLocalisation.parent);
        Assert.Equal(2, kart.smokes.Length);
        Assert.Equal(2, kart.trails.Length);
        // Emitters are built silent, with both rates at zero, until a drift raises the distance
        // rate. World space leaves the puffs where they were made instead of dragging them along
        // with the kart.
        Assert.All(kart.smokes, s =>
        {
            Assert.Equal(0f, s.emission.rateOverTime);
            Assert.Equal(0f, s.emission.rateOverDistance);
            Assert.Equal(ParticleSimulationSpace.World, s.main.simulationSpace);
            Assert.NotNull(s.rendering.material);
        });
        Assert.All(kart.trails, t => Assert.NotNull(t.sharedMaterial));

        // The wheels stand on the ground and the body is drawn.
        foreach (var wheel in new[] { kart.leftWheel, kart.rightWheel })
        {
            var tyre = wheel.Find("Tyre")!.GetComponent<MeshRenderer>()!;
            // The kart's origin is therefore at ground level: the lowest point of the tyre may be
            // at most 0.02 from height zero.
            Assert.InRange(tyre.bounds.min.Y, -0.02f, 0.02f);
        }

        var body = kart.transform.Find("Body")!.GetComponent<MeshRenderer>()!;
        Assert.True(body.drawnMesh!.vertexCount > 100);
    }

    [Fact]
    public void The_kart_skins_differ_in_shape()
    {
        using var stage = new SkinStage();
        Assert.Equal(5, stage.Skins.allKartSkin.Length);
        var sizes = Enumerable.Range(0, 5)
            .Select(i => stage.Kart(i).transform.Find("Body")!.GetComponent<MeshRenderer>()!.drawnMesh!.bounds.size)
            .ToList();
        // Sizes are rounded to a tenth before comparing, so two bodies that differ by a hair count
        // as the same shape and fail.
        Assert.Equal(5, sizes.Select(s => (MathF.Round(s.X, 1), MathF.Round(s.Y, 1), MathF.Round(s.Z, 1))).Distinct().Count());
    }

    [Fact]
    public void Nineteen_drivers_one_per_cast_member_with_distinct_orders()
    {
        using var stage = new SkinStage();
        var catalogue = stage.Skins.allCharacterSkin;
        Assert.Equal(19, catalogue.Length);
        Assert.Equal("Tobin_Base", catalogue[0].name);
        Assert.Equal(0, catalogue[0].objectOrder);
        // Two drivers with the same order would leave their rank, and with it their IDs,
        // undecided.
        Assert.Equal(19, catalogue.Select(s => s.objectOrder).Distinct().Count());
        foreach (var (key, state) in GeneralFunctions.CastPoses)
        {
            // Each cast row needs exactly one driver, and the template's name must contain the
            // key, or SetRightPose would not find the pose.
            var skin = Assert.Single(catalogue, s => s.name == state + "_Base");
            Assert.Contains(key, skin.objectPrefab.name.ToLowerInvariant());
        }
    }

    [Theory]
    [MemberData(nameof(DriverIds))]
    public void Every_driver_builds_with_its_rig_and_the_animator_the_karts_drive(int id)
    {
        using var stage = new SkinStage();
        var datas = stage.Skins.GetCharacterSkin(id);
        var root = datas.transform;
        var animator = datas.skinAnimator;
        Assert.Same(root.GetComponent<Animator>(), animator);
        foreach (var part in new[] { "Legs", "Body" })
        {
            Assert.NotNull(root.Find(part)?.GetComponent<MeshRenderer>());
        }

        var body = root.Find("Body")!;
        var head = body.Find("Head")!;
        foreach (var part in new[] { "Head", "ArmL", "ArmR" })
        {
            Assert.NotNull(body.Find(part)?.GetComponent<MeshRenderer>());
        }

        Assert.True(animator.HasParameter("Blend"));
        foreach (var trigger in new[] { "IdleHead", "Boost", "slow", "Idle", "CoinBox" })
        {
            Assert.True(animator.HasParameter(trigger), trigger);
        }

        // Single also demands that no second key fits the name; with two, the later row of the
        // table would decide the pose.
        var pose = GeneralFunctions.CastPoses.Single(p => root.name.ToLowerInvariant().Contains(p.Key)).State;
        Assert.True(animator.HasState(pose));

        // Steering leans the driver; straightening brings it back.
        stage.Frames(2);
        var straight = body.localRotation;
        animator.SetFloat("Blend", 1f);
        stage.Frames(2);
        Assert.True(Rotations.Angle(straight, body.localRotation) > 5f);
        GeneralFunctions.SetRightPose(animator, root.name + "(Clone)");
        // The suffix added to the name must not matter, as the key is searched for anywhere in it.
        Assert.Equal(pose, animator.currentStateName);
        // An entry at a level other than Info, such as one logged while building or posing the
        // driver, fails the case.
        Assert.DoesNotContain(stage.Engine.Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void Driver_triggers_lead_to_their_moves_and_back_to_driving()
    {
        using var stage = new SkinStage();
        var animator = stage.Skins.GetCharacterSkin(0).skinAnimator;
        var head = animator.transform.Find("Body")!.Find("Head")!;
        stage.Frames(1);
        Assert.Equal("Drive", animator.currentStateName);

        (string Trigger, string State)[] holds = [("Boost", "Boosted"), ("slow", "Slowed"), ("Idle", "Drive")];
        // The steps build on each other: "slow" is set while boosted, and "Idle" leads from
        // "Slowed" back to "Drive". Thirty frames show that a state holds, and the trigger must be
        // used up so that it cannot fire again later.
        foreach (var (trigger, state) in holds)
        {
            animator.SetTrigger(trigger);
            stage.Frames(30);
            Assert.Equal(state, animator.currentStateName);
            Assert.False(animator.IsTriggerSet(trigger));
        }

        // One-off moves play through, then the driver takes the wheel again.
        (string Trigger, string State)[] gestures = [("CoinBox", "Celebrate"), ("IdleHead", "LookAround")];
        foreach (var (trigger, state) in gestures)
        {
            animator.SetTrigger(trigger);
            stage.Frames(3);
            Assert.Equal(state, animator.currentStateName);
            if (trigger == "IdleHead")
            {
                // The head is sampled 13 frames into the move, while it is turned; by the end of
                // the move it would be too late to see it.
                stage.Frames(10);
                Assert.True(Rotations.Angle(Quaternion.Identity, head.localRotation) > 15f);
            }

            // No trigger is set here: the move must end by itself within these 80 frames.
            stage.Frames(80);
            Assert.Equal("Drive", animator.currentStateName);
        }

        animator.SetTrigger("Boost");
        stage.Frames(10);
        // Rebind alone must leave "Boosted" for the starting state, without an "Idle" trigger.
        animator.Rebind();
        Assert.Equal("Drive", animator.currentStateName);
    }

    [Fact]
    public void A_driver_fitted_into_a_kart_holds_the_steering_wheel()
    {
        using var stage = new SkinStage();
        for (var k = 0; k < stage.Skins.allKartSkin.Length; k++)
        {
            var kart = stage.Kart(k);
            // Karts stand 5 units apart, so they do not overlap as the loop adds them to the same
            // stage.
            kart.transform.position = new Vector3(k * 5f, 0f, 0f);
            var driver = stage.Skins.GetCharacterSkin(k).transform;
            // Passing false keeps the driver's local placement, so it takes its position from the
            // anchor instead of staying where it was built.
            driver.SetParent(kart.characterLocalisation, false);
            stage.Frames(1);
            var wheel = kart.transform.Find("SteeringWheel")!;
            // Both bounds are in world space with the kart unrotated, so max.Z is the front edge
            // and max.Y the top.
            var rim = wheel.Find("Rim")!.GetComponent<MeshRenderer>()!.bounds;
            var hand = driver.Find("Body")!.Find("ArmR")!.GetComponent<MeshRenderer>()!.bounds;
            // The arm ends at the rim: as far forward, and about as high.
            Assert.True(MathF.Abs(hand.max.Z - rim.max.Z) < 0.08f && MathF.Abs(hand.max.Y - rim.max.Y) < 0.12f,
                $"{kart.name}: hand {hand.max}, rim {rim.max}");
        }
    }
}
