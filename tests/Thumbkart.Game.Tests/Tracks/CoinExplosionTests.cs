/*
 * Drives CoinExplosion through real trigger contacts and checks what each tag makes it do. Scene
 * builds a kinematic picker with a small trigger sphere and four effect objects; Touch then puts a
 * tagged object in the world, moves the picker onto it and steps the engine so the contact is
 * reported. The tests read the outcome from the effects' active flags, the engine log and the root
 * objects.
 */
using System.Numerics;
using Thumbkart.Platform;
using Thumbkart.Platform.Physics;
using Thumbkart.Tracks;

namespace Thumbkart.Game.Tests.Tracks;

public sealed class CoinExplosionTests
{
    private sealed class Scene : IDisposable
    {
        public Scene()
        {
            Engine = new Engine(1) { RethrowExceptions = true };
            var fxTemplate = new ObjectTemplate("Burst", e => new GameObject(e, "Burst"));
            Effects = new GameObject[4];
            for (int i = 0; i < 4; i++)
            {
                Effects[i] = new GameObject(Engine, "FX" + (i + 1));
            }

            // As set in the editor: the fields are filled before the component wakes.
            var picker = new ObjectTemplate("Picker", e =>
            {
                var root = new GameObject(e, "Picker");
                var body = root.AddComponent<Rigidbody>();
                body.isKinematic = true;
                var trigger = root.AddComponent<SphereCollider>();
                trigger.isTrigger = true;
                trigger.radius = 0.5f;
                var explosion = root.AddComponent<CoinExplosion>();
                explosion.CoinFX = fxTemplate;
                explosion.FX1 = Effects[0];
                explosion.FX2 = Effects[1];
                explosion.FX3 = Effects[2];
                explosion.FX4 = Effects[3];
                return root;
            });
            var host = Engine.Instantiate(picker);
            Explosion = host.GetComponent<CoinExplosion>()!;
            // The effects were created active, so finding them off here shows that waking the
            // component switched them off, before anything was touched.
            foreach (var fx in Effects)
            {
                Assert.False(fx.activeSelf);
            }

            Host = host;
        }

        public Engine Engine { get; }
        public GameObject Host { get; }
        public CoinExplosion Explosion { get; }
        public GameObject[] Effects { get; }

        /// <summary>
        /// Places a tagged trigger, moves the picker to the same point and runs three frames so
        /// physics can see the overlap and deliver the callback. The 30 degree turn gives the
        /// object a rotation that a burst left at identity would not match.
        /// </summary>
        public GameObject Touch(string tag, Vector3 at)
        {
            var other = new GameObject(Engine, tag + " object") { tag = tag };
            other.transform.SetPositionAndRotation(at, Rotations.Euler(0f, 30f, 0f));
            other.AddComponent<BoxCollider>().isTrigger = true;
            Host.transform.position = at;
            Engine.RunFrames(3);
            return other;
        }

        public void Dispose() => Engine.Dispose();
    }

    [Fact]
    public void The_four_effects_start_off_and_the_fx_tags_switch_them_with_a_log_line()
    {
        using var scene = new Scene();
        scene.Touch(TrackTags.FXOn, new Vector3(10f, 0f, 0f));
        Assert.All(scene.Effects, fx => Assert.True(fx.activeSelf));
        Assert.True(scene.Engine.Log.Contains("fx on"));

        // The second contact is 10 units from the first, so the picker has left the FXOn object
        // and only the FXOff one is under it.
        scene.Touch(TrackTags.FXOff, new Vector3(20f, 0f, 0f));
        Assert.All(scene.Effects, fx => Assert.False(fx.activeSelf));
        Assert.True(scene.Engine.Log.Contains("fx off"));
    }

    [Fact]
    public void A_coin_bursts_where_it_stood_and_is_hidden()
    {
        using var scene = new Scene();
        var coin = scene.Touch(TrackTags.Coin, new Vector3(5f, 1f, 7f));

        Assert.False(coin.activeSelf);
        // Instantiate adds "(Clone)" to the template's name. The burst is a root object, so hiding
        // the coin does not hide it too.
        var burst = scene.Engine.FindRoot("Burst(Clone)");
        Assert.NotNull(burst);
        Assert.Equal(coin.transform.position, burst!.transform.position);
        Assert.Equal(coin.transform.rotation, burst.transform.rotation);
        Assert.Null(burst.transform.parent);
        Assert.All(scene.Effects, fx => Assert.False(fx.activeSelf));
    }
}
