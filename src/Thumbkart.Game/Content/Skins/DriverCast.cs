/*
 * Builds the fixed list of driver descriptions once, when the type is first initialised. Each
 * entry holds plain values (colours, proportions, face, pose) plus callbacks that sculpt onto a
 * mesh builder when someone invokes them, so creating the list makes no geometry. The callbacks
 * capture nothing: they get the builder and a head or body frame, and call the part methods of
 * DriverParts, which scale themselves to that frame. Calls within a callback run in order on the
 * same builder, whose current colour and sub-mesh carry over from one call to the next.
 */
using Thumbkart.Platform;
using static Thumbkart.Content.Skins.DriverParts;
using static Thumbkart.Content.Skins.LowPoly;

namespace Thumbkart.Content.Skins;

/// <summary>
/// The nineteen drivers. Tobin comes first: every new save owns him. Each has its own proportions, palette,
/// headwear or hair, one signature accessory, and its own display pose.
/// </summary>
internal static class DriverCast
{
    /// <summary>
    /// These shared skin tones must stay above All. Static initialisers run in textual order, and
    /// the entries read the tones while the list is being built, so a tone declared below it would
    /// still be a default Color at that moment.
    /// </summary>
    private static readonly Color Peach = Hex("#F6C9A4");
    private static readonly Color Tan = Hex("#D9A077");
    private static readonly Color Brown = Hex("#9A6242");
    private static readonly Color Deep = Hex("#6B4330");
    private static readonly Color Fair = Hex("#FADCC4");

    /// <summary>
    /// One list is built and returned on each read. Order runs from 0 to 18 and equals the entry's
    /// position here, so inserting or moving a driver means renumbering those after it to keep the
    /// two in step.
    /// </summary>
    public static IReadOnlyList<DriverLook> All { get; } =
    [
        // The everyday racer: red helmet, goggles, blue overalls.
        new DriverLook
        {
            // Name also feeds AssetName, so renaming a driver renames its asset. Proportions left
            // out fall back to the DriverLook defaults: here head radius 0.19 and torso 0.16 by
            // 0.34 by 0.12.
            Name = "Tobin", Order = 0, Skin = Peach, Shirt = Hex("#F4F1EA"), Pants = Hex("#2F6FD6"), Gloves = Hex("#E0322B"),
            Pose = PoseKind.Point, Blush = true,
            Head = (b, h) =>
            {
                // Helmet covers the crown and the back of the head itself, so no HairCap is needed
                // beneath it. It hands the builder back on the matte sub-mesh, which the strap of
                // the goggles relies on.
                Helmet(b, h, Hex("#E0322B"), Hex("#F4F1EA"), Hex("#2B3A55"));
                Goggles(b, h, Hex("#3B2A20"), Hex("#C9CDD4"), Hex("#8FD3FF"));
            },
            Body = (b, t) => { Straps(b, t, Hex("#2F6FD6"), Hex("#F2C230")); },
        },
        // Pink pigtails and a daisy.
        new DriverLook
        {
            Name = "Pernille", Order = 1, Skin = Fair, Shirt = Hex("#3CC6B5"), Pants = Hex("#2D4E7A"), Blush = true,
            HeadRadius = 0.185f, TorsoWidth = 0.145f, TorsoHeight = 0.31f, Pose = PoseKind.Wave,
            Head = (b, h) =>
            {
                var hair = Hex("#F27BA8");
                HairCap(b, h, hair);
                Pigtails(b, h, hair, Hex("#FFE066"));
                // Flower uses its facing vector as given to build the petal plane, so the
                // direction is normalised here, while At normalises its own copy. The factor 1.05
                // lifts the flower just clear of the scalp: 0.185 * 1.05 = 0.194 from the head's
                // centre.
                Flower(b, h.At(new(-0.6f, 0.7f, 0.4f), 1.05f), System.Numerics.Vector3.Normalize(new(-0.6f, 0.7f, 0.4f)), h.Radius * 0.16f, Color.white, Hex("#FFC93C"));
            },
            Body = (b, t) => Emblem(b, t, Hex("#FFE066"), Hex("#F27BA8")),
        },
        // Spiky quills and a writing quill behind the ear.
        new DriverLook
        {
            Name = "Quilla", Order = 2, Skin = Hex("#C8A27E"), Shirt = Hex("#7B4FC9"), Pants = Hex("#3A2E4F"),
            HeadRadius = 0.18f, Pose = PoseKind.Point,
            Head = (b, h) =>
            {
                // Quills lays down its own HairCap first, so adding another one here would only
                // duplicate geometry.
                Quills(b, h, Hex("#6A4A33"), Hex("#F1E3C8"));
                QuillPen(b, h, Hex("#FFFFFF"), Hex("#E2B23C"));
            },
            Body = (b, t) => Emblem(b, t, Hex("#F1E3C8"), Hex("#7B4FC9")),
        },
        // A stout gnome with a white beard, a tall red hat and a belly drum.
        new DriverLook
        {
            Name = "Nubbledrum", Order = 3, Skin = Hex("#F2B894"), Shirt = Hex("#3E8E4F"), Pants = Hex("#6B4A2F"),
            HeadRadius = 0.2f, TorsoWidth = 0.19f, TorsoHeight = 0.3f, TorsoDepth = 0.15f, Pose = PoseKind.HandsOnHips,
            Head = (b, h) =>
            {
                // The size factor stretches and lowers the beard but leaves the moustache alone.
                // At 1.3 and radius 0.2 the vertical size is 0.2 * 0.6 * 1.3 = 0.156, hung 0.052
                // lower than the chin point.
                Beard(b, h, Hex("#F4F1EA"), 1.3f);
                GnomeHat(b, h, Hex("#D8362E"), Hex("#8A5A2B"));
            },
            Body = (b, t) => Drum(b, t, Hex("#D9A441"), Hex("#F6EBD2"), Hex("#8A2B2B")),
        },
        // Long dark hair under a crown of flowers.
        new DriverLook
        {
            Name = "Jessamy", Order = 4, Skin = Brown, Shirt = Hex("#F2C94C"), Pants = Hex("#4A6B3A"), Blush = true,
            TorsoWidth = 0.15f, TorsoHeight = 0.35f, Pose = PoseKind.Dance,
            Head = (b, h) =>
            {
                var hair = Hex("#2A1C18");
                // A fringe of 0.7 shortens the tufts on the forehead to 0.14 of the head radius,
                // leaving more brow free under the flowers.
                HairCap(b, h, hair, 0.7f);
                LongHair(b, h, hair, 1.2f);
                // Seven flowers cycle through these three colours as 0, 1, 2, 0, 1, 2, 0, so the
                // first colour appears three times and the others twice. The array must hold at
                // least one colour.
                FlowerCrown(b, h, Hex("#4FA34A"), [Hex("#FFFFFF"), Hex("#FF8FB1"), Hex("#B58CFF")], Hex("#FFD23F"));
            },
        },
        // An old sea dog: captain's cap, grey beard, striped jersey.
        new DriverLook
        {
            Name = "Skipper", Order = 5, Skin = Tan, Shirt = Hex("#F4F1EA"), Pants = Hex("#1F2F5C"), Gloves = Hex("#F4F1EA"),
            TorsoWidth = 0.175f, TorsoHeight = 0.36f, Pose = PoseKind.Salute,
            Head = (b, h) =>
            {
                Beard(b, h, Hex("#B9B9BE"), 0.9f);
                CaptainHat(b, h, Hex("#F4F1EA"), Hex("#1F2F5C"), Hex("#15151A"), Hex("#E2B23C"));
            },
            Body = (b, t) => Stripes(b, t, Hex("#1F2F5C"), 4),
        },
        // A bookish owl of a boy: round spectacles, bow tie, tufted hair.
        new DriverLook
        {
            Name = "Orwin", Order = 6, Skin = Peach, Shirt = Hex("#8C6A4F"), Pants = Hex("#3E3A36"),
            HeadRadius = 0.2f, TorsoWidth = 0.15f, Pose = PoseKind.Think,
            Head = (b, h) =>
            {
                // Two tufts over the ears, like an owl's.
                var hair = Hex("#6B4A2E");
                HairCap(b, h, hair, 1.2f);
                // Spike sets no colour of its own. The tufts come out in the hair colour only
                // because HairCap left it current, so they have to follow that call and precede
                // Spectacles, which changes it.
                Spike(b, h.At(new(-0.75f, 0.6f, 0.1f), 0.95f), new(-0.6f, 1f, 0f), h.Radius * 0.22f, h.Radius * 0.5f, 5);
                Spike(b, h.At(new(0.75f, 0.6f, 0.1f), 0.95f), new(0.6f, 1f, 0f), h.Radius * 0.22f, h.Radius * 0.5f, 5);
                Spectacles(b, h, Hex("#2A2A2E"));
            },
            Body = (b, t) => BowTie(b, t, Hex("#C8342F")),
        },
        // Propeller beanie in four colours.
        new DriverLook
        {
            Name = "Ludo", Order = 7, Skin = Hex("#E8B48C"), Shirt = Hex("#FF8A3D"), Pants = Hex("#2E5E8C"), Blush = true,
            HeadRadius = 0.2f, TorsoHeight = 0.32f, Pose = PoseKind.Cheer,
            Head = (b, h) =>
            {
                HairCap(b, h, Hex("#5A3A22"));
                // The number of colours decides the number of panels: four colours put a panel at
                // each quarter turn, starting with the first one facing forward.
                PropellerCap(b, h, [Hex("#E0322B"), Hex("#2F6FD6"), Hex("#FFD23F"), Hex("#3CB371")], Hex("#E0322B"));
            },
            Body = (b, t) => Emblem(b, t, Hex("#FFFFFF"), Hex("#2E5E8C")),
        },
        // A viking: horned helmet and a great red beard.
        new DriverLook
        {
            Name = "Rasmus", Order = 8, Skin = Fair, Shirt = Hex("#6E4B2E"), Pants = Hex("#3B3B3F"), Gloves = Hex("#8A5A2B"),
            HeadRadius = 0.2f, TorsoWidth = 0.2f, TorsoHeight = 0.37f, TorsoDepth = 0.15f, Pose = PoseKind.Flex,
            Head = (b, h) =>
            {
                Beard(b, h, Hex("#C8562B"), 1.4f);
                HornedHelmet(b, h, Hex("#8E949C"), Hex("#F1E3C8"), Hex("#C9A24A"));
            },
            Body = (b, t) => Cape(b, t, Hex("#7A1F1F")),
        },
        // A shieldmaiden: winged helmet and golden braids.
        new DriverLook
        {
            Name = "Hildur", Order = 9, Skin = Fair, Shirt = Hex("#3A6EA5"), Pants = Hex("#2D3142"), Gloves = Hex("#8E949C"),
            TorsoWidth = 0.155f, TorsoHeight = 0.35f, Pose = PoseKind.Proud,
            Head = (b, h) =>
            {
                var hair = Hex("#F2CF63");
                // The low fringe of 0.6 keeps the tufts small beneath the helmet, whose rim sits
                // above them on the brow.
                HairCap(b, h, hair, 0.6f);
                Braids(b, h, hair);
                WingedHelmet(b, h, Hex("#C9CDD4"), Hex("#FFFFFF"));
            },
        },
        // Cat ears and a bell on her collar.
        new DriverLook
        {
            Name = "Minka", Order = 10, Skin = Hex("#F3E2D3"), Shirt = Hex("#B48CFF"), Pants = Hex("#3B2F5C"), Blush = true,
            HeadRadius = 0.19f, TorsoWidth = 0.145f, TorsoHeight = 0.31f, Pose = PoseKind.Wave,
            Head = (b, h) =>
            {
                var hair = Hex("#3A3A44");
                HairCap(b, h, hair);
                // The outer ears reuse the hair colour so that they seem to grow out of the cap.
                CatEars(b, h, hair, Hex("#F5A3B5"));
            },
            Body = (b, t) => BellCollar(b, t, Hex("#E0322B"), Hex("#F2C230")),
        },
        // A cowboy with a bandana.
        new DriverLook
        {
            Name = "Korbel", Order = 11, Skin = Tan, Shirt = Hex("#C2552E"), Pants = Hex("#39557A"), Gloves = Hex("#8A5A2B"),
            TorsoWidth = 0.17f, TorsoHeight = 0.36f, Pose = PoseKind.Salute,
            Head = (b, h) =>
            {
                HairCap(b, h, Hex("#4A2E1C"), 0.5f);
                CowboyHat(b, h, Hex("#9B6A3C"), Hex("#3A2418"));
            },
            Body = (b, t) => Bandana(b, t, Hex("#D8362E")),
        },
        // A witch, green-skinned, with a crooked hat.
        new DriverLook
        {
            Name = "Fenwicka", Order = 12, Skin = Hex("#9CCB7A"), Shirt = Hex("#4B2B6B"), Pants = Hex("#24182F"), Eyes = Hex("#3A1F10"),
            HeadRadius = 0.18f, TorsoWidth = 0.145f, TorsoHeight = 0.36f, Pose = PoseKind.Think,
            Head = (b, h) =>
            {
                var hair = Hex("#E3562F");
                HairCap(b, h, hair, 0.8f);
                // LongHair takes the same colour as the cap so the two shapes read as one mass. A
                // length of 0.8 gives a vertical size of 0.9 + 0.3 * 0.8 = 1.14 head radii.
                LongHair(b, h, hair, 0.8f);
                WitchHat(b, h, Hex("#2E1A45"), Hex("#7A3FB0"), Hex("#E2B23C"));
            },
            Body = (b, t) => Cape(b, t, Hex("#2E1A45")),
        },
        // A princess with a crown and a long golden mane.
        new DriverLook
        {
            Name = "Ysolde", Order = 13, Skin = Fair, Shirt = Hex("#E85D9A"), Pants = Hex("#8A2D5C"), Blush = true, Gloves = Hex("#FFFFFF"),
            TorsoWidth = 0.145f, TorsoHeight = 0.34f, Pose = PoseKind.Bow,
            Head = (b, h) =>
            {
                var hair = Hex("#F4C95D");
                HairCap(b, h, hair);
                // The longest hair in the cast: with 1.4 the centre drops 0.55 + 0.25 * 1.4 = 0.9
                // head radii, and the vertical size grows to 1.32 head radii.
                LongHair(b, h, hair, 1.4f);
                Crown(b, h, Hex("#F2C230"), Hex("#E0322B"));
            },
        },
        // A punk with a pink mohawk and big headphones.
        new DriverLook
        {
            Name = "Tamsin", Order = 14, Skin = Brown, Shirt = Hex("#1F1F24"), Pants = Hex("#3A3A44"), ShortSleeves = true,
            TorsoWidth = 0.15f, TorsoHeight = 0.34f, Pose = PoseKind.Dance,
            Head = (b, h) =>
            {
                // There is no HairCap here on purpose of the look: the skin of the head shows on
                // both sides of the spikes.
                Mohawk(b, h, Hex("#FF4FA3"));
                Headphones(b, h, Hex("#2A2A2E"), Hex("#31D0C6"));
            },
            Body = (b, t) => Emblem(b, t, Hex("#31D0C6"), Hex("#FF4FA3")),
        },
        // A robot: a box head with a visor, an antenna and bolts.
        new DriverLook
        {
            Name = "Quentor", Order = 15, Skin = Hex("#B7C0CC"), Shirt = Hex("#8894A3"), Pants = Hex("#4E5766"), Eyes = Hex("#4DF2FF"),
            Face = FaceKind.Screen, Gloves = Hex("#4E5766"), HeadRadius = 0.18f, TorsoWidth = 0.17f, Pose = PoseKind.Point,
            Head = (b, h) => Antenna(b, h, Hex("#4E5766"), Hex("#FF5A4F")),
            Body = (b, t) => Emblem(b, t, Hex("#2A3240"), Hex("#4DF2FF")),
        },
        // A golden pup in aviator goggles.
        new DriverLook
        {
            Name = "Wuffle1", Order = 16, Skin = Hex("#E2A654"), Shirt = Hex("#2F6FD6"), Pants = Hex("#2D3142"), Face = FaceKind.Muzzle,
            HeadRadius = 0.2f, TorsoWidth = 0.155f, TorsoHeight = 0.31f, Pose = PoseKind.Cheer,
            Head = (b, h) =>
            {
                FloppyEars(b, h, Hex("#A86B2D"));
                // The strap is matte and the frames are glossy; Goggles switches sub-mesh itself
                // and returns to matte, so the scarf and other later parts are unaffected.
                Goggles(b, h, Hex("#5A3A22"), Hex("#E2B23C"), Hex("#9EE6FF"));
            },
            Body = (b, t) => Scarf(b, t, Hex("#F4F1EA"), Hex("#E0322B")),
        },
        // A spotted pup with a red neckerchief.
        new DriverLook
        {
            Name = "Wuffle2", Order = 17, Skin = Hex("#F4F1EA"), Shirt = Hex("#3CB371"), Pants = Hex("#2D3142"), Face = FaceKind.Muzzle,
            HeadRadius = 0.2f, TorsoWidth = 0.155f, TorsoHeight = 0.31f, Pose = PoseKind.HandsOnHips,
            Head = (b, h) =>
            {
                FloppyEars(b, h, Hex("#2B2B30"));
                // The two patches are drawn straight on the builder, which paints with whatever
                // colour is current. Setting it here keeps them independent of the colour
                // FloppyEars happens to leave behind.
                b.color = Hex("#2B2B30");
                // A patch over one eye. The ellipsoid is thin along z because it lies on the front
                // of the face, and its centre at 0.96 of the radius sinks it so that only a
                // shallow cap shows above the skin.
                b.AddEllipsoid(h.At(new(0.5f, 0.5f, 0.6f), 0.96f), new(h.Radius * 0.28f, h.Radius * 0.24f, h.Radius * 0.1f), 8, 4, smooth: true);
                // This patch lies on top toward the back, so the thin axis is y instead. Moving a
                // patch to another side of the head means choosing the thin axis again.
                b.AddEllipsoid(h.At(new(-0.4f, 0.8f, -0.4f), 0.97f), new(h.Radius * 0.26f, h.Radius * 0.12f, h.Radius * 0.24f), 8, 4, smooth: true);
            },
            Body = (b, t) => Bandana(b, t, Hex("#E0322B")),
        },
        // A ballerina swan: white feathered bun, silver tiara.
        new DriverLook
        {
            Name = "Odette", Order = 18, Skin = Hex("#F7E3D6"), Shirt = Hex("#FFFFFF"), Pants = Hex("#BFD9F2"), Blush = true, Gloves = Hex("#FFFFFF"),
            HeadRadius = 0.18f, TorsoWidth = 0.14f, TorsoHeight = 0.35f, Pose = PoseKind.Proud,
            Head = (b, h) =>
            {
                var hair = Hex("#3B2A24");
                HairCap(b, h, hair, 0.5f);
                // The bun shares the cap's colour and sits behind the crown, which leaves the
                // front free for the tiara that follows.
                Bun(b, h, hair);
                Tiara(b, h, Hex("#D7DCE4"), Hex("#6FC3FF"));
            },
            Body = (b, t) => BellCollar(b, t, Hex("#BFD9F2"), Hex("#D7DCE4")),
        },
    ];
}
