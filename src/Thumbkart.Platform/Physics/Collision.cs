using System.Numerics;

namespace Thumbkart.Platform.Physics;

/// <summary>
/// What <see cref="Behaviour.OnCollisionEnter"/> receives: the other collider and where the two touched.
/// The world reuses one instance per side for every callback, so keep the values, not the object.
/// </summary>
public sealed class Collision
{
    private ContactPoint contact;

    internal Collision()
    {
    }

    /// <summary>The other collider.</summary>
    public Collider collider { get; private set; } = null!;

    /// <summary>The other collider's object.</summary>
    public GameObject gameObject => collider.gameObject;

    /// <summary>The other collider's transform.</summary>
    public Transform transform => collider.transform;

    /// <summary>The other collider's rigid body, null when it is static.</summary>
    public Rigidbody? rigidbody => collider.attachedRigidbody;

    /// <summary>Velocity of the other body relative to this one when they met.</summary>
    public Vector3 relativeVelocity { get; private set; }

    /// <summary>Number of contact points reported (one: the first point of contact).</summary>
    public int contactCount => 1;

    public ContactPoint GetContact(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNotEqual(index, 0);
        return contact;
    }

    internal void Set(Collider self, Collider other, Vector3 point, Vector3 normal, Vector3 relative)
    {
        collider = other;
        relativeVelocity = relative;
        contact = new ContactPoint(point, normal, self, other);
    }
}
