using System.Numerics;

namespace Thumbkart.Platform.Rendering;

/// <summary>A directional light (like the sun): it shines along its transform's forward axis.</summary>
public sealed class Light : Behaviour
{
    private RenderWorld? world;

    public Color color { get; set; } = new(1f, 0.96f, 0.88f, 1f);

    public float intensity { get; set; } = 1f;

    /// <summary>The direction light travels, in world space.</summary>
    public Vector3 direction => transform.forward;

    /// <summary>Colour times intensity, alpha kept.</summary>
    public Color effectiveColor => new(color.r * intensity, color.g * intensity, color.b * intensity, color.a);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        world = RenderWorld.Of(Engine);
        world.Add(this);
    }

    protected internal override void OnDisable()
    {
        world?.Remove(this);
        world = null;
        base.OnDisable();
    }

    protected internal override void OnDestroy()
    {
        world?.Remove(this);
        world = null;
        base.OnDestroy();
    }
}
