using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Karts;

/// <summary>On the root of a kart skin: what the kart controllers animate (front wheels, drift smoke, trails)
/// and the anchor the driver sits on. Every field is set by the skin's template.</summary>
public sealed class KartSkinDatas : Behaviour
{
    /// <summary>Drift smoke emitters; they emit per distance travelled.</summary>
    public ParticleSystem[] smokes = [];

    /// <summary>Wheel trails.</summary>
    public TrailRenderer[] trails = [];

    /// <summary>Anchor under which the driver is placed.</summary>
    public Transform characterLocalisation = null!;

    public Transform leftWheel = null!;

    public Transform rightWheel = null!;

    /// <summary>Turns both front wheels 30° × <paramref name="value"/> about their up axis.</summary>
    public void TurnWheel(float value)
    {
        var turn = Rotations.Euler(0f, 30f * value, 0f);
        leftWheel.localRotation = turn;
        rightWheel.localRotation = turn;
    }

    public void ActivateDriftFx()
    {
        for (int i = 0; i < trails.Length; i++)
        {
            trails[i].gameObject.SetActive(false);
        }

        for (int i = 0; i < smokes.Length; i++)
        {
            smokes[i].emission.rateOverDistance = 10f;

            // Off and on again restarts the emitter.
            smokes[i].gameObject.SetActive(false);
            smokes[i].gameObject.SetActive(true);
        }
    }

    public void DeactivateDriftFx()
    {
        for (int i = 0; i < trails.Length; i++)
        {
            trails[i].gameObject.SetActive(false);
        }

        // The emitters stay on, so smoke already in the air lives on.
        for (int i = 0; i < smokes.Length; i++)
        {
            smokes[i].emission.rateOverDistance = 0f;
        }
    }

    public void ResetFxs()
    {
        for (int i = 0; i < smokes.Length; i++)
        {
            smokes[i].gameObject.SetActive(false);
        }

        for (int i = 0; i < trails.Length; i++)
        {
            trails[i].Clear();
        }

        for (int i = 0; i < smokes.Length; i++)
        {
            smokes[i].gameObject.SetActive(true);
        }
    }
}
