using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Karts;

/// <summary>
/// What the kart controllers drive on a kart skin: the two steerable front wheels, the drift smoke and the
/// wheel trails, and the anchor the driver sits on. Every field is set by the skin's template.
/// </summary>
/// <remarks>
/// The trails show from the moment a kart appears until its first drift, and stay off after it: from then on
/// the smoke alone shows a drift. The smoke emits per distance travelled, so a kart standing still never smokes.
/// </remarks>
public sealed class KartSkinDatas : Behaviour
{
    /// <summary>Yaw of a front wheel at full steering input, degrees.</summary>
    public const float MaxWheelTurn = 30f;

    /// <summary>Smoke particles per unit of distance while drifting.</summary>
    public const float DriftSmokePerDistance = 10f;

    /// <summary>Drift smoke emitters, emitting per distance travelled.</summary>
    public ParticleSystem[] smokes = [];

    /// <summary>Wheel trails.</summary>
    public TrailRenderer[] trails = [];

    /// <summary>Anchor under which the driver is placed.</summary>
    public Transform characterLocalisation = null!;

    /// <summary>Left steerable wheel.</summary>
    public Transform leftWheel = null!;

    /// <summary>Right steerable wheel.</summary>
    public Transform rightWheel = null!;

    /// <summary>Turns both front wheels to 30° × <paramref name="value"/> about their up axis.</summary>
    public void TurnWheel(float value)
    {
        var turn = Rotations.Euler(0f, MaxWheelTurn * value, 0f);
        leftWheel.localRotation = turn;
        rightWheel.localRotation = turn;
    }

    /// <summary>The kart starts drifting: trails off, smoke on (restarted).</summary>
    public void ActivateDriftFx()
    {
        HideTrails();
        for (var i = 0; i < smokes.Length; i++)
        {
            var smoke = smokes[i];
            smoke.emission.rateOverDistance = DriftSmokePerDistance;
            smoke.gameObject.SetActive(false);
            smoke.gameObject.SetActive(true);
        }
    }

    /// <summary>The kart stops drifting (or is reset): trails off, no new smoke; puffs already out live on.</summary>
    public void DeactivateDriftFx()
    {
        HideTrails();
        for (var i = 0; i < smokes.Length; i++)
        {
            smokes[i].emission.rateOverDistance = 0f;
        }
    }

    /// <summary>Clears what a kart leaves behind when it is put back on the grid.</summary>
    public void ResetFxs()
    {
        for (var i = 0; i < smokes.Length; i++)
        {
            smokes[i].gameObject.SetActive(false);
        }

        for (var i = 0; i < trails.Length; i++)
        {
            trails[i].Clear();
        }

        for (var i = 0; i < smokes.Length; i++)
        {
            smokes[i].gameObject.SetActive(true);
        }
    }

    private void HideTrails()
    {
        for (var i = 0; i < trails.Length; i++)
        {
            trails[i].gameObject.SetActive(false);
        }
    }
}
