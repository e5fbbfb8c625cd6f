using System.Numerics;
using Thumbkart.Platform;

namespace Thumbkart.Showcase;

/// <summary>Drives its object round a circle, facing the way it goes, optionally bobbing up and down.</summary>
internal sealed class ShowcaseOrbit : Behaviour
{
    public Vector3 center;
    public float radius = 5f;
    public float degreesPerSecond = 45f;
    public float phaseDegrees;
    public float bobHeight;

    protected override void Update() => Place(Time.time);

    /// <summary>Sets the position for game time <paramref name="time"/> (also used to place it before the first frame).</summary>
    public void Place(float time)
    {
        var angle = (phaseDegrees + degreesPerSecond * time) * Mathf.Deg2Rad;
        var offset = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * radius;
        var y = bobHeight != 0f ? MathF.Sin(time * 3f) * bobHeight : 0f;
        transform.position = center + offset + new Vector3(0f, y, 0f);
        // Moving along the circle: the tangent, signed by the direction of travel.
        var tangent = new Vector3(MathF.Cos(angle), 0f, -MathF.Sin(angle)) * MathF.Sign(degreesPerSecond);
        transform.rotation = Rotations.LookRotation(tangent, Vector3.UnitY);
    }
}
