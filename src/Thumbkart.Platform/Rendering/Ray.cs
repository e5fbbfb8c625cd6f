/*
 * Represents a half-line as an immutable value: the constructor scales the direction to unit
 * length, so the distance given to GetPoint is in the same units as the origin.
 */
using System.Numerics;

namespace Thumbkart.Platform;

/// <summary>A half-line from <see cref="origin"/> along a unit <see cref="direction"/>.</summary>
public readonly struct Ray : IEquatable<Ray>
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        var length = direction.Length();
        // A zero vector cannot be normalised, so it becomes +z; (0, 3, 4) has length 5 and becomes
        // (0, 0.6, 0.8).
        this.direction = length > 0f ? direction / length : Vector3.UnitZ;
    }

    public Vector3 origin { get; }

    public Vector3 direction { get; }

    public Vector3 GetPoint(float distance) => origin + direction * distance;

    public bool Equals(Ray other) => origin == other.origin && direction == other.direction;

    public override bool Equals(object? obj) => obj is Ray other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(origin, direction);

    public static bool operator ==(Ray a, Ray b) => a.Equals(b);

    public static bool operator !=(Ray a, Ray b) => !a.Equals(b);

    public override string ToString() => $"Ray(origin: {origin}, direction: {direction})";
}
