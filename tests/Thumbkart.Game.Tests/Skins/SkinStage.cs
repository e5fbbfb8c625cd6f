using Thumbkart.Content.Skins;
using Thumbkart.Karts;
using Thumbkart.Platform;
using Thumbkart.Skins;

namespace Thumbkart.Game.Tests.Skins;

/// <summary>An empty game with the authored skins registered and a catalogue loaded.</summary>
internal sealed class SkinStage : IDisposable
{
    public const float Frame = 1f / 30f;

    public SkinStage(int seed = 3)
    {
        Engine = new Engine(seed) { RethrowExceptions = true };
        SkinContent.Register(Engine.Resources);
        Skins = new GameObject(Engine, "SkinManager").AddComponent<SkinManager>();
    }

    public Engine Engine { get; }

    public SkinManager Skins { get; }

    /// <summary>A new instance of kart skin <paramref name="index"/> of the catalogue.</summary>
    public KartSkinDatas Kart(int index = 0) =>
        Engine.Instantiate(Skins.allKartSkin[index]).GetComponent<KartSkinDatas>()!;

    public void Frames(int n) => Engine.RunFrames(n, Frame);

    public void Dispose() => Engine.Dispose();
}
