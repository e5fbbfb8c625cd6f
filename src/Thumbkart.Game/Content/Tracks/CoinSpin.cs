using System.Numerics;
using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Content.Tracks;

/// <summary>Spins a coin's model about the world vertical and bobs it gently.</summary>
/// <remarks>Only the model moves (the pickup's trigger sits on the coin's root), so when nothing is drawn
/// (<see cref="RenderWorld.posesShown"/> false) the model is left alone.</remarks>
public sealed class CoinSpin : Behaviour
{
    public float degreesPerSecond = 180f;
    public float bobHeight = 0.15f;
    public float bobPerSecond = 1.2f;

    private Vector3 rest;
    private float phase;
    private RenderWorld? world;

    protected override void Start()
    {
        rest = transform.localPosition;
        // Neighbouring coins start out of step so a row of them does not move as one.
        phase = transform.position.Z * 0.37f;
    }

    protected override void Update()
    {
        phase += Time.deltaTime * bobPerSecond * MathF.Tau;
        if (!(world ??= RenderWorld.Of(Engine)).posesShown)
        {
            return;
        }

        // The world vertical in the parent's frame: a turn about it there is a turn about the world vertical,
        // and the bob runs along it, so the turn and the bob are one local write.
        var parent = transform.parent;
        var up = parent is null ? Vector3.UnitY : Vector3.Transform(Vector3.UnitY, Quaternion.Conjugate(parent.rotation));
        transform.SetLocalPositionAndRotation(
            rest + (up * (MathF.Sin(phase) * bobHeight)),
            Rotations.AngleAxis(degreesPerSecond * Time.deltaTime, up) * transform.localRotation);
    }
}
