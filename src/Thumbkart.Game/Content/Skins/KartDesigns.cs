/*
 * Builds five kart designs as procedural geometry, one factory method per design, and publishes
 * them through the static All list. The factories run once, when the type is initialised: they fix
 * the plain data (name, seat, steering column, wheels, colours) at once and wrap the geometry in
 * two callbacks, Paint and Matte. The callbacks add nothing until a caller passes them a
 * MeshBuilder; they then set the current colour, add primitives and open Transformed scopes for
 * tilted parts. They capture the factory's local colours and seat position. Dimensions are
 * literals that agree across wheels, axles and trim only by hand, so moving one part often means
 * moving its neighbours.
 */
using System.Numerics;
using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;
using static Thumbkart.Content.Skins.LowPoly;

namespace Thumbkart.Content.Skins;

/// <summary>The kart bodies: a classic go-kart, a chunky buggy, a sleek racer, a bathtub soapbox and a retro rocket.</summary>
internal static class KartDesigns
{
    public const string ClassicName = "ClassicKart";
    public const string BuggyName = "ChunkyBuggy";
    public const string RacerName = "SleekRacer";
    public const string BathtubName = "BathtubSoapbox";
    public const string RocketName = "RetroRocket";

    private static readonly Color Rubber = Hex("#232327");
    private static readonly Color Chrome = Hex("#C9CDD4");
    private static readonly Color Steel = Hex("#4A4E57");

    /// <summary>
    /// Must stay below the colour fields: static initialisers run in textual order, and the
    /// factories copy Rubber and Chrome into WheelSpec values while this list is being built.
    /// Placed above them, the wheels would get unset colours. Steel is read only inside the
    /// callbacks, which run later.
    /// </summary>
    public static IReadOnlyList<KartDesign> All { get; } = [Classic(), Buggy(), Racer(), Bathtub(), Rocket()];

    /// <summary>A low red go-kart: open frame, side pods, number plate, engine beside the seat.</summary>
    private static KartDesign Classic()
    {
        var red = Hex("#E0322B");
        var white = Hex("#F4F1EA");
        var seat = new Vector3(0f, 0.22f, -0.18f);
        // SteeringRim, SteeringHub and TrailColor are not set here, so this kart takes the
        // defaults declared in KartDesign.
        return new KartDesign
        {
            Name = ClassicName,
            Seat = seat,
            ColumnBase = new Vector3(0f, 0.24f, 0.62f),
            Front = new WheelSpec(0.2f, 0.17f, 0.56f, 0.66f, Rubber, Hex("#F2C230"), Chrome),
            Rear = new WheelSpec(0.25f, 0.26f, 0.6f, -0.58f, Rubber, Hex("#F2C230"), Chrome),
            Paint = b =>
            {
                // Nose fairing, rising to the dash.
                b.color = red;
                // The first four numbers of a section act as z, half width, bottom y and top y.
                // Sections are listed in ascending z and joined in that order, so here the top
                // falls from 0.36 at z 0.42 to 0.2 at z 0.98.
                Loft(b,
                [
                    new Section(0.42f, 0.3f, 0.12f, 0.36f, 0.35f),
                    new Section(0.75f, 0.34f, 0.1f, 0.27f, 0.3f),
                    new Section(0.98f, 0.3f, 0.1f, 0.2f, 0.25f),
                ]);
                // Side pods with a white stripe.
                for (var side = -1; side <= 1; side += 2)
                {
                    // The colour is set again on each pass because the stripe leaves the builder
                    // on white; without this the second pod would come out white.
                    b.color = red;
                    b.AddBevelledBox(new Vector3(side * 0.43f, 0.2f, -0.05f), new Vector3(0.2f, 0.14f, 0.62f), 0.045f);
                    b.color = white;
                    // Box sizes are full extents, so the pod's top is at 0.2 + 0.07 = 0.27. The
                    // stripe spans 0.269 to 0.281: it sinks slightly into the pod and stands just
                    // proud of it, which avoids two faces in the same plane.
                    b.AddBox(new Vector3(side * 0.43f, 0.275f, -0.05f), new Vector3(0.07f, 0.012f, 0.56f));
                }

                // Number plate on the nose.
                b.color = white;
                // Inside the scope, coordinates are relative to the plate's centre, so the plate
                // and its mark tilt as one piece. The scope has to close before the engine cowl,
                // which is placed in kart coordinates.
                using (b.Transformed(new Vector3(0f, 0.3f, 0.86f), Rotations.Euler(-55f, 0f, 0f)))
                {
                    b.AddBevelledBox(Vector3.Zero, new Vector3(0.26f, 0.2f, 0.02f), 0.008f);
                    b.color = Hex("#1E1E24");
                    b.AddBox(new Vector3(0f, 0f, -0.012f), new Vector3(0.04f, 0.13f, 0.01f));
                }

                // Engine cowl behind the seat.
                b.color = red;
                // Shares its x and z centre with the engine block in Matte. The cowl's underside
                // is at 0.23 and the block's top at 0.25, so they overlap by 0.02; move both
                // together or a gap opens.
                b.AddBevelledBox(new Vector3(0.2f, 0.33f, -0.68f), new Vector3(0.26f, 0.2f, 0.24f), 0.05f);
            },
            Matte = b =>
            {
                // Frame tray and bumpers.
                b.color = Steel;
                // The tray's top is at 0.11 + 0.025 = 0.135, just above the seat cushion's
                // underside at 0.13, so the seat rests on the tray without a visible gap.
                b.AddBevelledBox(new Vector3(0f, 0.11f, -0.02f), new Vector3(0.78f, 0.05f, 1.62f), 0.02f);
                b.color = Chrome;
                b.AddCylinder(new Vector3(-0.5f, 0.16f, 1.02f), new Vector3(0.5f, 0.16f, 1.02f), 0.03f, 6);
                b.AddCylinder(new Vector3(-0.66f, 0.2f, -0.9f), new Vector3(0.66f, 0.2f, -0.9f), 0.035f, 6);
                // The ground is y 0, so an axle's height equals its wheel's radius. This one
                // repeats the front WheelSpec: y 0.2, ends at plus and minus 0.56, z 0.66. The
                // next does the same for the rear with 0.25, 0.6 and -0.58. Change a wheel and its
                // axle together.
                b.AddCylinder(new Vector3(-0.56f, 0.2f, 0.66f), new Vector3(0.56f, 0.2f, 0.66f), 0.025f, 6);
                b.AddCylinder(new Vector3(-0.6f, 0.25f, -0.58f), new Vector3(0.6f, 0.25f, -0.58f), 0.03f, 6);
                // Bucket seat.
                b.color = Hex("#202024");
                // Offsets are taken from the seat anchor, so the cushion follows if the anchor
                // moves. Its top is at 0.22 - 0.05 + 0.04 = 0.21, which is 0.01 below the driver's
                // hips.
                b.AddBevelledBox(seat + new Vector3(0f, -0.05f, 0.02f), new Vector3(0.42f, 0.08f, 0.4f), 0.03f);
                // A negative turn about x carries the top of the back toward -z, so the seat
                // reclines away from the driver.
                using (b.Transformed(seat + new Vector3(0f, 0.18f, -0.2f), Rotations.Euler(-12f, 0f, 0f)))
                {
                    b.AddBevelledBox(Vector3.Zero, new Vector3(0.44f, 0.4f, 0.08f), 0.03f);
                }

                // Engine block and exhaust.
                b.color = Hex("#6E737C");
                b.AddBox(new Vector3(0.2f, 0.2f, -0.68f), new Vector3(0.22f, 0.1f, 0.2f));
                b.color = Chrome;
                b.AddCylinder(new Vector3(0.3f, 0.28f, -0.78f), new Vector3(0.34f, 0.34f, -0.98f), 0.035f, 8);
                b.color = Hex("#2B2B2E");
                // Begins exactly where the chrome pipe ends and runs 0.02 further back. Being
                // narrower, it shows as a dark end within the pipe's outline.
                b.AddCylinder(new Vector3(0.34f, 0.34f, -0.98f), new Vector3(0.345f, 0.345f, -1.0f), 0.025f, 8);
            },
        };
    }

    /// <summary>A lime dune buggy on fat tyres: chunky body, fenders, a roll hoop with lamps, a spare wheel.</summary>
    private static KartDesign Buggy()
    {
        var lime = Hex("#7CC43A");
        var orange = Hex("#F28A1E");
        var seat = new Vector3(0f, 0.42f, -0.2f);
        return new KartDesign
        {
            Name = BuggyName,
            Seat = seat,
            ColumnBase = new Vector3(0f, 0.58f, 0.45f),
            Front = new WheelSpec(0.3f, 0.26f, 0.64f, 0.7f, Rubber, Hex("#E8E4DA"), orange),
            Rear = new WheelSpec(0.35f, 0.32f, 0.66f, -0.62f, Rubber, Hex("#E8E4DA"), orange),
            TrailColor = new Color(0.95f, 0.88f, 0.7f, 0.45f),
            Paint = b =>
            {
                b.color = lime;
                Loft(b,
                [
                    new Section(-0.85f, 0.42f, 0.28f, 0.62f, 0.2f),
                    new Section(-0.35f, 0.46f, 0.26f, 0.5f, 0.15f),
                    new Section(0.3f, 0.46f, 0.26f, 0.56f, 0.2f),
                    new Section(0.9f, 0.4f, 0.3f, 0.44f, 0.25f, 0.2f),
                ]);
                // Fenders over the fat tyres.
                b.color = Hex("#5FA02A");
                for (var side = -1; side <= 1; side += 2)
                {
                    // Fenders are centred on the wheels' HalfTrack and Z and are 0.06 wider than
                    // the tyres (0.32 over 0.26 in front, 0.38 over 0.32 behind), which leaves
                    // 0.03 of overhang on either side. A change to either WheelSpec has to be
                    // carried over here.
                    b.AddBevelledBox(new Vector3(side * 0.64f, 0.66f, 0.7f), new Vector3(0.32f, 0.06f, 0.5f), 0.025f);
                    b.AddBevelledBox(new Vector3(side * 0.66f, 0.72f, -0.62f), new Vector3(0.38f, 0.06f, 0.58f), 0.025f);
                }

                // Roll hoop behind the driver, with braces back to the frame.
                b.color = orange;
                // One height shared by the uprights, crossbar, joints, braces and lamps, so the
                // hoop can be raised or lowered by changing this value alone.
                var top = 1.28f;
                b.AddCylinder(new Vector3(-0.36f, 0.55f, -0.5f), new Vector3(-0.3f, top, -0.46f), 0.04f, 8);
                b.AddCylinder(new Vector3(0.36f, 0.55f, -0.5f), new Vector3(0.3f, top, -0.46f), 0.04f, 8);
                b.AddCylinder(new Vector3(-0.3f, top, -0.46f), new Vector3(0.3f, top, -0.46f), 0.04f, 8);
                // The tubes merely meet at the corners, which would leave a notch. A sphere of
                // radius 0.045, a little larger than the 0.04 tubes, covers each joint.
                b.AddSphere(new Vector3(-0.3f, top, -0.46f), 0.045f, 8, 5);
                b.AddSphere(new Vector3(0.3f, top, -0.46f), 0.045f, 8, 5);
                b.AddCylinder(new Vector3(-0.3f, top, -0.46f), new Vector3(-0.32f, 0.62f, -0.86f), 0.03f, 6);
                b.AddCylinder(new Vector3(0.3f, top, -0.46f), new Vector3(0.32f, 0.62f, -0.86f), 0.03f, 6);
                // Lamps on the hoop.
                for (var i = -1; i <= 1; i += 2)
                {
                    b.color = Steel;
                    b.AddCylinder(new Vector3(i * 0.14f, top + 0.07f, -0.46f), 0.06f, 0.09f, 8);
                    b.color = Hex("#FFE58A");
                    b.AddDisc(new Vector3(i * 0.14f, top + 0.07f, -0.41f), 0.045f, 8, Vector3.UnitZ);
                }

                // Headlights.
                b.color = Hex("#FFF4C2");
                // The body loft ends at z 0.9, so the discs sit 0.005 in front of it. In the same
                // plane as the nose they would flicker against it. The normal is +z because a disc
                // is flat and needs to face forward.
                b.AddDisc(new Vector3(-0.26f, 0.38f, 0.905f), 0.06f, 10, Vector3.UnitZ);
                b.AddDisc(new Vector3(0.26f, 0.38f, 0.905f), 0.06f, 10, Vector3.UnitZ);
            },
            Matte = b =>
            {
                // Skid plate and bull bar.
                b.color = Steel;
                // The plate's top is at 0.22 + 0.04 = 0.26, level with the lowest underside of the
                // body loft, so the two parts meet.
                b.AddBevelledBox(new Vector3(0f, 0.22f, 0f), new Vector3(0.8f, 0.08f, 1.7f), 0.03f);
                b.color = Hex("#2F3136");
                b.AddCylinder(new Vector3(-0.4f, 0.26f, 1.0f), new Vector3(0.4f, 0.26f, 1.0f), 0.035f, 6);
                b.AddCylinder(new Vector3(-0.36f, 0.26f, 1.0f), new Vector3(-0.34f, 0.5f, 0.92f), 0.03f, 6);
                b.AddCylinder(new Vector3(0.36f, 0.26f, 1.0f), new Vector3(0.34f, 0.5f, 0.92f), 0.03f, 6);
                // Axles.
                b.AddCylinder(new Vector3(-0.6f, 0.3f, 0.7f), new Vector3(0.6f, 0.3f, 0.7f), 0.035f, 6);
                // The height is again the wheel radius, 0.35 at the rear and 0.3 in front. The
                // ends stop at 0.6, short of the HalfTrack of 0.66 but past the tyre's inner face
                // at 0.66 - 0.16 = 0.5, so they are hidden inside the wheel.
                b.AddCylinder(new Vector3(-0.6f, 0.35f, -0.62f), new Vector3(0.6f, 0.35f, -0.62f), 0.04f, 6);
                // Seat.
                b.color = Hex("#2A2A30");
                // The cushion's top works out at the anchor itself, since the offset of -0.04
                // cancels half of the 0.08 thickness.
                b.AddBevelledBox(seat + new Vector3(0f, -0.04f, 0.02f), new Vector3(0.44f, 0.08f, 0.42f), 0.03f);
                using (b.Transformed(seat + new Vector3(0f, 0.2f, -0.21f), Rotations.Euler(-10f, 0f, 0f)))
                {
                    b.AddBevelledBox(Vector3.Zero, new Vector3(0.46f, 0.44f, 0.08f), 0.03f);
                }

                // Spare wheel on the tail.
                using (b.Transformed(new Vector3(0f, 0.72f, -0.98f), Rotations.Euler(0f, 90f, 0f)))
                {
                    // The quarter turn about y lays the local x axis along the kart's z, so
                    // cylinders drawn along x form a wheel that faces backward. The hub is 0.2
                    // long against the tyre's 0.16 and so shows by 0.02 on both faces.
                    b.color = Rubber;
                    b.AddCylinder(new Vector3(-0.08f, 0f, 0f), new Vector3(0.08f, 0f, 0f), 0.24f, 12);
                    b.color = Hex("#E8E4DA");
                    b.AddCylinder(new Vector3(-0.1f, 0f, 0f), new Vector3(0.1f, 0f, 0f), 0.12f, 8);
                }
            },
        };
    }

    /// <summary>A long, low blue racer: pointed nose, front and rear wings, side pods with intakes.</summary>
    private static KartDesign Racer()
    {
        var blue = Hex("#1E5BD8");
        var yellow = Hex("#FFD23F");
        var seat = new Vector3(0f, 0.17f, -0.22f);
        return new KartDesign
        {
            Name = RacerName,
            Seat = seat,
            ColumnBase = new Vector3(0f, 0.3f, 0.3f),
            Front = new WheelSpec(0.2f, 0.18f, 0.56f, 0.74f, Rubber, Hex("#D7DBE2"), yellow),
            Rear = new WheelSpec(0.24f, 0.28f, 0.58f, -0.64f, Rubber, Hex("#D7DBE2"), yellow),
            SteeringRim = Hex("#1B1B22"),
            SteeringHub = yellow,
            TrailColor = new Color(0.6f, 0.85f, 1f, 0.5f),
            Paint = b =>
            {
                b.color = blue;
                Loft(b,
                [
                    new Section(-0.95f, 0.16f, 0.12f, 0.3f, 0.3f),
                    new Section(-0.7f, 0.26f, 0.1f, 0.46f, 0.55f),
                    new Section(-0.4f, 0.3f, 0.09f, 0.34f, 0.35f),
                    new Section(0.0f, 0.3f, 0.09f, 0.32f, 0.3f),
                    new Section(0.45f, 0.2f, 0.1f, 0.28f, 0.3f),
                    new Section(1.05f, 0.07f, 0.11f, 0.17f, 0.2f),
                ]);
                // Yellow nose tip.
                b.color = yellow;
                // The first section repeats the last one of the blue body, so the two lofts join
                // without a step. They are separate because the colour changes at that point. Edit
                // both sections together.
                Loft(b,
                [
                    new Section(1.05f, 0.07f, 0.11f, 0.17f, 0.2f),
                    new Section(1.18f, 0.035f, 0.12f, 0.15f, 0.1f),
                ]);
                // Side pods and their intakes.
                for (var side = -1; side <= 1; side += 2)
                {
                    b.color = blue;
                    // The pod reaches from x 0.27 to 0.47. Its inner 0.03 lies within the body's
                    // half width of 0.3, which closes the seam between them.
                    b.AddBevelledBox(new Vector3(side * 0.37f, 0.19f, -0.22f), new Vector3(0.2f, 0.18f, 0.66f), 0.05f);
                    b.color = Hex("#101018");
                    // The pod's front face is at z -0.22 + 0.33 = 0.11, and this thin box covers
                    // 0.11 to 0.12, so the dark intake lies directly on that face.
                    b.AddBox(new Vector3(side * 0.37f, 0.2f, 0.115f), new Vector3(0.14f, 0.1f, 0.01f));
                    b.color = Hex("#F7F7F2");
                    // Multiplying the normal by side turns each disc outward on its own flank. At
                    // 0.471 it clears the pod's outer face at 0.47 by 0.001, so widening the pod
                    // would bury it.
                    b.AddDisc(new Vector3(side * 0.471f, 0.2f, -0.25f), 0.065f, 12, Vector3.UnitX * side);
                }

                // Front wing with end plates.
                b.color = yellow;
                // The negative pitch lifts the wing's leading edge. The rear wing is pitched by +8
                // degrees, which lowers its leading edge and lifts the trailing one instead.
                using (b.Transformed(new Vector3(0f, 0.09f, 1.02f), Rotations.Euler(-6f, 0f, 0f)))
                {
                    b.AddBevelledBox(Vector3.Zero, new Vector3(1.0f, 0.025f, 0.2f), 0.008f);
                }

                b.color = blue;
                // The end plates stay outside the scope and so remain upright. They stand at x
                // 0.5, the wing's half width, and cover its tips.
                b.AddBox(new Vector3(-0.5f, 0.11f, 1.02f), new Vector3(0.02f, 0.08f, 0.22f));
                b.AddBox(new Vector3(0.5f, 0.11f, 1.02f), new Vector3(0.02f, 0.08f, 0.22f));
                // Rear wing on two struts.
                b.color = Hex("#15161C");
                b.AddBox(new Vector3(-0.14f, 0.52f, -0.92f), new Vector3(0.03f, 0.3f, 0.06f));
                b.AddBox(new Vector3(0.14f, 0.52f, -0.92f), new Vector3(0.03f, 0.3f, 0.06f));
                b.color = blue;
                using (b.Transformed(new Vector3(0f, 0.7f, -0.95f), Rotations.Euler(8f, 0f, 0f)))
                {
                    b.AddBevelledBox(Vector3.Zero, new Vector3(0.98f, 0.035f, 0.24f), 0.012f);
                }

                b.color = yellow;
                // The wing is 0.98 wide, so its tips are at 0.49, exactly the inner faces of these
                // 0.02 thick plates. Changing the wing's width means moving the plates too.
                b.AddBox(new Vector3(-0.5f, 0.68f, -0.95f), new Vector3(0.02f, 0.16f, 0.28f));
                b.AddBox(new Vector3(0.5f, 0.68f, -0.95f), new Vector3(0.02f, 0.16f, 0.28f));
            },
            Matte = b =>
            {
                b.color = Hex("#17181D");
                // Floor and suspension arms.
                b.AddBevelledBox(new Vector3(0f, 0.08f, -0.05f), new Vector3(0.7f, 0.03f, 1.5f), 0.01f);
                b.AddCylinder(new Vector3(-0.5f, 0.2f, 0.74f), new Vector3(0.5f, 0.2f, 0.74f), 0.02f, 6);
                b.AddCylinder(new Vector3(-0.5f, 0.24f, -0.64f), new Vector3(0.5f, 0.24f, -0.64f), 0.025f, 6);
                // Cockpit rim and seat.
                b.color = Hex("#0E0F14");
                b.AddBevelledBox(seat + new Vector3(0f, 0.1f, -0.05f), new Vector3(0.4f, 0.06f, 0.52f), 0.02f);
                using (b.Transformed(seat + new Vector3(0f, 0.18f, -0.24f), Rotations.Euler(-18f, 0f, 0f)))
                {
                    b.AddBevelledBox(Vector3.Zero, new Vector3(0.38f, 0.34f, 0.06f), 0.02f);
                }

                // Twin exhausts.
                b.color = Chrome;
                // The pipes start at z -0.9, inside the body that ends at -0.95, so only the last
                // 0.07 shows behind the tail.
                b.AddCylinder(new Vector3(-0.08f, 0.26f, -0.9f), new Vector3(-0.08f, 0.28f, -1.02f), 0.03f, 8);
                b.AddCylinder(new Vector3(0.08f, 0.26f, -0.9f), new Vector3(0.08f, 0.28f, -1.02f), 0.03f, 8);
            },
        };
    }

    /// <summary>A claw-foot bathtub on pram wheels: bath water, a tap at the front and a rubber duck.</summary>
    private static KartDesign Bathtub()
    {
        var enamel = Hex("#F7F4EE");
        var brass = Hex("#E2B23C");
        var teal = Hex("#3CB8B0");
        var seat = new Vector3(0f, 0.5f, -0.2f);
        return new KartDesign
        {
            Name = BathtubName,
            Seat = seat,
            ColumnBase = new Vector3(0f, 0.7f, 0.66f),
            Front = new WheelSpec(0.24f, 0.07f, 0.52f, 0.64f, Hex("#2C2C30"), brass, brass, Spoked: true),
            Rear = new WheelSpec(0.3f, 0.08f, 0.56f, -0.6f, Hex("#2C2C30"), brass, brass, Spoked: true),
            SteeringRim = Hex("#8A4B2A"),
            SteeringHub = brass,
            TrailColor = new Color(0.75f, 0.95f, 1f, 0.5f),
            Paint = b =>
            {
                // The tub: rounded ends, walls flaring out toward the roll-top rim.
                b.color = enamel;
                // The plan is rounded by half widths alone: 0.42 along the middle, narrowing to
                // 0.24 at both ends.
                Loft(b,
                [
                    new Section(-0.9f, 0.24f, 0.3f, 0.7f, -0.15f, 0.35f),
                    new Section(-0.78f, 0.36f, 0.24f, 0.74f, -0.12f, 0.3f),
                    new Section(-0.5f, 0.42f, 0.22f, 0.72f, -0.1f, 0.28f),
                    new Section(0.3f, 0.42f, 0.22f, 0.68f, -0.1f, 0.28f),
                    new Section(0.72f, 0.37f, 0.24f, 0.68f, -0.1f, 0.3f),
                    new Section(0.88f, 0.24f, 0.28f, 0.66f, -0.1f, 0.35f),
                ]);
                // Teal band around the outside.
                b.color = teal;
                // Follows the tub's plan with half widths about 0.015 to 0.02 larger, such as 0.44
                // against 0.42 in the middle, so the band stands proud of the enamel. If the tub's
                // sections change, these need the same change or the band sinks in.
                Loft(b,
                [
                    new Section(-0.775f, 0.376f, 0.4f, 0.46f, -0.02f, -0.02f),
                    new Section(-0.5f, 0.44f, 0.4f, 0.46f, -0.02f, -0.02f),
                    new Section(0.3f, 0.44f, 0.4f, 0.46f, -0.02f, -0.02f),
                    new Section(0.715f, 0.386f, 0.4f, 0.46f, -0.02f, -0.02f),
                ]);
                // Bath water, with bubbles.
                b.color = Hex("#7FD3F0");
                // The water is only a thin slab with its surface at 0.71. The seat anchor at 0.5
                // is 0.21 below that, so the driver sits in the bath, not on it.
                b.AddBox(new Vector3(0f, 0.7f, -0.02f), new Vector3(0.74f, 0.02f, 1.5f));
                b.color = Color.white;
                ReadOnlySpan<Vector3> bubbles =
                [
                    new(0.28f, 0.72f, 0.5f), new(0.34f, 0.73f, 0.38f), new(-0.3f, 0.72f, 0.45f), new(-0.22f, 0.735f, 0.58f),
                    new(0.3f, 0.72f, -0.6f), new(-0.32f, 0.725f, -0.55f), new(-0.26f, 0.72f, -0.68f),
                ];
                for (var i = 0; i < bubbles.Length; i++)
                {
                    // The remainder cycles through three radii, 0.045, 0.057 and 0.069, then
                    // starts again at the fourth bubble. Centres are at 0.72 or higher and the
                    // surface is at 0.71, so the bubbles float partly submerged.
                    b.AddSphere(bubbles[i], 0.045f + 0.012f * (i % 3), 8, 5);
                }

                // Brass tap and hot/cold knobs at the front end.
                b.color = brass;
                b.AddCylinder(new Vector3(0f, 0.7f, 0.82f), new Vector3(0f, 0.9f, 0.82f), 0.03f, 8);
                // The spout starts at the top of the riser and runs back toward the driver,
                // dropping 0.02 on the way.
                b.AddCylinder(new Vector3(0f, 0.9f, 0.82f), new Vector3(0f, 0.88f, 0.68f), 0.028f, 8);
                b.AddSphere(new Vector3(-0.12f, 0.76f, 0.8f), 0.04f, 8, 5);
                b.AddSphere(new Vector3(0.12f, 0.76f, 0.8f), 0.04f, 8, 5);
                // Claw feet.
                for (var sx = -1; sx <= 1; sx += 2)
                {
                    for (var sz = -1; sz <= 1; sz += 2)
                    {
                        // The two loops take the four sign pairs to place one foot near each
                        // corner. No colour is set here: the feet use the brass left by the tap,
                        // so this block has to follow it.
                        b.AddFrustum(new Vector3(sx * 0.3f, 0.2f, sz * 0.45f), 0.06f, 0.04f, 0.12f, 6);
                        // The ball is pushed 0.02 further out than the leg in x and z. Its lowest
                        // point is 0.14 - 0.05 = 0.09, clear of the ground, so the wheels carry
                        // the kart.
                        b.AddSphere(new Vector3(sx * 0.32f, 0.14f, sz * 0.47f), 0.05f, 6, 4);
                    }
                }

                // Rubber duck on the rim.
                var duck = new Vector3(0.25f, 0.74f, 0.78f);
                b.color = Hex("#FFD93B");
                // The duck's parts are offsets from one anchor, so it can be moved as a whole. The
                // body's top is at 0.105 and the head's underside at 0.085 above that anchor, an
                // overlap that joins them.
                b.AddEllipsoid(duck + new Vector3(0f, 0.05f, 0f), new Vector3(0.07f, 0.055f, 0.085f), 8, 5);
                b.AddSphere(duck + new Vector3(0f, 0.13f, 0.04f), 0.045f, 8, 5);
                b.color = Hex("#F28C28");
                b.AddCone(duck + new Vector3(0f, 0.125f, 0.08f), 0.018f, 0.04f, 5);
            },
            Matte = b =>
            {
                // Axle beams under the tub.
                b.color = Hex("#7A4A2C");
                // Matches the front wheels' radius and z. Its ends at x 0.5 stop 0.02 short of the
                // HalfTrack of 0.52, inside the wheels. The rear beam keeps the same margin, 0.54
                // against 0.56.
                b.AddBevelledBox(new Vector3(0f, 0.24f, 0.64f), new Vector3(1.0f, 0.06f, 0.08f), 0.015f);
                b.AddBevelledBox(new Vector3(0f, 0.28f, -0.6f), new Vector3(1.08f, 0.06f, 0.08f), 0.015f);
                // The beam's top at 0.225 reaches just into the tub, whose lowest underside is at
                // 0.22.
                b.AddBevelledBox(new Vector3(0f, 0.2f, 0.0f), new Vector3(0.12f, 0.05f, 1.3f), 0.015f);
                // A folded towel for a seat back.
                b.color = Hex("#F29CB8");
                using (b.Transformed(seat + new Vector3(0f, 0.26f, -0.3f), Rotations.Euler(-20f, 0f, 0f)))
                {
                    b.AddBevelledBox(Vector3.Zero, new Vector3(0.5f, 0.18f, 0.08f), 0.03f);
                }
            },
        };
    }

    /// <summary>A fifties rocket on wheels: a round silver-and-teal fuselage, a red nose cone, tail fins, a glowing nozzle.</summary>
    private static KartDesign Rocket()
    {
        var silver = Hex("#D9DEE6");
        var teal = Hex("#2FB3A8");
        var red = Hex("#E5483B");
        var seat = new Vector3(0f, 0.36f, -0.28f);
        return new KartDesign
        {
            Name = RocketName,
            Seat = seat,
            ColumnBase = new Vector3(0f, 0.55f, 0.3f),
            Front = new WheelSpec(0.2f, 0.16f, 0.5f, 0.66f, Rubber, Hex("#F4F1EA"), red),
            Rear = new WheelSpec(0.25f, 0.22f, 0.56f, -0.6f, Rubber, Hex("#F4F1EA"), red),
            SteeringRim = red,
            SteeringHub = silver,
            TrailColor = new Color(1f, 0.75f, 0.45f, 0.5f),
            Paint = b =>
            {
                // Fuselage along z: a lathe turned onto its side, fat in the middle, tapering to the tail.
                using (b.Transformed(new Vector3(0f, 0.42f, 0f), Rotations.Euler(90f, 0f, 0f)))
                {
                    b.color = silver;
                    ReadOnlySpan<Vector2> hull = [new(0.2f, -0.95f), new(0.3f, -0.7f), new(0.36f, -0.3f), new(0.36f, 0.25f), new(0.3f, 0.6f)];
                    // Profile points are radius and position along the lathe's axis. The 90 degree
                    // turn maps local +y to the kart's +z, so -0.95 is the tail. Smooth shading
                    // hides the 14 flat sides, and the ends are left open because the nose
                    // continues the shape in front.
                    b.AddLathe(hull, 14, caps: false, smooth: true);
                    b.color = red;
                    // Begins at the hull's last point, radius 0.3 at 0.6, so the two colours meet
                    // without a step. The final radius of 0 closes the tip, which is why no cap is
                    // needed.
                    ReadOnlySpan<Vector2> nose = [new(0.3f, 0.6f), new(0.22f, 0.85f), new(0.08f, 1.05f), new(0f, 1.12f)];
                    b.AddLathe(nose, 14, caps: false, smooth: true);
                    b.color = teal;
                    // The hull's radius is 0.36 here, so 0.365 lifts the band just clear. The side
                    // count matches the hull's: with 12 sides the flats would come in to about
                    // 0.353 and cut beneath the silver.
                    b.AddCylinder(new Vector3(0f, 0.1f, 0f), 0.365f, 0.12f, 14, caps: false, smooth: true);
                    // The hull tapers from 0.36 at -0.3 to 0.3 at -0.7, which gives 0.3225 at
                    // -0.55; the radius of 0.325 follows that taper.
                    b.AddCylinder(new Vector3(0f, -0.55f, 0f), 0.325f, 0.08f, 14, caps: false, smooth: true);
                }

                // Tail fins: two out to the sides and one up.
                ReadOnlySpan<Vector2> fin = [new(0f, 0f), new(0.5f, 0f), new(0.62f, 0.42f), new(0.38f, 0.42f)];
                b.color = red;
                for (var side = -1; side <= 1; side += 2)
                {
                    using (b.Transformed(new Vector3(side * 0.26f, 0.36f, -0.45f), Rotations.Euler(0f, -90f, side * 100f), new Vector3(-1f, 1f, 1f)))
                    {
                        b.AddExtrusion(fin, 0.035f);
                    }
                }

                // The mirrored x and the -90 degree yaw together send the profile's +x toward the
                // tail: the root runs from z -0.45 to -0.95 and the tip sweeps back to -1.07.
                // Dropping just one of the two would sweep the fin forward.
                using (b.Transformed(new Vector3(0f, 0.7f, -0.45f), Rotations.Euler(0f, -90f, 0f), new Vector3(-1f, 1f, 1f)))
                {
                    b.AddExtrusion(fin, 0.035f);
                }

                // Portholes along the flanks.
                for (var side = -1; side <= 1; side += 2)
                {
                    b.color = Hex("#B8860B");
                    b.AddDisc(new Vector3(side * 0.365f, 0.45f, 0.35f), 0.07f, 12, Vector3.UnitX * side);
                    b.color = Hex("#8FD3FF");
                    // The pane lies 0.005 further out than the brass disc and has a radius 0.02
                    // smaller, so it hides the middle and leaves a ring as the frame.
                    b.AddDisc(new Vector3(side * 0.37f, 0.45f, 0.35f), 0.05f, 12, Vector3.UnitX * side);
                }

                // Windscreen bubble in front of the driver.
                b.color = Hex("#9FDDF5");
                // The scale flattens a hemisphere of radius 0.3 into a shell 0.3 to either side,
                // 0.165 high and 0.09 deep; the tilt then leans its top back toward the driver.
                using (b.Transformed(seat + new Vector3(0f, 0.3f, 0.26f), Rotations.Euler(-30f, 0f, 0f), new Vector3(1f, 0.55f, 0.3f)))
                {
                    b.AddHemisphere(Vector3.Zero, 0.3f, 12, 3, smooth: true);
                }

                // Nozzle with a hot glow.
                b.color = Hex("#5A5F68");
                b.AddFrustum(new Vector3(0f, 0.42f, -1.02f), 0.2f, 0.15f, 0.16f, 12);
                using (b.Transformed(new Vector3(0f, 0.42f, -1.1f), Rotations.Euler(90f, 0f, 0f)))
                {
                    b.color = Hex("#FF9A3C");
                    // The turn maps local -y to the kart's -z, so this normal makes the glow face
                    // straight back.
                    b.AddDisc(Vector3.Zero, 0.14f, 12, -Vector3.UnitY);
                    b.color = Hex("#FFE08A");
                    // A shift of -0.005 along local y puts the brighter core just behind the
                    // orange disc, so it is seen in front of it from the rear.
                    b.AddDisc(new Vector3(0f, -0.005f, 0f), 0.07f, 10, -Vector3.UnitY);
                }
            },
            Matte = b =>
            {
                b.color = Steel;
                b.AddBevelledBox(new Vector3(0f, 0.16f, 0f), new Vector3(0.5f, 0.06f, 1.5f), 0.02f);
                // These axles repeat the WheelSpec values: radius as height, HalfTrack as half
                // length, and the same z.
                b.AddCylinder(new Vector3(-0.5f, 0.2f, 0.66f), new Vector3(0.5f, 0.2f, 0.66f), 0.025f, 6);
                b.AddCylinder(new Vector3(-0.56f, 0.25f, -0.6f), new Vector3(0.56f, 0.25f, -0.6f), 0.03f, 6);
                // An open cockpit cut into the top: a dark rim and a red seat.
                b.color = Hex("#1F2024");
                // No opening is cut in the hull. This is a dark slab laid over it: the hull's
                // crest is at 0.42 + 0.36 = 0.78 and the slab's top at 0.36 + 0.41 + 0.02 = 0.79,
                // so it shows by 0.01. Lowering the seat anchor would sink it out of sight.
                b.AddBevelledBox(seat + new Vector3(0f, 0.41f, 0.0f), new Vector3(0.46f, 0.04f, 0.62f), 0.02f);
                b.color = red;
                using (b.Transformed(seat + new Vector3(0f, 0.25f, -0.24f), Rotations.Euler(-12f, 0f, 0f)))
                {
                    b.AddBevelledBox(Vector3.Zero, new Vector3(0.4f, 0.38f, 0.08f), 0.03f);
                }
            },
        };
    }
}
