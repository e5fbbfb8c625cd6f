using System.Numerics;

namespace Thumbkart.Platform.Physics;

/// <summary>What a ray or sphere cast hit.</summary>
public struct RaycastHit
{
    /// <summary>The collider hit.</summary>
    public Collider collider;

    /// <summary>The hit point in world space (for a sphere cast: where the sphere first touches the collider).</summary>
    public Vector3 point;

    /// <summary>The surface normal at the hit, pointing back toward the caster.</summary>
    public Vector3 normal;

    /// <summary>Distance travelled along the cast's direction up to the hit.</summary>
    public float distance;

    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;

    public readonly Transform? transform => collider?.transform;
}
