/*
 * Exercises particle systems by running a small engine scene a fixed number of frames and reading
 * particle counts, state flags and particle data. Most tests take a system from Quiet, turn on the
 * one or two features under test, then call Run on the scene, where 30 frames make one second.
 * Emit, Stop, Clear and deactivation show their effect at once, so some tests check without
 * running a frame. Each test builds its own RenderScene, and expected counts follow from rate,
 * time and lifetime, with ranges where rounding may shift a birth by one.
 */
using System.Numerics;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Platform.Tests.Rendering;

public sealed class ParticleSystemTests
{
    /// <summary>A system that only does what a test turns on: no rate, long lives, no speed.</summary>
    private static ParticleSystem Quiet(RenderScene scene, Vector3 position = default)
    {
        // The long lifetime keeps counts from falling during a short test, and with the shape off
        // and no speed a particle stays at its birth point unless something else moves it.
        var ps = scene.Add<ParticleSystem>("Smoke", position);
        ps.emission.rateOverTime = 0f;
        ps.main.startLifetime = 100f;
        ps.main.startSpeed = 0f;
        ps.shape.enabled = false;
        return ps;
    }

    [Fact]
    public void EmissionOverTimeGivesTheRateTimesTheTimePlayed()
    {
        using var scene = new RenderScene();
        var ps = Quiet(scene);
        ps.emission.rateOverTime = 12f;

        scene.Run(90);

        // 90 frames are 3 seconds, and 3 times 12 is 36. The range allows 35 because summed frame
        // times may land just short of the last whole particle.
        Assert.InRange(ps.particleCount, 35, 36);
        Assert.True(ps.isPlaying);
    }

    [Fact]
    public void ADestroyedSystemsBufferServesTheNextSystemThatGrowsWithNothingLeftOverInIt()
    {
        using var scene = new RenderScene();
        var pool = ParticleBufferPool.Of(scene.Engine);
        var first = Quiet(scene, new Vector3(-50, 0, 0));
        first.main.simulationSpace = ParticleSimulationSpace.World;
        first.Emit(40);
        // Immediate destruction returns the buffer without a frame being run, so the pool can be
        // counted on the next statement.
        EngineObject.DestroyImmediate(first.gameObject);

        // Grown 16, 32, 64: the two smaller ones went back on growing, the largest when it was destroyed.
        Assert.Equal(3, pool.FreeCount);

        var second = Quiet(scene, new Vector3(50, 0, 0));
        second.main.simulationSpace = ParticleSimulationSpace.World;
        second.Emit(20);
        // Growing to 20 takes the 16 and then the 32 from the pool and gives the 16 back: 3 - 2 +
        // 1 = 2 free.
        Assert.Equal(2, pool.FreeCount);
        second.Emit(30);
        Assert.Equal(50, second.particleCount);
        // Reaching 50 swaps the 32 for the 64, so the free count stays at 2 and no new buffer was
        // needed.
        Assert.Equal(2, pool.FreeCount);
        foreach (var p in second.particles)
        {
            // In world space the stored position holds the emitter's own x, so a particle left
            // over from the first system would show -50 here.
            Assert.Equal(50f, p.position.X, 3);
        }
    }

    [Fact]
    public void EmissionOverDistanceFollowsTheEmittersMoveAndNothingElse()
    {
        using var scene = new RenderScene();
        var ps = Quiet(scene);
        ps.main.simulationSpace = ParticleSimulationSpace.World;
        ps.emission.rateOverDistance = 10f;
        scene.Run(5);
        Assert.Equal(0, ps.particleCount);

        for (var i = 0; i < 10; i++)
        {
            // Ten moves of 0.5 cover 5 units, which at 10 particles per unit gives about 50. World
            // space keeps them where they were born, so their x values record the path.
            ps.transform.position += new Vector3(0.5f, 0, 0);
            scene.Run(1);
        }

        Assert.InRange(ps.particleCount, 49, 50);
        // The frame's particles are spread along the path, not heaped on the emitter.
        var xs = ps.particles.ToArray().Select(p => p.position.X).ToArray();
        Assert.True(xs.Min() < 0.2f && xs.Max() > 4.8f, $"from {xs.Min()} to {xs.Max()}");

        ps.emission.rateOverDistance = 0f;
        // With the distance rate at zero, even a 20-unit jump adds nothing.
        ps.transform.position += new Vector3(20, 0, 0);
        scene.Run(1);
        Assert.InRange(ps.particleCount, 49, 50);
    }

    [Fact]
    public void ReactivatingAfterATeleportRestartsWithoutAStreakAndDropsOldParticles()
    {
        using var scene = new RenderScene();
        var ps = Quiet(scene);
        ps.emission.rateOverDistance = 10f;
        ps.transform.position += Vector3.UnitX;
        scene.Run(1);
        Assert.True(ps.particleCount > 0);

        ps.gameObject.SetActive(false);
        // Deactivating clears the particles at once, before another frame runs.
        Assert.Equal(0, ps.particleCount);
        // The jump is from x = 1 to x = 100. If the old position survived reactivation, 99 units
        // at 10 per unit would ask for about 990 particles in the next frame.
        ps.transform.position = new Vector3(100, 0, 0);
        ps.gameObject.SetActive(true);
        scene.Run(1);

        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isPlaying);
    }

    [Fact]
    public void BurstsFireOncePerCycleAndRepeatAsAsked()
    {
        using var scene = new RenderScene();
        var ps = Quiet(scene);
        ps.main.duration = 1f;
        ps.emission.AddBurst(new ParticleBurst(0f, 20));
        // Three rounds of 5 fire at 0.5, 0.6 and 0.7 s into the cycle, which adds 15 and takes the
        // count from 20 to 35 by 0.8 s.
        ps.emission.AddBurst(new ParticleBurst(0.5f, 5, cycleCount: 3, repeatInterval: 0.1f));

        // Checked between the burst times, at 0.033 s, 0.4 s, 0.8 s, 1.2 s and 1.9 s.
        scene.Run(1);
        Assert.Equal(20, ps.particleCount);
        scene.Run(11);
        Assert.Equal(20, ps.particleCount);
        scene.Run(12);
        Assert.Equal(35, ps.particleCount);

        // The next cycle re-arms both bursts.
        scene.Run(12);
        // At 1.2 s only the first burst has fired again, 35 + 20 = 55; the second adds its 15 by
        // 1.9 s. Nothing dies in between, since lifetimes are 100 s.
        Assert.Equal(55, ps.particleCount);
        scene.Run(21);
        Assert.Equal(70, ps.particleCount);
    }

    [Fact]
    public void ANonLoopingSystemEmitsOneCycleThenStopsPlayingWhenItsParticlesAreGone()
    {
        using var scene = new RenderScene();
        var ps = Quiet(scene);
        ps.main.loop = false;
        ps.main.duration = 0.5f;
        ps.main.startLifetime = 0.5f;
        ps.emission.AddBurst(new ParticleBurst(0f, 8));

        scene.Run(1);
        Assert.Equal(8, ps.particleCount);
        Assert.True(ps.isEmitting);

        // Frame 17 ends at about 0.57 s, past both the 0.5 s cycle and the 0.5 s lifetime of
        // particles born in the first frame. Playing ends only when both are over.
        scene.Run(16);
        Assert.False(ps.isEmitting);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        Assert.True(ps.isStopped);

        // Play starts the cycle from its beginning, so the burst at time 0 fires again.
        ps.Play();
        scene.Run(1);
        Assert.Equal(8, ps.particleCount);
    }

    [Theory]
    [InlineData(ParticleStopAction.None)]
    [InlineData(ParticleStopAction.Disable)]
    [InlineData(ParticleStopAction.Destroy)]
    public void AOneShotEffectTakesItsStopActionWhenItsLastParticleIsGone(ParticleStopAction action)
    {
        using var scene = new RenderScene();
        var ps = Quiet(scene);
        ps.main.loop = false;
        ps.main.duration = 0.2f;
        ps.main.startLifetime = 0.5f;
        ps.main.stopAction = action;
        ps.emission.AddBurst(new ParticleBurst(0f, 5));

        // At 0.33 s the 0.2 s cycle is over but the particles still have life left, so no stop
        // action may have been taken yet.
        scene.Run(10);
        Assert.True(ps.gameObject.activeSelf && !ps.gameObject.IsDestroyed);

        scene.Run(10);
        // By 0.67 s the last particle is gone. Disable turns the object off without destroying it,
        // while Destroy marks it destroyed and leaves activeSelf true, which is why the two flags
        // are checked separately.
        Assert.Equal(action != ParticleStopAction.Disable, ps.gameObject.activeSelf);
        Assert.Equal(action == ParticleStopAction.Destroy, ps.gameObject.IsDestroyed);
    }

    [Fact]
    public void ParticlesDieAtTheEndOfTheirLifetime()
    {
        using var scene = new RenderScene();
        var ps = Quiet(scene);
        ps.main.startLifetime = new FloatRange(0.5f, 0.5f);
        ps.Emit(10);

        // 12 frames are 0.4 s of a 0.5 s life, an age of 0.8; four more frames reach 0.53 s and
        // pass the end.
        scene.Run(12);
        Assert.Equal(10, ps.particleCount);
        Assert.All(ps.particles.ToArray(), p => Assert.InRange(p.normalizedAge, 0.75f, 0.85f));

        scene.Run(4);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void StopLetsParticlesLiveOnUnlessAskedToClear()
    {
        using var scene = new RenderScene();
        var ps = Quiet(scene);
        ps.emission.rateOverTime = 30f;
        scene.Run(10);
        var live = ps.particleCount;
        Assert.True(live > 5);

        ps.Stop();
        scene.Run(10);
        Assert.False(ps.isPlaying);
        // Ten more frames at 30 per second would have added about ten particles, so an equal count
        // shows that emission stopped while the old ones lived on.
        Assert.Equal(live, ps.particleCount);
        Assert.True(ps.IsAlive());

        ps.Stop(clear: true);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void ControlCallsReachTheSystemsOnChildObjectsUnlessToldNotTo()
    {
        using var scene = new RenderScene();
        var parent = Quiet(scene);
        var child = Quiet(scene);
        child.transform.SetParent(parent.transform, false);
        child.emission.rateOverTime = 30f;
        scene.Run(5);

        parent.Stop();
        Assert.False(child.isPlaying);
        // The parent has emitted nothing, so it counts as alive here only through the child's
        // remaining particles.
        Assert.True(parent.IsAlive());
        Assert.False(parent.IsAlive(withChildren: false));

        parent.Play(withChildren: false);
        Assert.True(parent.isPlaying);
        Assert.False(child.isPlaying);

        parent.Clear();
        Assert.Equal(0, child.particleCount);
        parent.Play();
        Assert.True(child.isPlaying);
    }

    [Fact]
    public void EmissionStopsAtTheMaximumParticleCount()
    {
        using var scene = new RenderScene();
        var ps = Quiet(scene);
        ps.main.maxParticles = 5;
        ps.emission.rateOverTime = 1000f;

        scene.Run(10);

        // A third of a second at 1000 per second asks for over 300 particles. Lifetimes of 100 s
        // free no slot, so the count stays at the cap.
        Assert.Equal(5, ps.particleCount);
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.World)]
    [InlineData(ParticleSimulationSpace.Local)]
    public void WorldParticlesStayWhereTheyWereBornAndLocalOnesTravelWithTheEmitter(ParticleSimulationSpace space)
    {
        using var scene = new RenderScene();
        var ps = Quiet(scene);
        ps.main.simulationSpace = space;
        ps.Emit(1);

        ps.transform.position = new Vector3(10, 0, 0);
        scene.Run(1);

        // The stored position is relative to the simulation space, so it goes through the system's
        // matrix before the two cases can be compared in world coordinates.
        var world = Vector3.Transform(ps.particles[0].position, ps.simulationToWorldMatrix);
        var expected = space == ParticleSimulationSpace.World ? Vector3.Zero : new Vector3(10, 0, 0);
        Assert.True(Vector3.Distance(expected, world) < 1e-4f, world.ToString());
    }

    [Fact]
    public void GravityDragSizeAndColourOverLifetimeShapeEachParticle()
    {
        using var scene = new RenderScene();
        var ps = Quiet(scene);
        ps.main.simulationSpace = ParticleSimulationSpace.World;
        ps.main.startLifetime = 2f;
        ps.main.startSize = 4f;
        ps.main.gravityModifier = 1f;
        ps.overLifetime.sizeEnabled = true;
        ps.overLifetime.size = AnimationCurve.Linear(1f, 0f);
        ps.overLifetime.colorEnabled = true;
        ps.overLifetime.color = Gradient.Between(Color.white, new Color(1, 0, 0, 0));
        ps.Emit(1);

        // One second is half of the 2 s lifetime, so the linear curves stand at their middle: size
        // 4 × 0.5 = 2, with green and alpha at 0.5.
        scene.Run(30);

        var p = ps.particles[0];
        Assert.Equal(-9.81f, p.velocity.Y, 2);
        // The exact fall is 9.81 / 2, about 4.9. Stepping at 30 frames per second gives roughly
        // 4.74 or 5.07, depending on whether position or velocity is advanced first, and the range
        // admits both.
        Assert.InRange(p.position.Y, -5.2f, -4.7f);
        Assert.Equal(2f, p.size, 1);
        Assert.Equal(0.5f, p.color.g, 1);
        Assert.Equal(0.5f, p.color.a, 1);
    }

    [Theory]
    [InlineData(ParticleShapeType.Cone)]
    [InlineData(ParticleShapeType.Sphere)]
    [InlineData(ParticleShapeType.Hemisphere)]
    [InlineData(ParticleShapeType.Box)]
    public void ShapesStartParticlesInsideTheirVolumeAndSendThemTheRightWay(ParticleShapeType type)
    {
        using var scene = new RenderScene();
        var ps = Quiet(scene);
        ps.shape.enabled = true;
        ps.shape.shapeType = type;
        ps.shape.radius = 2f;
        ps.shape.angle = 30f;
        ps.shape.boxSize = new Vector3(2, 4, 6);
        ps.main.startSpeed = 1f;
        // No frame runs after this, so the loop sees birth positions and starting velocities. The
        // many particles sample the random spread of each shape.
        ps.Emit(300);

        foreach (var p in ps.particles)
        {
            switch (type)
            {
                case ParticleShapeType.Cone:
                    Assert.True(p.position.Z == 0f && new Vector2(p.position.X, p.position.Y).Length() <= 2.0001f);
                    Assert.True(AngleFromZ(p.velocity) <= 30.01f, $"{AngleFromZ(p.velocity)}°");
                    break;
                case ParticleShapeType.Sphere:
                case ParticleShapeType.Hemisphere:
                    Assert.True(p.position.Length() <= 2.0001f);
                    Assert.True(Vector3.Dot(p.position, p.velocity) >= -1e-4f, "outward");
                    if (type == ParticleShapeType.Hemisphere)
                    {
                        Assert.True(p.velocity.Z >= 0f);
                    }

                    break;
                default:
                    // The limits are half of boxSize, since the box is centred on the emitter: (2,
                    // 4, 6) gives 1, 2 and 3.
                    Assert.True(MathF.Abs(p.position.X) <= 1f && MathF.Abs(p.position.Y) <= 2f && MathF.Abs(p.position.Z) <= 3f);
                    Assert.Equal(Vector3.UnitZ, p.velocity);
                    break;
            }
        }
    }

    [Fact]
    public void TheSameSeedGivesTheSameParticles()
    {
        Vector3[] Run()
        {
            using var scene = new RenderScene(seed: 42);
            var ps = scene.Add<ParticleSystem>();
            ps.emission.rateOverTime = 50f;
            scene.Run(20);
            // Positions are copied out before the scene is disposed, and they are compared exactly
            // and in order.
            return ps.particles.ToArray().Select(p => p.position).ToArray();
        }

        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void ParticlesNeverDrawFromTheGamesRandomSequence()
    {
        uint NextGameRandom(bool withParticles)
        {
            using var scene = new RenderScene(seed: 7);
            if (withParticles)
            {
                scene.Add<ParticleSystem>().emission.rateOverTime = 100f;
                scene.Add<ParticleSystem>().Emit(50);
            }

            scene.Run(10);
            // Any draw the particles made from the engine's generator would advance it, and the
            // next value would differ from the run without them.
            return scene.Engine.Random.NextUInt();
        }

        Assert.Equal(NextGameRandom(false), NextGameRandom(true));
    }

    [Fact]
    public void ActiveSystemsAreListedForTheRenderer()
    {
        using var scene = new RenderScene();
        var ps = Quiet(scene);
        Assert.Contains(ps, scene.World.activeParticleSystems);

        ps.enabled = false;
        Assert.DoesNotContain(ps, scene.World.activeParticleSystems);
        ps.enabled = true;
        // Destroy is followed by a frame before the list is checked, unlike the disabling above,
        // which takes effect at once. The system is enabled again first so that the empty list is
        // due to the destruction.
        EngineObject.Destroy(ps.gameObject);
        scene.Run(1);
        Assert.Empty(scene.World.activeParticleSystems);
    }

    [Theory]
    [InlineData(null, 0f, false)]
    [InlineData(ParticleShapeType.Cone, 0f, false)]
    [InlineData(ParticleShapeType.Sphere, 0f, true)]
    [InlineData(ParticleShapeType.Hemisphere, 0.5f, false)]
    [InlineData(ParticleShapeType.Box, 0.3f, true)]
    public void WithoutMotionAOneShotLivesDiesAndTakesItsStopActionFrameForFrameAsWithIt(ParticleShapeType? shapeType, float randomDirection, bool alternativeColour)
    {
        // A run that draws nothing skips the motion and the shape; what the game can see of a system must not change,
        // so the lifetimes must come out of the same draws whatever the shape takes.
        var seen = new List<(int count, bool playing, bool active)>[2];
        // Records whether a particle left the origin, which proves that the switch really turned
        // motion off; equal histories alone would also pass if it did nothing.
        var moved = new bool[2];
        for (int run = 0; run < 2; run++)
        {
            using var scene = new RenderScene();
            scene.World.particleMotion = run == 0;
            var ps = scene.Add<ParticleSystem>("Burst");
            ps.main.loop = false;
            ps.main.duration = 0.3f;
            ps.main.startLifetime = new FloatRange(0.2f, 0.7f);
            ps.main.startSpeed = 4f;
            ps.main.stopAction = ParticleStopAction.Disable;
            if (alternativeColour) ps.main.startColorAlternative = Color.red;
            ps.shape.enabled = shapeType is not null;
            ps.shape.shapeType = shapeType ?? ParticleShapeType.Cone;
            ps.shape.radius = 0f; // born at the emitter whatever the shape, so any other position means it moved
            ps.shape.boxSize = Vector3.Zero;
            ps.shape.randomDirectionAmount = randomDirection;
            ps.emission.rateOverTime = 30f;
            ps.emission.AddBurst(new ParticleBurst(0f, 6));

            seen[run] = [];
            // Emission ends at 0.3 s and the longest life is 0.7 s, so everything is over by about
            // 1 s. 40 frames, 1.33 s, leave room for the stop action.
            for (int frame = 0; frame < 40; frame++)
            {
                scene.Run(1);
                seen[run].Add((ps.particleCount, ps.isPlaying, ps.gameObject.activeSelf));
                if (ps.particleCount > 0 && ps.particles.ToArray().Any(p => p.position.Length() > 1e-5f))
                    moved[run] = true;
            }
        }

        Assert.Equal(seen[0], seen[1]);
        Assert.False(seen[0][^1].active);
        Assert.Equal([true, false], moved);
    }

    /// <summary>
    /// The z part of a unit vector is the cosine of its angle to +z, so (1, 0, 1) gives 45 degrees.
    /// The clamp keeps rounding just above 1 from making Acos return NaN. The vector must not have
    /// zero length.
    /// </summary>
    private static float AngleFromZ(Vector3 v) => MathF.Acos(Math.Clamp(Vector3.Normalize(v).Z, -1f, 1f)) * 180f / MathF.PI;
}
