using System.Numerics;
using Thumbkart.Platform;

namespace Thumbkart.Content.Tracks;

/// <summary>Spins a coin's model about the world vertical and bobs it gently.</summary>
public sealed class CoinSpin : Behaviour
{
    public float degreesPerSecond = 180f;
    public float bobHeight = 0.15f;
    public float bobPerSecond = 1.2f;

    private Vector3 rest;
    private float phase;

    protected override void Start()
    {
        rest = transform.localPosition;
        // Neighbouring coins start out of step so a row of them does not move as one.
        phase = transform.position.Z * 0.37f;
    }

    protected override void Update()
    {
        transform.Rotate(Vector3.UnitY, degreesPerSecond * Time.deltaTime, Space.World);
        phase += Time.deltaTime * bobPerSecond * MathF.Tau;
        transform.localPosition = rest + transform.parent!.InverseTransformDirection(new Vector3(0f, MathF.Sin(phase) * bobHeight, 0f));
    }
}
