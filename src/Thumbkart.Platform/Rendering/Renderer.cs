namespace Thumbkart.Platform.Rendering;

/// <summary>
/// Base of everything that draws into the world: it holds the material slots and is listed in the engine's
/// <see cref="RenderWorld"/> while it is active and enabled.
/// </summary>
/// <remarks>
/// <see cref="sharedMaterials"/> are the assets as given, shared with other renderers. The first read of
/// <see cref="material"/> or <see cref="materials"/> replaces a shared slot with this renderer's own copy, so
/// changing it (for example its main texture) touches no other renderer. Assigning through
/// <see cref="material"/>/<see cref="materials"/> makes the given materials this renderer's own.
/// </remarks>
public abstract class Renderer : Behaviour
{
    private Material?[] slots = [];
    private bool[] ownSlots = [];
    private RenderWorld? world;

    /// <summary>Position of this renderer in its world's list; kept by the world for constant-time removal.</summary>
    internal int worldIndex = -1;

    /// <summary>Order among transparent renderers of one queue: higher draws later (on top).</summary>
    public int sortingOrder { get; set; }

    /// <summary>The world-space box the renderer draws in, used for culling and sorting.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>True while the renderer is listed for drawing (its object active and it enabled).</summary>
    public bool isRegistered => world != null;

    public Material? sharedMaterial
    {
        get => slots.Length > 0 ? slots[0] : null;
        set
        {
            EnsureSlots(1);
            slots[0] = value;
            ownSlots[0] = false;
        }
    }

    /// <summary>A copy of the material slots; assigning copies the array and shares the materials.</summary>
    public Material?[] sharedMaterials
    {
        get => (Material?[])slots.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            slots = (Material?[])value.Clone();
            ownSlots = new bool[slots.Length];
        }
    }

    /// <summary>Read-only view of the slots as they stand, without instancing; for the backend.</summary>
    public ReadOnlySpan<Material?> SharedMaterialSpan => slots;

    public int materialCount => slots.Length;

    /// <summary>This renderer's own copy of the first material, made on first use.</summary>
    public Material? material
    {
        get => slots.Length > 0 ? Own(0) : null;
        set
        {
            EnsureSlots(1);
            slots[0] = value;
            ownSlots[0] = value != null;
        }
    }

    /// <summary>This renderer's own copies of all materials, made on first use.</summary>
    public Material?[] materials
    {
        get
        {
            var result = new Material?[slots.Length];
            for (var i = 0; i < slots.Length; i++)
            {
                result[i] = Own(i);
            }

            return result;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            slots = (Material?[])value.Clone();
            ownSlots = new bool[slots.Length];
            for (var i = 0; i < slots.Length; i++)
            {
                ownSlots[i] = slots[i] != null;
            }
        }
    }

    /// <summary>The material of one slot as shared (no instancing), or null past the end.</summary>
    public Material? GetSharedMaterial(int slot) => (uint)slot < (uint)slots.Length ? slots[slot] : null;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        world = RenderWorld.Of(Engine);
        world.Add(this);
    }

    protected internal override void OnDisable()
    {
        Unregister();
        base.OnDisable();
    }

    protected internal override void OnDestroy()
    {
        Unregister();
        base.OnDestroy();
    }

    private void Unregister()
    {
        world?.Remove(this);
        world = null;
    }

    private Material? Own(int slot)
    {
        var shared = slots[slot];
        if (shared == null || ownSlots[slot])
        {
            return shared;
        }

        var copy = shared.Clone();
        copy.name = shared.name + " (Instance)";
        slots[slot] = copy;
        ownSlots[slot] = true;
        return copy;
    }

    private void EnsureSlots(int count)
    {
        if (slots.Length >= count)
        {
            return;
        }

        Array.Resize(ref slots, count);
        Array.Resize(ref ownSlots, count);
    }
}
