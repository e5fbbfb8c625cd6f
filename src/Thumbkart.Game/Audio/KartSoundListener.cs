using Thumbkart.Game;
using Thumbkart.Karts;
using Thumbkart.Platform;
using Thumbkart.Platform.Physics;
using Thumbkart.Tracks;

namespace Thumbkart.Audio;

/// <summary>Put on each kart by the <see cref="SoundDirector"/>: hears the kart's own knocks and, on the
/// player's kart, the pads and coins it drives over, and tells the director.</summary>
public sealed class KartSoundListener : Behaviour
{
    public SoundDirector director = null!;
    public KartController kart = null!;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (director.IsAlive())
        {
            director.KartKnocked(kart);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!director.IsAlive() || !kart.isPlayer)
        {
            return;
        }

        // The player's own handler may already have ended the race on this very trigger; pads and coins only count during it.
        var game = GameManagerScript.instance;
        if (game is null || !game.gameOn)
        {
            return;
        }

        var tagged = other.gameObject;
        if (tagged.CompareTag(TrackTags.Accelerator))
        {
            director.Play(director.bank.Whoosh, 0.8f);
        }
        else if (tagged.CompareTag(TrackTags.Deccelerator))
        {
            director.Play(director.bank.Drag, 0.6f);
        }
        else if (tagged.CompareTag(TrackTags.Coin))
        {
            director.Play(director.bank.Coin, 0.7f, director.Vary(0.025f));
        }
    }
}
