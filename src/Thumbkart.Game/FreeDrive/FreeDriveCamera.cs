using System.Numerics;
using Thumbkart.Karts;
using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.FreeDrive;

/// <summary>
/// A chase camera for the practice ground: it eases to a point behind and above the target along the target's
/// flat heading and looks a little above it. A running drift boost widens the view, so the push is felt.
/// Runs in LateUpdate, after the kart has moved for the frame; it snaps behind the target on its first frame.
/// </summary>
public sealed class FreeDriveCamera : Behaviour
{
    /// <summary>What the camera chases (the kart body).</summary>
    public Transform? target;

    /// <summary>The kart whose boost widens the view; optional.</summary>
    public KartController2? kart;

    /// <summary>Distance behind the target, along its flat heading.</summary>
    public float distance = 6.5f;

    /// <summary>Height above the target.</summary>
    public float height = 2.6f;

    /// <summary>Height above the target of the point looked at.</summary>
    public float lookHeight = 1f;

    /// <summary>How quickly the camera closes on its place: the share left after a second is e^−sharpness.</summary>
    public float sharpness = 10f;

    /// <summary>Field of view at rest, in degrees.</summary>
    public float fieldOfView = 60f;

    /// <summary>Degrees the view widens by at the start of a full boost.</summary>
    public float boostWidening = 12f;

    private Camera? view;
    private bool placed;

    /// <summary>Where the camera is headed for this frame.</summary>
    public Vector3 DesiredPosition()
    {
        if (!target.IsAlive())
        {
            return transform.position;
        }
        var flat = target!.forward;
        flat.Y = 0f;
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        return target.position - flat * distance + Vector3.UnitY * height;
    }

    /// <summary>Puts the camera at its place behind the target at once.</summary>
    public void Snap()
    {
        if (!target.IsAlive())
        {
            return;
        }
        transform.position = DesiredPosition();
        transform.LookAt(target!.position + Vector3.UnitY * lookHeight);
        placed = true;
    }

    protected override void Awake()
    {
        view = GetComponent<Camera>();
    }

    protected override void LateUpdate()
    {
        if (!target.IsAlive())
        {
            return;
        }
        if (!placed)
        {
            Snap();
        }
        else
        {
            float follow = 1f - MathF.Exp(-sharpness * Time.deltaTime);
            transform.position = Vector3.Lerp(transform.position, DesiredPosition(), follow);
            transform.LookAt(target!.position + Vector3.UnitY * lookHeight);
        }

        if (view.IsAlive())
        {
            float widen = 0f;
            if (kart.IsAlive() && kart!.maximumBoost > 0f)
            {
                widen = boostWidening * Mathf.Clamp01(kart.BoostSpeed / kart.maximumBoost);
            }
            float follow = 1f - MathF.Exp(-8f * Time.deltaTime);
            view!.fieldOfView = Mathf.Lerp(view.fieldOfView, fieldOfView + widen, follow);
        }
    }
}
