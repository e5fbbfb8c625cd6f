using System.Numerics;
using Thumbkart.Platform;

namespace Thumbkart.Content.Skins;

/// <summary>
/// Rolls a kart skin's tyres by the distance the kart travels along its forward axis, and turns the steering
/// wheel with the front wheels. Purely visual: the controllers never read it.
/// </summary>
public sealed class WheelRoller : Behaviour
{
    // A jump longer than this between frames is a teleport (a kart put back on the grid), not a roll.
    private const float TeleportDistance = 4f;

    /// <summary>The spinning parts of the wheels (children of the wheel pivots).</summary>
    public Transform[] tyres = [];

    /// <summary>Rolling radius of each tyre.</summary>
    public float[] radii = [];

    /// <summary>A steered wheel pivot whose yaw the steering wheel follows.</summary>
    public Transform? steeredWheel;

    /// <summary>The steering wheel's rim, turned about its own axis.</summary>
    public Transform? steeringRim;

    /// <summary>Turns of the steering wheel per turn of the front wheels.</summary>
    public float steeringRatio = 3f;

    private float[] angles = [];
    private Vector3 lastPosition;
    private bool placed;
    private Platform.Rendering.RenderWorld? world;

    protected override void OnEnable()
    {
        base.OnEnable();
        placed = false;
    }

    protected override void LateUpdate()
    {
        if (!(world ??= Platform.Rendering.RenderWorld.Of(Engine)).posesShown)
        {
            return;
        }

        if (angles.Length != tyres.Length)
        {
            angles = new float[tyres.Length];
        }

        var position = transform.position;
        if (!placed)
        {
            lastPosition = position;
            placed = true;
        }

        var step = position - lastPosition;
        lastPosition = position;
        var distance = step.LengthSquared() < TeleportDistance * TeleportDistance ? Vector3.Dot(step, transform.forward) : 0f;
        for (var i = 0; i < tyres.Length; i++)
        {
            var r = i < radii.Length && radii[i] > 0f ? radii[i] : 0.25f;
            angles[i] = Mathf.Repeat(angles[i] + distance / r * Mathf.Rad2Deg, 360f);
            tyres[i].localRotation = Rotations.Euler(angles[i], 0f, 0f);
        }

        if (steeredWheel != null && steeringRim != null)
        {
            var yaw = Rotations.ToEuler(steeredWheel.localRotation).Y;
            yaw = Mathf.DeltaAngle(0f, yaw);
            steeringRim.localRotation = Rotations.Euler(0f, 0f, -yaw * steeringRatio);
        }
    }
}
