using System.Numerics;

namespace Thumbkart.Platform.Rendering;

/// <summary>Where particles of a <see cref="ParticleSystem"/> start and which way they leave.</summary>
public sealed class ParticleShapeModule
{
    /// <summary>When false, particles start at the emitter and leave along its +z.</summary>
    public bool enabled { get; set; } = true;

    public ParticleShapeType shapeType { get; set; } = ParticleShapeType.Cone;

    /// <summary>Spread of a cone from its axis, degrees.</summary>
    public float angle { get; set; } = 25f;

    public float radius { get; set; } = 1f;

    /// <summary>1 fills the whole volume, 0 emits from its surface (the rim of a cone's disc) only.</summary>
    public float radiusThickness { get; set; } = 1f;

    public Vector3 boxSize { get; set; } = Vector3.One;

    /// <summary>Offset of the shape from the emitter, in its local space.</summary>
    public Vector3 position { get; set; }

    /// <summary>Turn of the shape relative to the emitter.</summary>
    public Quaternion rotation { get; set; } = Quaternion.Identity;

    /// <summary>0 keeps the shape's directions, 1 makes them wholly random.</summary>
    public float randomDirectionAmount { get; set; }
}
