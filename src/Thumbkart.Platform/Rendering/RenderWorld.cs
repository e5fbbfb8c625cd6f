namespace Thumbkart.Platform.Rendering;

/// <summary>
/// The rendering state of one engine: the cameras, renderers, lights and particle systems that are active,
/// the scene-wide <see cref="settings"/>, the screen size and the graphics flag for inverted culling.
/// The backend reads it each frame; components enlist themselves while active and enabled.
/// </summary>
public sealed class RenderWorld
{
    private readonly List<Camera> cameras = [];
    private readonly List<Camera> camerasByDepth = [];
    private readonly List<Renderer> renderers = [];
    private readonly List<Light> lights = [];
    private readonly List<ParticleSystem> particleSystems = [];
    private bool cameraOrderDirty;
    private long registrations;
    private int particleSeeds;

    public RenderWorld(Engine engine)
    {
        this.engine = engine;
    }

    /// <summary>The world of <paramref name="engine"/>, created on first use.</summary>
    public static RenderWorld Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetService(static e => new RenderWorld(e));
    }

    public Engine engine { get; }

    public RenderSettings settings { get; } = new();

    /// <summary>Size of the window's drawing area in pixels; the desktop host keeps it current.</summary>
    public int screenWidth { get; set; } = 1280;

    public int screenHeight { get; set; } = 720;

    /// <summary>
    /// When true the backend culls front faces instead of back faces. A mirroring camera sets it in its
    /// pre-render hook and clears it after rendering, because a mirrored projection reverses every winding.
    /// </summary>
    public bool invertCulling { get; set; }

    /// <summary>
    /// When false, particle systems keep each particle's lifetime, so their count, play state and stop actions
    /// stay exactly as they would be, but skip moving, sizing and colouring particles nobody will see. A run
    /// without a picture (headless races, benchmarks of the game) turns it off; anything that draws keeps it on.
    /// </summary>
    public bool particleMotion { get; set; } = true;

    /// <summary>
    /// When false, what only poses parts for the picture leaves them alone: animators run their state machines
    /// (time, transitions, parameters) as ever without writing the transforms they animate, and the karts' wheels
    /// do not roll. Like <see cref="particleMotion"/>, for runs without a picture: those parts (drivers' limbs,
    /// tyres) carry nothing the game reads.
    /// </summary>
    public bool posesShown { get; set; } = true;

    /// <summary>Active, enabled renderers (mesh renderers and trails), in no particular order.</summary>
    public IReadOnlyList<Renderer> activeRenderers => renderers;

    /// <summary>Active, enabled directional lights.</summary>
    public IReadOnlyList<Light> activeLights => lights;

    /// <summary>Active, enabled particle systems.</summary>
    public IReadOnlyList<ParticleSystem> activeParticleSystems => particleSystems;

    /// <summary>Number of active, enabled cameras.</summary>
    public int cameraCount => cameras.Count;

    /// <summary>The first active camera tagged "MainCamera" (lowest depth first), or null.</summary>
    public Camera? mainCamera
    {
        get
        {
            var ordered = GetCamerasByDepth();
            for (var i = 0; i < ordered.Count; i++)
            {
                if (ordered[i].CompareTag("MainCamera"))
                {
                    return ordered[i];
                }
            }

            return null;
        }
    }

    /// <summary>The brightest active light, the one a backend with a single light uses.</summary>
    public Light? sun
    {
        get
        {
            Light? best = null;
            foreach (var light in lights)
            {
                if (best == null || light.intensity > best.intensity)
                {
                    best = light;
                }
            }

            return best;
        }
    }

    /// <summary>Active cameras in drawing order: by depth, then by the order in which they were enabled.</summary>
    public IReadOnlyList<Camera> GetCamerasByDepth()
    {
        if (cameraOrderDirty)
        {
            camerasByDepth.Clear();
            camerasByDepth.AddRange(cameras);
            // Insertion sort: stable, allocation-free, and the list is short and nearly sorted.
            for (var i = 1; i < camerasByDepth.Count; i++)
            {
                var c = camerasByDepth[i];
                var j = i - 1;
                while (j >= 0 && Before(c, camerasByDepth[j]))
                {
                    camerasByDepth[j + 1] = camerasByDepth[j];
                    j--;
                }

                camerasByDepth[j + 1] = c;
            }

            cameraOrderDirty = false;
        }

        return camerasByDepth;
    }

    /// <summary>
    /// Renders every camera in depth order: its pre-cull hooks, <see cref="ICameraDrawer.Cull"/>, its pre-render
    /// hooks, <see cref="ICameraDrawer.Draw"/>, its post-render hooks. Cameras disabled by a hook are skipped.
    /// </summary>
    public void RenderCameras(ICameraDrawer drawer)
    {
        ArgumentNullException.ThrowIfNull(drawer);
        var ordered = GetCamerasByDepth();
        // A hook may enable or disable a camera; walk a stable count and re-check each one.
        for (var i = 0; i < ordered.Count; i++)
        {
            var camera = ordered[i];
            if (!camera.isActiveAndEnabled)
            {
                continue;
            }

            camera.InvokePreCull();
            drawer.Cull(camera);
            camera.InvokePreRender();
            drawer.Draw(camera);
            camera.InvokePostRender();
            if (cameraOrderDirty)
            {
                ordered = GetCamerasByDepth();
            }
        }
    }

    internal void CameraOrderChanged() => cameraOrderDirty = true;

    /// <summary>
    /// A seed for the next particle system: the engine's seed mixed with a counter, so a seeded run repeats its
    /// particles without particles ever drawing from the game's own random sequence.
    /// </summary>
    internal uint NextParticleSeed()
    {
        unchecked
        {
            var h = (uint)engine.Random.Seed * 0x9E3779B1u + (uint)++particleSeeds * 0x85EBCA77u;
            h ^= h >> 15;
            h *= 0x2C1B3C6Du;
            h ^= h >> 12;
            return h == 0 ? 1u : h;
        }
    }

    internal void Add(Camera camera)
    {
        if (camera.worldIndex >= 0)
        {
            return;
        }

        camera.worldIndex = cameras.Count;
        camera.registrationOrder = registrations++;
        cameras.Add(camera);
        cameraOrderDirty = true;
    }

    internal void Remove(Camera camera)
    {
        if (SwapRemove(cameras, camera, camera.worldIndex, static (c, i) => c.worldIndex = i))
        {
            camera.worldIndex = -1;
            cameraOrderDirty = true;
        }
    }

    internal void Add(Renderer renderer)
    {
        if (renderer.worldIndex >= 0)
        {
            return;
        }

        renderer.worldIndex = renderers.Count;
        renderers.Add(renderer);
    }

    internal void Remove(Renderer renderer)
    {
        if (SwapRemove(renderers, renderer, renderer.worldIndex, static (r, i) => r.worldIndex = i))
        {
            renderer.worldIndex = -1;
        }
    }

    internal void Add(Light light)
    {
        if (!lights.Contains(light))
        {
            lights.Add(light);
        }
    }

    internal void Remove(Light light) => lights.Remove(light);

    internal void Add(ParticleSystem system)
    {
        if (system.worldIndex >= 0)
        {
            return;
        }

        system.worldIndex = particleSystems.Count;
        particleSystems.Add(system);
    }

    internal void Remove(ParticleSystem system)
    {
        if (SwapRemove(particleSystems, system, system.worldIndex, static (p, i) => p.worldIndex = i))
        {
            system.worldIndex = -1;
        }
    }

    private static bool Before(Camera a, Camera b) =>
        a.depth < b.depth || (a.depth == b.depth && a.registrationOrder < b.registrationOrder);

    private static bool SwapRemove<T>(List<T> list, T item, int index, Action<T, int> setIndex)
        where T : class
    {
        if ((uint)index >= (uint)list.Count || !ReferenceEquals(list[index], item))
        {
            return false;
        }

        var last = list.Count - 1;
        if (index != last)
        {
            var moved = list[last];
            list[index] = moved;
            setIndex(moved, index);
        }

        list.RemoveAt(last);
        return true;
    }
}
