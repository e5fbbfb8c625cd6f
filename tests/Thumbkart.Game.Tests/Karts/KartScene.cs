using System.Numerics;
using Thumbkart.Input;
using Thumbkart.Karts;
using Thumbkart.Platform;
using Thumbkart.Platform.Physics;
using Thumbkart.Race;

namespace Thumbkart.Game.Tests.Karts;

/// <summary>A drive race on a straight test road (400 units, half-width 7, no pads): the whole game scene with
/// the player's kart and six computer karts parked, started and ready.</summary>
internal sealed class KartScene : IDisposable
{
    public const float Frame = 1f / 30f;
    public const float Step = 0.02f;

    public static readonly Vector2[] Straight = [new(0f, 0f), new(0f, 400f)];

    public KartScene(int seed = 1, bool mirrored = false, IReadOnlyList<Vector2>? anchors = null)
    {
        InputManager.ClearStaticState();
        Engine = new Engine(seed) { RethrowExceptions = true };
        var track = TestTrack.Build(Engine, anchors ?? Straight, pads: []);
        Race = DriveRace.Build(Engine, mirrored: mirrored, track: track);
        Engine.Step(Frame);
    }

    public Engine Engine { get; }

    public DriveRace Race { get; }

    public GameManagerScript Game => Race.Game;

    public Player Player => Race.Player;

    public IAsManager Roster => Race.Roster;

    public InputManager Input => Race.Input;

    public void Frames(int n) => Engine.RunFrames(n, Frame);

    public void Seconds(float s) => Engine.RunFrames((int)MathF.Round(s / Frame), Frame);

    /// <summary>Moves a kart somewhere alone, facing +z, at rest.</summary>
    public static void Place(KartController kart, Vector3 position, float yaw = 0f)
    {
        kart.transform.SetPositionAndRotation(position, Rotations.Euler(0f, yaw, 0f));
        kart.kartRigidbody.velocity = Vector3.Zero;
    }

    /// <summary>A static wall box centred at <paramref name="center"/>.</summary>
    public GameObject Wall(Vector3 center, Vector3 size, Quaternion? rotation = null)
    {
        var go = new GameObject(Engine, "Wall") { layer = Content.GameLayers.Barrier };
        go.transform.SetPositionAndRotation(center, rotation ?? Quaternion.Identity);
        go.AddComponent<BoxCollider>().size = size;
        Engine.Physics.SyncTransforms();
        return go;
    }

    public void Dispose()
    {
        Engine.Dispose();
        InputManager.ClearStaticState();
    }
}
