using System.Numerics;
using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Content.Skins;

/// <summary>The head as a sculpting frame: its centre and radius in the space of the "Head" node (origin at the neck).</summary>
internal readonly record struct HeadFrame(Vector3 Center, float Radius)
{
    /// <summary>A point at <paramref name="fraction"/> of the radius from the centre toward <paramref name="direction"/>.</summary>
    public Vector3 At(Vector3 direction, float fraction = 1f) => Center + Vector3.Normalize(direction) * Radius * fraction;
}

/// <summary>The torso as a sculpting frame, in the space of the "Body" node (origin at the hips).</summary>
internal readonly record struct BodyFrame(float Width, float Height, float Depth)
{
    public Vector3 Chest => new(0f, Height * 0.62f, Depth * 0.92f);

    public Vector3 Neck => new(0f, Height, 0f);

    public Vector3 Back => new(0f, Height * 0.55f, -Depth);
}

/// <summary>How a driver stands in the menus: its own display pose.</summary>
internal enum PoseKind
{
    Wave,
    Cheer,
    Flex,
    Salute,
    Point,
    HandsOnHips,
    Think,
    Bow,
    Dance,
    Proud,
}

/// <summary>The shape of the face.</summary>
internal enum FaceKind
{
    /// <summary>Round head with eyes, nose and a smile.</summary>
    Round,

    /// <summary>Round head with a dog's muzzle and nose.</summary>
    Muzzle,

    /// <summary>A box head with a glowing visor (a robot).</summary>
    Screen,
}

/// <summary>
/// Everything that makes one driver look like itself: proportions, palette, face, and the headwear, hair and
/// signature accessory sculpted onto the shared rig.
/// </summary>
internal sealed class DriverLook
{
    /// <summary>Cast name; also the display pose state.</summary>
    public required string Name { get; init; }

    /// <summary>Place in the catalogue.</summary>
    public required int Order { get; init; }

    public required Color Skin { get; init; }

    public required Color Shirt { get; init; }

    public required Color Pants { get; init; }

    public Color Shoes { get; init; } = Color.FromHex("#2B2B30");

    /// <summary>Hands; skin colour when unset.</summary>
    public Color? Gloves { get; init; }

    /// <summary>Forearms in skin colour (short sleeves) rather than the shirt's.</summary>
    public bool ShortSleeves { get; init; }

    public Color Eyes { get; init; } = Color.FromHex("#1F1A24");

    public float HeadRadius { get; init; } = 0.19f;

    public float TorsoWidth { get; init; } = 0.16f;

    public float TorsoHeight { get; init; } = 0.34f;

    public float TorsoDepth { get; init; } = 0.12f;

    public FaceKind Face { get; init; } = FaceKind.Round;

    /// <summary>Pink cheeks.</summary>
    public bool Blush { get; init; }

    public PoseKind Pose { get; init; } = PoseKind.Wave;

    /// <summary>Hair, hats, helmets and head accessories, sculpted around the head.</summary>
    public required Action<MeshBuilder, HeadFrame> Head { get; init; }

    /// <summary>Body accessories (scarves, collars, emblems, stripes).</summary>
    public Action<MeshBuilder, BodyFrame>? Body { get; init; }

    /// <summary>Name of the asset and of its template ("Tobin_Base").</summary>
    public string AssetName => Name + "_Base";
}
