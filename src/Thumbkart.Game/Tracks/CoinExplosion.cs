using Thumbkart.Platform;
using Thumbkart.Platform.Physics;

namespace Thumbkart.Tracks;

/// <summary>
/// A coin pick-up effect with four effect objects switched together: a coin entering its trigger bursts and
/// hides, and colliders tagged "FXOn"/"FXOff" switch the four objects on or off.
/// </summary>
public sealed class CoinExplosion : Behaviour
{
    /// <summary>The burst left where a coin was taken.</summary>
    public ObjectTemplate CoinFX = null!;

    public GameObject FX1 = null!;
    public GameObject FX2 = null!;
    public GameObject FX3 = null!;
    public GameObject FX4 = null!;

    protected override void Awake() => SetFx(false);

    protected override void OnTriggerEnter(Collider other)
    {
        var hit = other.gameObject;
        if (hit.CompareTag(TrackTags.Coin))
        {
            Instantiate(CoinFX, other.transform.position, other.transform.rotation);
            hit.SetActive(false);
        }

        if (hit.CompareTag(TrackTags.FXOn))
        {
            Log.Info("fx on");
            SetFx(true);
        }

        if (hit.CompareTag(TrackTags.FXOff))
        {
            Log.Info("fx off");
            SetFx(false);
        }
    }

    private void SetFx(bool on)
    {
        FX1.SetActive(on);
        FX2.SetActive(on);
        FX3.SetActive(on);
        FX4.SetActive(on);
    }
}
