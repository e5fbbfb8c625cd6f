using System.Numerics;
using Thumbkart.Content.Skins;
using Thumbkart.Karts;
using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;
using Thumbkart.Skins;

namespace Thumbkart.FreeDrive;

/// <summary>
/// Dresses the sphere kart in one of the game's kart skins with a driver, and keeps the skin in step with the
/// controller: front wheels and the driver's lean follow the steering, the drift smoke runs while drifting,
/// and the driver tucks in while a drift boost pushes.
/// </summary>
public sealed class FreeDriveSkin : Behaviour
{
    public const string DefaultKart = KartDesigns.RacerName;
    public const string DefaultDriver = "Tobin_Base";

    public KartController2? kart;
    public KartSkinDatas? skin;
    public Animator? driver;

    private bool wasDrifting;
    private bool wasBoosting;

    /// <summary>A sphere kart wearing the kart skin <paramref name="kartName"/> driven by <paramref name="driverName"/>.</summary>
    public static KartController2 Dress(Engine engine, Vector3 groundPoint, float yawDegrees, string kartName = DefaultKart, string driverName = DefaultDriver)
    {
        SkinContent.Register(engine.Resources);
        var body = engine.Instantiate(engine.Resources.Load<ObjectTemplate>(SkinPaths.Kart(kartName))!);
        var skin = body.GetComponent<KartSkinDatas>()!;
        var asset = engine.Resources.Load<CharacterSkinScriptableObject>(SkinPaths.CharacterSkins + "/" + driverName)!;
        var driver = engine.Instantiate(asset.objectPrefab).transform;
        driver.SetParent(skin.characterLocalisation, false);
        driver.localPosition = Vector3.Zero;
        driver.localRotation = Quaternion.Identity;

        var controller = FreeDriveKart.Create(engine, groundPoint, yawDegrees, body);
        var dresser = controller.gameObject.AddComponent<FreeDriveSkin>();
        dresser.kart = controller;
        dresser.skin = skin;
        dresser.driver = driver.GetComponentInChildren<Animator>();
        return controller;
    }

    protected override void LateUpdate()
    {
        if (!kart.IsAlive() || !skin.IsAlive())
        {
            return;
        }

        float h = Input.GetAxis("Horizontal");
        skin!.TurnWheel(h);
        if (driver.IsAlive())
        {
            driver!.SetFloat(DriverAnimation.Blend, h);
        }

        if (kart!.drifting != wasDrifting)
        {
            wasDrifting = kart.drifting;
            if (wasDrifting)
            {
                skin.ActivateDriftFx();
            }
            else
            {
                skin.DeactivateDriftFx();
            }
        }

        bool boosting = kart.BoostSpeed > 0f;
        if (boosting != wasBoosting)
        {
            wasBoosting = boosting;
            if (driver.IsAlive())
            {
                driver!.SetTrigger(boosting ? DriverAnimation.Boost : DriverAnimation.Idle);
            }
        }
    }
}
