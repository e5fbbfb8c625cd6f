using System.Numerics;
using Thumbkart.Content;
using Thumbkart.FreeDrive;
using Thumbkart.Karts;
using Thumbkart.Platform;
using Thumbkart.Platform.Input;
using Thumbkart.Platform.Physics;

namespace Thumbkart.Game.Tests.FreeDrive;

/// <summary>
/// One sphere kart on a flat ground slab (top at y = 0, on the "Road" layer), started and settled. Inputs go
/// through the engine's devices: the left Ctrl key is "Fire1", the gamepad stick (without a dead zone, so a
/// value reads as given) is "Horizontal", the gamepad's north button is "Jump", and the Space key is itself.
/// </summary>
internal sealed class SphereKartRig : IDisposable
{
    public const float Frame = 1f / 30f;

    public SphereKartRig(float yaw = 0f, bool ground = true)
    {
        Engine = new Engine(7) { RethrowExceptions = true };
        if (ground)
        {
            Ground = new GameObject(Engine, "Ground") { layer = GameLayers.Road };
            var slab = Ground.AddComponent<BoxCollider>();
            slab.center = new Vector3(0f, -1f, 0f);
            slab.size = new Vector3(400f, 2f, 400f);
        }
        Kart = FreeDriveKart.Create(Engine, Vector3.Zero, yaw);
        Engine.Input.gamepad.leftStick.deadzoneMin = 0f;
        Engine.Input.gamepad.leftStick.deadzoneMax = 0f;
        Engine.Step(Frame);
    }

    public Engine Engine { get; }

    public GameObject? Ground { get; }

    public KartController2 Kart { get; }

    public Rigidbody Sphere => Kart.sphere!;

    public Transform Pivot => Kart.kartModel!.parent!;

    public Transform Model => Kart.kartModel!;

    public Transform Normal => Kart.kartNormal!;

    public InputSystem Input => Engine.Input;

    public float Yaw => Kart.transform.eulerAngles.Y;

    public void Throttle(bool down) => Input.keyboard[Key.LeftCtrl].SetPressed(down);

    public void Steer(float h) => Input.gamepad.SetLeftStick(new Vector2(h, 0f));

    public void Drift(bool down) => Input.gamepad.buttonNorth.SetPressed(down);

    public void Step(float dt = Frame) => Engine.Step(dt);

    public void Frames(int n, float dt = Frame) => Engine.RunFrames(n, dt);

    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds / Frame));

    /// <summary>Starts a drift with the stick at <paramref name="h"/> (one frame) and keeps "Jump" held.</summary>
    public void StartDrift(float h)
    {
        Steer(h);
        Step();
        Drift(true);
        Step();
    }

    public void Dispose() => Engine.Dispose();
}
