/*
 * Checks rigid body motion in small scenes against values worked out by hand: forces, gravity,
 * drag, constraints, contacts, and bodies that are kinematic or come and go. Most tests build a
 * scene, set a body up, step the world and then read the body or its transform. Steps last
 * PhysicsScene.Dt, 0.02 s, on which the expected numbers rest. One test runs the whole frame loop
 * instead, where the nested Driver steers the kart from FixedUpdate.
 */
using System.Numerics;
using Thumbkart.Platform.Physics;

namespace Thumbkart.Platform.Tests.Physics;

public sealed class RigidbodyTests
{
    /// <summary>
    /// The same push of 10 along x is read by its mode: Force gives 10 / 2 × 0.02 = 0.1, Impulse 10
    /// / 2 = 5, and VelocityChange 10 whatever the mass.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 2f, 0.1f)]          // 10 N on 2 kg for one 0.02 s step
    [InlineData(ForceMode.Acceleration, 2f, 0.2f)]   // 10 m/s² whatever the mass
    [InlineData(ForceMode.Acceleration, 50f, 0.2f)]
    [InlineData(ForceMode.Impulse, 2f, 5f)]
    [InlineData(ForceMode.VelocityChange, 50f, 10f)]
    public void Forces_change_velocity_by_their_mode(ForceMode mode, float mass, float expectedSpeed)
    {
        using var scene = new PhysicsScene();
        var rb = scene.Body(Vector3.Zero, Vector3.One);
        rb.mass = mass;

        // Adding a force only queues it; the velocity is read after the step that applies it.
        rb.AddForce(new Vector3(10, 0, 0), mode);
        scene.Steps(1);
        Assert.Equal(expectedSpeed, rb.velocity.X, 1e-4f);

        // Pushes last one step.
        scene.Steps(1);
        Assert.Equal(expectedSpeed, rb.velocity.X, 1e-4f);
    }

    [Fact]
    public void Gravity_drag_and_the_gravity_switch()
    {
        using var scene = new PhysicsScene();
        var falling = scene.Body(new Vector3(0, 100, 0), Vector3.One, "falling", gravity: true);
        var floating = scene.Body(new Vector3(10, 100, 0), Vector3.One, "floating", gravity: false);
        var braked = scene.Body(new Vector3(20, 100, 0), Vector3.One, "braked");
        braked.drag = 5f;
        braked.velocity = new Vector3(10, 0, 0);

        scene.Steps(1);
        // Drag divides the velocity by 1 + drag × dt = 1 + 5 × 0.02, giving about 9.09.
        // Multiplying by 1 - 0.1 would give 9 and fail here.
        Assert.Equal(10f / 1.1f, braked.velocity.X, 1e-3f);

        scene.Steps(9);
        // Speed and height are sampled after ten steps, so the checks below measure only the next
        // 40 and any start-up effect drops out.
        float early = falling.velocity.Y;
        float height = falling.transform.position.Y;
        scene.Steps(40);
        // Forty steps add -9.81 × 0.8 = -7.848 to the speed. In the height check the k-th step
        // carries k shares of g·dt, and 1 + 2 + … + 40 = 40 × 41 / 2 = 820.
        Assert.Equal(-9.81f * 40 * PhysicsScene.Dt, falling.velocity.Y - early, 0.01f);

        // Semi-implicit Euler: each step adds g·dt to the velocity, then moves by the new velocity.
        Assert.Equal((early * 40 * PhysicsScene.Dt) - (9.81f * PhysicsScene.Dt * PhysicsScene.Dt * 40 * 41 / 2), falling.transform.position.Y - height, 1e-3f);
        QueryTests.AssertClose(new Vector3(10, 100, 0), floating.transform.position);
        Assert.Equal(Vector3.Zero, floating.velocity);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Frozen_rotation_and_height_hold_under_contacts(bool frozen)
    {
        using var scene = new PhysicsScene();

        // A wall corner hit off-centre: free, the box spins and is thrown off its line.
        scene.StaticBox(new Vector3(3, 0.6f, 3), new Vector3(2, 1, 2), "corner");
        // The path runs diagonally at the corner's edge at (2, 2). The corner spans heights 0.1 to
        // 1.1 and the kart -0.5 to 0.5, so they touch only above the kart's centre, which is what
        // tips a free box.
        var kart = scene.Body(new Vector3(0, 0, 0), Vector3.One, "kart", gravity: true);
        // The frozen kart keeps gravity, so its height must hold against that too. The free one
        // loses gravity, or it would drop away from the corner.
        if (frozen)
        {
            kart.constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;
        }
        else
        {
            kart.useGravity = false;
        }

        for (int i = 0; i < 100; i++)
        {
            // Contacts take speed away, so it is given back before each step to keep the kart
            // pressing on the corner. Y is passed through unchanged, so a vertical drift would
            // show.
            kart.velocity = new Vector3(4, kart.velocity.Y, 4);
            scene.World.Step(PhysicsScene.Dt);
        }

        float turned = Rotations.Angle(Quaternion.Identity, kart.transform.rotation);
        if (frozen)
        {
            Assert.Equal(0f, turned, 1e-3f);
            Assert.Equal(0f, kart.transform.position.Y, 1e-4f);
            Assert.Equal(0f, kart.angularVelocity.Length(), 1e-4f);
        }
        else
        {
            // This case shows that the contact can turn a box at all; without it, the zeros in the
            // frozen case would prove nothing.
            Assert.True(turned > 5f, $"the free box turned only {turned}°");
        }
    }

    [Fact]
    public void A_body_takes_over_a_pose_that_code_gave_its_transform()
    {
        using var scene = new PhysicsScene();
        var kart = scene.Body(Vector3.Zero, Vector3.One, "kart");
        kart.freezeRotation = true;

        kart.transform.position = new Vector3(10, 0, 0);
        kart.transform.rotation = Rotations.Euler(0, 90, 0);
        // The forward axis already reflects the turn just made, before any step, so the velocity
        // is (5, 0, 0). Ten steps of 0.02 s then cover 1 unit, from x = 10 to 11.
        kart.velocity = kart.transform.forward * 5f;
        scene.Steps(10);

        // Facing +x after the turn, so it drove from x = 10 toward +x.
        QueryTests.AssertClose(new Vector3(11, 0, 0), kart.transform.position);
        // The body's own position must agree with its transform after the step.
        QueryTests.AssertClose(new Vector3(11, 0, 0), kart.position);
        Assert.Equal(90f, kart.transform.eulerAngles.Y, 0.01f);
    }

    [Fact]
    public void A_kart_driven_from_FixedUpdate_turns_drives_and_bumps_into_a_wall_through_the_frame_loop()
    {
        using var scene = new PhysicsScene();
        var journal = new List<string>();
        // Both contact logs write into one list, so the check below also fixes the order in which
        // the two sides are told.
        scene.StaticBox(new Vector3(0, 0, 0), new Vector3(1, 4, 40), "wall").AddComponent<ContactLog>().Journal = journal;
        var kart = scene.Body(new Vector3(-10, 0, 0), Vector3.One, "kart");
        kart.constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;
        kart.gameObject.AddComponent<ContactLog>().Journal = journal;
        var driver = kart.gameObject.AddComponent<Driver>();
        driver.TurnUntil = 45;

        // The run lasts 2 s. The turn takes 0.5 s at 90° per second, and the kart then closes on
        // the wall at 8 × sin 45° ≈ 5.7 units/s, arriving at roughly 1.8 s.
        scene.Engine.RunFrames(60, 1f / 30f);

        // The driver keeps pushing the kart against the wall, yet each side logs the contact once.
        Assert.Equal(new[] { "kart hit wall", "wall hit kart" }, journal);
        Assert.Equal(45f, kart.transform.eulerAngles.Y, 0.01f);
        
        // Turned 45°, the kart touches the wall with a corner half a diagonal ahead of its centre.
        Assert.InRange(kart.transform.position.X, -0.5f - 0.75f, -0.5f - 0.65f);
        // Z is free of the wall, so the kart must have moved on along it.
        Assert.True(kart.transform.position.Z > 5f);
    }

    [Theory]
    [InlineData(CollisionDetectionMode.Discrete, true)]
    [InlineData(CollisionDetectionMode.Continuous, false)]
    public void Continuous_detection_stops_a_fast_body_at_a_thin_wall(CollisionDetectionMode mode, bool passesThrough)
    {
        using var scene = new PhysicsScene();
        scene.StaticBox(new Vector3(0, 0, 10), new Vector3(10, 10, 0.1f), "sheet");
        var shot = scene.Body(Vector3.Zero, new Vector3(0.2f, 0.2f, 0.2f), "shot");
        shot.collisionDetectionMode = mode;
        // At 150 units/s a step covers 3 units, so the positions run 0, 3, 6, 9, 12. The shot, 0.1
        // in half-size, lies before the sheet at 9 and past it at 12, and no discrete step finds
        // the two overlapping.
        shot.velocity = new Vector3(0, 0, 150);

        scene.Steps(10);

        // Unhindered, the shot would be at z = 30 after ten steps, well past the sheet.
        Assert.Equal(passesThrough, shot.transform.position.Z > 10f);
    }

    [Fact]
    public void A_sphere_pushed_by_accelerations_rolls_along_mesh_ground_without_sinking()
    {
        // The sphere kart: pushed forward and down as accelerations, rolling on the road mesh.
        using var scene = new PhysicsScene();
        scene.Ground(Vector3.Zero, half: 200f);
        var go = new GameObject(scene.Engine, "sphere");
        // The centre starts one radius above the ground, so the sphere touches it from the outset
        // and has no drop to recover from.
        go.transform.position = new Vector3(0.3f, 0.5f, 0.2f);
        go.AddComponent<SphereCollider>().radius = 0.5f;
        var sphere = go.AddComponent<Rigidbody>();
        sphere.mass = 40f;
        sphere.drag = 1f;

        for (int i = 0; i < 150; i++)
        {
            // Forces last for one step, so both are added again before each one.
            sphere.AddForce(Vector3.UnitZ * 30f, ForceMode.Acceleration);
            sphere.AddForce(Vector3.UnitY * -10f, ForceMode.Acceleration);
            scene.World.Step(PhysicsScene.Dt);
        }

        Assert.True(go.transform.position.Z > 20f, $"only reached z = {go.transform.position.Z}");
        Assert.InRange(go.transform.position.Y, 0.45f, 0.55f);
        // Rolling toward +z turns a sphere about +x, so the sign proves the direction and the size
        // rules out mere sliding.
        Assert.True(sphere.angularVelocity.X > 1f, "the sphere slid instead of rolling");
        // The ray starts inside the sphere, 0.1 above its centre, so the sphere's own collider
        // must not be reported although all layers are asked for.
        Assert.True(scene.World.Raycast(go.transform.position + new Vector3(0, 0.1f, 0), -Vector3.UnitY, out var ground, 2f, PhysicsWorld.AllLayers));
        Assert.Equal("ground", ground.collider.name);
    }

    [Fact]
    public void Kinematic_bodies_follow_code_only()
    {
        using var scene = new PhysicsScene();
        var lift = scene.Body(new Vector3(0, 5, 0), Vector3.One, "lift", gravity: true);
        lift.isKinematic = true;
        // A kinematic body must ignore this push and its gravity, and stay at height 5 through the
        // 20 steps.
        lift.AddForce(new Vector3(100, 0, 0), ForceMode.VelocityChange);
        scene.Steps(20);
        QueryTests.AssertClose(new Vector3(0, 5, 0), lift.transform.position);

        lift.transform.position = new Vector3(0, 8, 0);
        scene.Steps(1);
        Assert.True(scene.World.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, out var hit));
        // The moved box has its top at 8.5, so a ray from 20 meets it after 11.5: the collider
        // followed the transform.
        Assert.Equal(11.5f, hit.distance, 1e-3f);
    }

    [Fact]
    public void Colliders_join_a_rigid_body_added_later_and_turn_static_when_it_goes()
    {
        using var scene = new PhysicsScene();
        var go = scene.StaticBox(new Vector3(0, 10, 0), Vector3.One, "crate");
        var box = go.GetComponent<BoxCollider>()!;
        Assert.Null(box.attachedRigidbody);

        var rb = go.AddComponent<Rigidbody>();
        // The collider is adopted as soon as the component is added, with no step in between.
        Assert.Same(rb, box.attachedRigidbody);
        scene.Steps(25);
        float fallen = go.transform.position.Y;
        // Half a second of free fall takes the crate down about 1.28, from 10 to 8.72.
        Assert.True(fallen < 9f);
        Assert.True(scene.World.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, out var hit));
        Assert.Equal(20f - fallen - 0.5f, hit.distance, 1e-3f);

        // Only the body component is destroyed. The crate and its collider stay, and must hold
        // their height exactly while further steps run.
        EngineObject.DestroyImmediate(rb);
        scene.Steps(25);
        Assert.Null(box.attachedRigidbody);
        Assert.Equal(fallen, go.transform.position.Y);
        Assert.True(scene.World.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, out hit));
        Assert.Equal(20f - fallen - 0.5f, hit.distance, 1e-3f);
        Assert.Equal(0, scene.World.rigidbodyCount);
    }

    /// <summary>Drives like a kart: turns by code until a heading, then holds velocity along its forward axis.</summary>
    private sealed class Driver : Behaviour
    {
        public float TurnUntil { get; set; }

        protected internal override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody>()!;
            // The comparison works for a heading that grows from 0 toward the target. The 0.01°
            // margin keeps rounding from causing endless tiny turns.
            if (transform.eulerAngles.Y < TurnUntil - 0.01f)
            {
                // The smaller of the two keeps the last turn from overshooting: at 44° with a
                // target of 45°, at most 1° is added.
                transform.Rotate(0, MathF.Min(90f * Time.deltaTime, TurnUntil - transform.eulerAngles.Y), 0);
            }

            // Setting the velocity on each call overrides what a contact took away, so the kart
            // keeps pushing after it hits something.
            rb.velocity = transform.forward * 8f;
        }
    }
}
