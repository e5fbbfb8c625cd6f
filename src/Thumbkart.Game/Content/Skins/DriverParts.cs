/*
 * Sculpts hair, headwear and accessories by adding primitives to a mesh builder, placed relative
 * to the head or torso frame passed in. Head parts measure everything in head radii, so they fit
 * any head size, while body parts mix torso proportions with fixed sizes. The builder's current
 * colour and sub-mesh are shared state: parts expect the matte sub-mesh on entry, and those that
 * switch to the glossy one switch back before returning. Colour is not restored, so each part sets
 * its own, except Spike, which draws in whatever is current. Local frames are opened with a using
 * block around Transformed, and end with it.
 */
using System.Numerics;
using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Content.Skins;

/// <summary>
/// Hair, headwear and accessories for the driver rig, each sculpted relative to a <see cref="HeadFrame"/> or a
/// <see cref="BodyFrame"/>. Glossy pieces (helmets, metal, gems) go into sub-mesh 1, the rest into sub-mesh 0.
/// </summary>
internal static class DriverParts
{
    /// <summary>
    /// These two numbers are sub-mesh indices assigned to the builder. Code that draws glossy
    /// pieces must go back to Matte afterwards, or the next part lands in the glossy sub-mesh.
    /// </summary>
    public const int Matte = 0;
    public const int Gloss = 1;

    // ---- hair --------------------------------------------------------------------------------------------

    /// <summary>A cap of hair over the crown and the back of the head, with a fringe.</summary>
    public static void HairCap(MeshBuilder b, HeadFrame h, Color hair, float fringe = 1f)
    {
        // The dome is 1.07 radii wide so it clears the skull. The ellipsoid behind it is shifted
        // back by 0.28 radii to cover the nape without closing over the face.
        var r = h.Radius;
        b.color = hair;
        b.AddHemisphere(h.Center + new Vector3(0f, r * 0.18f, -r * 0.04f), r * 1.07f, 12, 4, smooth: true);
        b.AddEllipsoid(h.Center + new Vector3(0f, -r * 0.05f, -r * 0.28f), new Vector3(r * 1.03f, r * 0.95f, r * 0.8f), 12, 6, smooth: true);
        // Five tufts spread across the forehead, from x = -0.44 to 0.44 before At normalises the
        // direction. The fringe factor scales only their height, and the test in the loop
        // condition drops them altogether when it is zero or negative.
        for (var i = -2; i <= 2 && fringe > 0f; i++)
        {
            var at = h.At(new Vector3(i * 0.22f, 0.62f, 0.78f), 0.98f);
            b.AddEllipsoid(at, new Vector3(r * 0.24f, r * 0.2f * fringe, r * 0.16f), 8, 5, smooth: true);
        }
    }

    /// <summary>Two round bunches at the sides, with ties.</summary>
    public static void Pigtails(MeshBuilder b, HeadFrame h, Color hair, Color ties)
    {
        var r = h.Radius;
        for (var side = -1; side <= 1; side += 2)
        {
            // The colour alternates inside the loop because each side draws a tie and then a
            // bunch. The tie sits at 1.02 radii, right at the skull, and the bunch further out at
            // 1.3, so the tie appears to hold it.
            b.color = ties;
            b.AddSphere(h.Center + new Vector3(side * r * 1.02f, r * 0.1f, -r * 0.2f), r * 0.14f, 8, 5);
            b.color = hair;
            b.AddEllipsoid(h.Center + new Vector3(side * r * 1.3f, -r * 0.2f, -r * 0.25f), new Vector3(r * 0.3f, r * 0.42f, r * 0.3f), 10, 6, smooth: true);
        }
    }

    /// <summary>Long hair falling behind the shoulders.</summary>
    public static void LongHair(MeshBuilder b, HeadFrame h, Color hair, float length = 1f)
    {
        var r = h.Radius;
        b.color = hair;
        // Length moves the centre down by 0.25 per unit while the vertical size grows by 0.3, so
        // the upper end stays nearly put and the growth goes downward. For length 1 the centre is
        // 0.8 radii below the head's centre and the vertical size is 1.2 radii.
        b.AddEllipsoid(h.Center + new Vector3(0f, -r * (0.55f + 0.25f * length), -r * 0.45f), new Vector3(r * 1.02f, r * (0.9f + 0.3f * length), r * 0.55f), 12, 6, smooth: true);
    }

    /// <summary>A bun on top.</summary>
    public static void Bun(MeshBuilder b, HeadFrame h, Color hair)
    {
        var r = h.Radius;
        b.color = hair;
        // The centre lies at 1.12 radii and the ball measures 0.36, so its inner side sinks into
        // the head and no gap shows.
        b.AddSphere(h.At(new Vector3(0f, 1f, -0.35f), 1.12f), r * 0.36f, 10, 6, smooth: true);
    }

    /// <summary>Spikes standing out of the crown.</summary>
    public static void Spikes(MeshBuilder b, HeadFrame h, Color hair, float length, int count = 7, float backward = 0.3f)
    {
        var r = h.Radius;
        b.color = hair;
        for (var i = 0; i < count; i++)
        {
            // Spreads the spikes evenly around a full turn; with the default of seven they are
            // about 51 degrees apart. A count of zero adds nothing.
            var a = MathF.Tau * i / count;
            // The constant 0.8 upward keeps the spikes on the crown, and subtracting backward from
            // z leans the whole ring toward the back of the head.
            var dir = Vector3.Normalize(new Vector3(MathF.Cos(a) * 0.55f, 0.8f, MathF.Sin(a) * 0.55f - backward));
            Spike(b, h.At(dir, 0.95f), dir, r * 0.2f, r * length);
        }
    }

    /// <summary>A single row of tall spikes front to back along the crown; the sides stay bare.</summary>
    public static void Mohawk(MeshBuilder b, HeadFrame h, Color hair)
    {
        var r = h.Radius;
        b.color = hair;
        for (var i = 0; i < 6; i++)
        {
            // Runs from 0 at the front to 1 at the back over six spikes. The divisor is one less
            // than the loop count, so change both together.
            var t = i / 5f;
            var dir = Vector3.Normalize(new Vector3(0f, 1f, 0.7f - 1.6f * t));
            // The sine makes the middle tallest: the first and last spikes are 0.55 radii long,
            // while the two in the middle, at t = 0.4 and 0.6, reach about 0.74.
            Spike(b, h.At(dir, 0.92f), dir, r * 0.2f, r * (0.55f + 0.2f * MathF.Sin(t * MathF.PI)));
        }
    }

    /// <summary>Quills sweeping back from the crown.</summary>
    public static void Quills(MeshBuilder b, HeadFrame h, Color quills, Color tips)
    {
        var r = h.Radius;
        HairCap(b, h, quills, 0.8f);
        for (var row = 0; row < 4; row++)
        {
            for (var i = -2; i <= 2; i++)
            {
                // Each row starts lower and further back than the one before: y goes 0.9, 0.52,
                // 0.14, -0.24 and z goes 0.1, -0.25, -0.6, -0.95. With five quills to a row that
                // makes twenty.
                var dir = Vector3.Normalize(new Vector3(i * 0.34f, 0.9f - row * 0.38f, 0.1f - row * 0.35f));
                var start = h.At(dir, 0.95f);
                // Bends the quill away from the surface normal toward the back, so the quills lie
                // swept instead of standing straight out.
                var tipDir = Vector3.Normalize(dir + new Vector3(0f, 0.25f, -0.9f));
                b.color = quills;
                Spike(b, start, tipDir, r * 0.16f, r * 0.7f);
                b.color = tips;
                // The tip is a second cone starting at 0.62 of a radius along a quill 0.7 long.
                // There the quill has tapered to roughly 0.02 radii, so the 0.05 wide tip covers
                // it and ends slightly beyond it, at 0.78.
                Spike(b, start + tipDir * r * 0.62f, tipDir, r * 0.05f, r * 0.16f);
            }
        }
    }

    /// <summary>Two braids hanging in front of the shoulders.</summary>
    public static void Braids(MeshBuilder b, HeadFrame h, Color hair)
    {
        var r = h.Radius;
        b.color = hair;
        for (var side = -1; side <= 1; side += 2)
        {
            for (var k = 0; k < 4; k++)
            {
                // Four balls per braid, each 0.32 radii lower and 0.02 smaller than the last. The
                // spacing is less than the sum of neighbouring radii (0.2 + 0.18 at the top), so
                // they overlap into one strand.
                b.AddSphere(h.Center + new Vector3(side * r * 0.95f, -r * (0.35f + 0.32f * k), r * 0.05f), r * (0.2f - 0.02f * k), 8, 5, smooth: true);
            }
        }
    }

    /// <summary>
    /// Size affects the main beard only: it scales the height and lowers the centre in proportion,
    /// so a bigger beard grows downward instead of up over the mouth. The moustache keeps its size
    /// for every driver.
    /// </summary>
    public static void Beard(MeshBuilder b, HeadFrame h, Color beard, float size = 1f)
    {
        var r = h.Radius;
        b.color = beard;
        b.AddEllipsoid(h.At(new Vector3(0f, -0.65f, 0.7f), 0.82f) + new Vector3(0f, -r * 0.2f * size, 0f), new Vector3(r * 0.7f, r * 0.6f * size, r * 0.45f), 10, 6, smooth: true);
        // Moustache.
        b.AddEllipsoid(h.At(new Vector3(-0.2f, -0.2f, 1f), 1.0f), new Vector3(r * 0.24f, r * 0.09f, r * 0.1f), 8, 4, smooth: true);
        b.AddEllipsoid(h.At(new Vector3(0.2f, -0.2f, 1f), 1.0f), new Vector3(r * 0.24f, r * 0.09f, r * 0.1f), 8, 4, smooth: true);
    }

    // ---- ears --------------------------------------------------------------------------------------------

    public static void CatEars(MeshBuilder b, HeadFrame h, Color outer, Color inner)
    {
        var r = h.Radius;
        for (var side = -1; side <= 1; side += 2)
        {
            var dir = Vector3.Normalize(new Vector3(side * 0.6f, 0.8f, -0.05f));
            b.color = outer;
            // Four segments turn the cone into a pyramid, which gives the ear its flat faces.
            Spike(b, h.At(dir, 0.9f), dir, r * 0.4f, r * 0.75f, 4);
            b.color = inner;
            // The inner ear is smaller and moved forward by 0.12 radii. Without that shift it
            // would be buried inside the outer ear.
            Spike(b, h.At(dir, 0.94f) + new Vector3(0f, 0f, r * 0.12f), dir, r * 0.24f, r * 0.5f, 4);
        }
    }

    /// <summary>
    /// Each ear is built around its own centre in a tilted frame. The 18 degrees change sign with
    /// the side, so both lower ends swing outward, away from the cheeks.
    /// </summary>
    public static void FloppyEars(MeshBuilder b, HeadFrame h, Color ears)
    {
        var r = h.Radius;
        b.color = ears;
        for (var side = -1; side <= 1; side += 2)
        {
            using (b.Transformed(h.Center + new Vector3(side * r * 0.98f, -r * 0.05f, -r * 0.05f), Rotations.Euler(0f, 0f, side * 18f)))
            {
                b.AddEllipsoid(Vector3.Zero, new Vector3(r * 0.2f, r * 0.65f, r * 0.38f), 8, 6, smooth: true);
            }
        }
    }

    // ---- headwear ----------------------------------------------------------------------------------------

    /// <summary>A racing helmet leaving the face open: shell, a stripe over the crown, and a visor band.</summary>
    public static void Helmet(MeshBuilder b, HeadFrame h, Color shell, Color stripe, Color visor)
    {
        var r = h.Radius;
        b.subMesh = Gloss;
        b.color = shell;
        var dome = h.Center + new Vector3(0f, r * 0.3f, -r * 0.02f);
        b.AddHemisphere(dome, r * 1.12f, 14, 5, smooth: true);
        // The dome stops above the ears, so this ellipsoid continues the shell down the back. It
        // is set 0.3 radii behind the centre to keep the face open.
        b.AddEllipsoid(h.Center + new Vector3(0f, -r * 0.02f, -r * 0.3f), new Vector3(r * 1.1f, r * 1.02f, r * 0.86f), 14, 7, smooth: true);
        b.color = stripe;
        // The stripe is a second dome squeezed to 0.24 of its width. Scale comes before
        // translation so that the offset of the dome is not squeezed too, and its radius of 1.135
        // against the shell's 1.12 lifts it just enough to show.
        using (b.Transformed(Matrix4x4.CreateScale(0.24f, 1f, 1f) * Matrix4x4.CreateTranslation(dome)))
        {
            b.AddHemisphere(Vector3.Zero, r * 1.135f, 14, 5, smooth: true);
        }

        b.color = visor;
        using (b.Transformed(h.Center + new Vector3(0f, r * 0.42f, r * 0.9f), Rotations.Euler(-18f, 0f, 0f)))
        {
            b.AddBevelledBox(Vector3.Zero, new Vector3(r * 1.35f, r * 0.26f, r * 0.22f), r * 0.06f);
        }

        // Hands the builder back on the matte sub-mesh for whatever is sculpted next.
        b.subMesh = Matte;
    }

    /// <summary>Aviator goggles resting on the brow.</summary>
    public static void Goggles(MeshBuilder b, HeadFrame h, Color strap, Color frame, Color lens)
    {
        var r = h.Radius;
        b.color = strap;
        // The ring is flattened to 0.6 in height, which makes a strap out of a round tube.
        using (b.Transformed(h.Center + new Vector3(0f, r * 0.5f, 0f), Quaternion.Identity, new Vector3(1f, 0.6f, 1f)))
        {
            b.AddTorus(Vector3.Zero, r * 0.98f, r * 0.07f, 16, 4);
        }

        for (var side = -1; side <= 1; side += 2)
        {
            var at = h.At(new Vector3(side * 0.35f, 0.55f, 0.8f), 1.05f);
            // The sub-mesh is switched per side and set back at the end of the pass, so only
            // frames and lenses are glossy.
            b.subMesh = Gloss;
            b.color = frame;
            b.AddCylinder(at - new Vector3(0f, 0f, r * 0.05f), at + new Vector3(0f, 0f, r * 0.1f), r * 0.2f, 10);
            b.color = lens;
            // The lens starts exactly where the frame ends, at 0.1 radii forward, and is narrower
            // (0.15 against 0.2), which leaves a visible rim around it.
            b.AddCylinder(at + new Vector3(0f, 0f, r * 0.1f), at + new Vector3(0f, 0f, r * 0.13f), r * 0.15f, 10);
            b.subMesh = Matte;
        }
    }

    /// <summary>A tall pointed gnome hat, bent back at the tip.</summary>
    public static void GnomeHat(MeshBuilder b, HeadFrame h, Color hat, Color band)
    {
        var r = h.Radius;
        var baseAt = h.Center + new Vector3(0f, r * 0.35f, -r * 0.05f);
        b.color = band;
        b.AddFrustum(baseAt, r * 1.08f, r * 1.02f, r * 0.2f, 14, smooth: true);
        b.color = hat;
        // The frustum is centred on its position, so it spans 0.1 to 1.1 radii above the base. The
        // cone below starts at 1.1 with the same radius of 0.5, so changing one of these numbers
        // opens a step at the bend.
        b.AddFrustum(baseAt + new Vector3(0f, r * 0.6f, -r * 0.05f), r * 1.0f, r * 0.5f, r * 1.0f, 12, smooth: true);
        using (b.Transformed(baseAt + new Vector3(0f, r * 1.1f, -r * 0.1f), Rotations.Euler(-35f, 0f, 0f)))
        {
            b.AddCone(Vector3.Zero, r * 0.5f, r * 1.2f, 10, smooth: true);
        }
    }

    /// <summary>A sailor's cap with a black peak.</summary>
    public static void CaptainHat(MeshBuilder b, HeadFrame h, Color top, Color band, Color peak, Color badge)
    {
        var r = h.Radius;
        var at = h.Center + new Vector3(0f, r * 0.72f, -r * 0.02f);
        b.color = band;
        b.AddCylinder(at, r * 0.98f, r * 0.3f, 14, smooth: true);
        b.color = top;
        // Band and top are both 0.3 radii high and their centres lie 0.3 apart, so they meet
        // without a gap. The top widens upward, from 1.0 to 1.2.
        b.AddFrustum(at + new Vector3(0f, r * 0.3f, -r * 0.05f), r * 1.0f, r * 1.2f, r * 0.3f, 14, smooth: true);
        b.subMesh = Gloss;
        b.color = peak;
        // Flattening z to 0.6 turns the round disc into an oval. Its rear part stays within the
        // band, so only the front sticks out as a peak.
        using (b.Transformed(at + new Vector3(0f, -r * 0.12f, r * 0.82f), Rotations.Euler(12f, 0f, 0f), new Vector3(1f, 1f, 0.6f)))
        {
            b.AddCylinder(Vector3.Zero, r * 0.72f, r * 0.05f, 12);
        }

        b.color = badge;
        b.AddSphere(at + new Vector3(0f, r * 0.05f, r * 0.98f), r * 0.12f, 8, 5);
        b.subMesh = Matte;
    }

    /// <summary>A round iron helmet with two curved horns.</summary>
    public static void HornedHelmet(MeshBuilder b, HeadFrame h, Color iron, Color horn, Color rim)
    {
        var r = h.Radius;
        b.subMesh = Gloss;
        b.color = iron;
        var dome = h.Center + new Vector3(0f, r * 0.28f, 0f);
        b.AddHemisphere(dome, r * 1.1f, 14, 5, smooth: true);
        b.color = rim;
        b.AddCylinder(dome + new Vector3(0f, r * 0.05f, 0f), r * 1.13f, r * 0.16f, 14);
        // A narrow bar down the front from the rim, covering the nose.
        b.AddBox(dome + new Vector3(0f, -r * 0.3f, r * 1.05f), new Vector3(r * 0.14f, r * 0.6f, r * 0.1f));
        b.subMesh = Matte;
        b.color = horn;
        for (var side = -1; side <= 1; side += 2)
        {
            var p = dome + new Vector3(side * r * 0.95f, r * 0.35f, 0f);
            var d1 = Vector3.Normalize(new Vector3(side * 1f, 0.5f, 0.1f));
            Spike(b, p, d1, r * 0.22f, r * 0.45f);
            // Each horn is two straight cones, the first outward and the second mostly upward. The
            // second starts 0.4 radii along a first cone 0.45 long, so the joint overlaps and
            // reads as a curve.
            var p2 = p + d1 * r * 0.4f;
            var d2 = Vector3.Normalize(new Vector3(side * 0.3f, 1f, 0.2f));
            Spike(b, p2, d2, r * 0.14f, r * 0.5f);
        }
    }

    /// <summary>A silver cap with a swept wing on each side.</summary>
    public static void WingedHelmet(MeshBuilder b, HeadFrame h, Color metal, Color wing)
    {
        var r = h.Radius;
        b.subMesh = Gloss;
        b.color = metal;
        var dome = h.Center + new Vector3(0f, r * 0.3f, 0f);
        b.AddHemisphere(dome, r * 1.1f, 14, 5, smooth: true);
        b.AddCylinder(dome + new Vector3(0f, r * 0.04f, 0f), r * 1.13f, r * 0.12f, 14);
        b.subMesh = Matte;
        b.color = wing;
        ReadOnlySpan<Vector2> feather = [new(0f, 0f), new(0.55f, 0.35f), new(0.9f, 1.0f), new(0.35f, 0.75f), new(0.05f, 0.4f)];
        Span<Vector2> scaled = stackalloc Vector2[feather.Length];
        for (var i = 0; i < feather.Length; i++)
        {
            // Negating X makes the wing run backward and also reverses the outline from
            // counter-clockwise to clockwise, the order in which Bandana and Cape pass theirs to
            // AddExtrusion. Keep that in mind when editing the points.
            scaled[i] = new Vector2(-feather[i].X, feather[i].Y) * r * 1.35f;
        }

        for (var side = -1; side <= 1; side += 2)
        {
            // The outline runs backward (−x in its own frame becomes −z after the turn) and up, swept outward
            // so the wings read from the front and from behind.
            using (b.Transformed(dome + new Vector3(side * r * 1.05f, r * 0.05f, r * 0.1f), Rotations.Euler(0f, -90f - side * 40f, 0f)))
            {
                // The yaw is -130 degrees on the positive x side and -50 on the other. Both send
                // local -x toward the back and about 0.64 sideways, away from the head on either
                // side.
                b.AddExtrusion(scaled, r * 0.06f);
            }
        }
    }

    /// <summary>A wide-brimmed cowboy hat with a band.</summary>
    public static void CowboyHat(MeshBuilder b, HeadFrame h, Color felt, Color band)
    {
        var r = h.Radius;
        var at = h.Center + new Vector3(0f, r * 0.62f, -r * 0.02f);
        b.color = felt;
        // Brim, crown and band share this frame, so the slight tilt and the 0.9 depth apply to the
        // hat as a whole.
        using (b.Transformed(at, Rotations.Euler(-6f, 0f, 0f), new Vector3(1f, 1f, 0.9f)))
        {
            b.AddCylinder(Vector3.Zero, r * 1.85f, r * 0.06f, 16);
            // Brim turned up at the sides.
            b.AddCylinder(new Vector3(-r * 1.6f, r * 0.12f, 0f), r * 0.28f, r * 0.2f, 8);
            b.AddCylinder(new Vector3(r * 1.6f, r * 0.12f, 0f), r * 0.28f, r * 0.2f, 8);
            // Centred at 0.38 radii with a height of 0.7, the crown starts at 0.03, the upper face
            // of the brim.
            b.AddFrustum(new Vector3(0f, r * 0.38f, 0f), r * 0.95f, r * 0.8f, r * 0.7f, 12, smooth: true);
            b.color = band;
            b.AddCylinder(new Vector3(0f, r * 0.12f, 0f), r * 0.96f, r * 0.16f, 12);
        }
    }

    /// <summary>A witch's hat: wide brim, tall crooked cone, a buckle.</summary>
    public static void WitchHat(MeshBuilder b, HeadFrame h, Color felt, Color band, Color buckle)
    {
        var r = h.Radius;
        var at = h.Center + new Vector3(0f, r * 0.6f, -r * 0.02f);
        b.color = felt;
        b.AddCylinder(at, r * 1.75f, r * 0.05f, 16);
        b.AddFrustum(at + new Vector3(0f, r * 0.4f, 0f), r * 0.95f, r * 0.62f, r * 0.8f, 12, smooth: true);
        // The upper part is built in a leaning frame, and its tip in a further one inside it, so
        // the bends add up. Matching radii (0.62, then 0.3) and starts slightly below the end of
        // the previous piece, 0.78 against 0.8 and 0.68 against 0.7, hide the joints.
        using (b.Transformed(at + new Vector3(0f, r * 0.78f, -r * 0.05f), Rotations.Euler(-28f, 0f, 12f)))
        {
            b.AddFrustum(new Vector3(0f, r * 0.35f, 0f), r * 0.62f, r * 0.3f, r * 0.7f, 10, smooth: true);
            using (b.Transformed(new Vector3(0f, r * 0.68f, 0f), Rotations.Euler(-30f, 0f, 0f)))
            {
                b.AddCone(Vector3.Zero, r * 0.3f, r * 0.65f, 8, smooth: true);
            }
        }

        b.color = band;
        // Drawn after the tilted block has closed, since the band belongs to the upright lower
        // cone. Its radius of 0.97 keeps it just outside the felt.
        b.AddCylinder(at + new Vector3(0f, r * 0.12f, 0f), r * 0.97f, r * 0.16f, 12);
        b.subMesh = Gloss;
        b.color = buckle;
        b.AddBox(at + new Vector3(0f, r * 0.12f, r * 0.95f), new Vector3(r * 0.28f, r * 0.22f, r * 0.06f));
        b.subMesh = Matte;
    }

    /// <summary>A gold crown with points and gems.</summary>
    public static void Crown(MeshBuilder b, HeadFrame h, Color gold, Color gem)
    {
        var r = h.Radius;
        var at = h.Center + new Vector3(0f, r * 0.88f, -r * 0.05f);
        b.subMesh = Gloss;
        b.color = gold;
        b.AddFrustum(at, r * 0.62f, r * 0.7f, r * 0.26f, 10);
        for (var i = 0; i < 5; i++)
        {
            // The added quarter turn puts the first point at the front: for i = 0 the cosine is 0
            // and the sine 1, which is +z.
            var a = MathF.Tau * i / 5f + MathF.PI * 0.5f;
            var p = at + new Vector3(MathF.Cos(a) * r * 0.64f, r * 0.12f, MathF.Sin(a) * r * 0.64f);
            b.color = gold;
            b.AddCone(p, r * 0.13f, r * 0.3f, 5);
            b.color = gem;
            // The gem is centred 0.33 radii above the foot of a point 0.3 high, so it swallows the
            // tip. The colour then has to return to gold on the next pass.
            b.AddSphere(p + new Vector3(0f, r * 0.33f, 0f), r * 0.06f, 6, 4);
        }

        b.color = gem;
        b.AddSphere(at + new Vector3(0f, 0f, r * 0.68f), r * 0.1f, 8, 5);
        b.subMesh = Matte;
    }

    /// <summary>A slim silver tiara with a jewel at the front.</summary>
    public static void Tiara(MeshBuilder b, HeadFrame h, Color silver, Color jewel)
    {
        var r = h.Radius;
        b.subMesh = Gloss;
        b.color = silver;
        using (b.Transformed(h.Center + new Vector3(0f, r * 0.72f, r * 0.05f), Rotations.Euler(-20f, 0f, 0f)))
        {
            b.AddTorus(Vector3.Zero, r * 0.72f, r * 0.05f, 16, 4);
            // The point is drawn in the tilted frame of the ring so that it rises from the front
            // edge and leans with it.
            b.AddCone(new Vector3(0f, 0f, r * 0.72f), r * 0.12f, r * 0.32f, 5);
        }

        b.color = jewel;
        // The jewel is placed in head space, after the tilt has ended. The tilt lifts the front of
        // the ring from 0.72 to about 0.97 radii, and these coordinates account for that, so
        // changing the angle means moving the jewel as well.
        b.AddSphere(h.Center + new Vector3(0f, r * 0.88f, r * 0.72f), r * 0.09f, 8, 5);
        b.subMesh = Matte;
    }

    /// <summary>A beanie with a propeller on top.</summary>
    public static void PropellerCap(MeshBuilder b, HeadFrame h, Color[] panels, Color blades)
    {
        var r = h.Radius;
        var dome = h.Center + new Vector3(0f, r * 0.2f, 0f);
        // The angle between panels follows from the array length. An empty array adds no dome, but
        // the hub and the blades are still drawn.
        for (var i = 0; i < panels.Length; i++)
        {
            b.color = panels[i];
            using (b.Transformed(dome, Rotations.Euler(0f, 360f * i / panels.Length, 0f), new Vector3(1f, 1f, 1f)))
            {
                // A wedge of the dome per panel.
                using (b.Transformed(Matrix4x4.CreateScale(0.5f, 1f, 1f) * Matrix4x4.CreateTranslation(0f, 0f, r * 0.02f)))
                {
                    // Each panel is a whole dome narrowed to half its width. Opposite panels would
                    // coincide, and the small forward shift of 0.02 radii decides which colour
                    // lies outermost on each side.
                    b.AddHemisphere(Vector3.Zero, r * 1.08f, 10, 4, smooth: true);
                }
            }
        }

        b.color = Color.FromHex("#F6D23A");
        b.AddCylinder(dome + new Vector3(0f, r * 1.08f, 0f), r * 0.07f, r * 0.3f, 6);
        b.subMesh = Gloss;
        b.color = blades;
        using (b.Transformed(dome + new Vector3(0f, r * 1.25f, 0f), Rotations.Euler(0f, 30f, 0f)))
        {
            // Each blade runs from 0.05 to 0.85 radii from the axis, so its inner end reaches
            // inside the hub, whose radius is 0.07. The height of 1.25 rests the blades on the
            // hub's upper end.
            b.AddBevelledBox(new Vector3(r * 0.45f, 0f, 0f), new Vector3(r * 0.8f, r * 0.04f, r * 0.2f), r * 0.015f);
            b.AddBevelledBox(new Vector3(-r * 0.45f, 0f, 0f), new Vector3(r * 0.8f, r * 0.04f, r * 0.2f), r * 0.015f);
        }

        b.subMesh = Matte;
    }

    /// <summary>Headphones: a band over the crown and two cups.</summary>
    public static void Headphones(MeshBuilder b, HeadFrame h, Color band, Color cups)
    {
        var r = h.Radius;
        b.color = band;
        using (b.Transformed(h.Center + new Vector3(0f, r * 0.05f, 0f), Rotations.Euler(0f, 0f, 90f), new Vector3(1f, 1f, 1.05f)))
        {
            b.AddTorus(Vector3.Zero, r * 1.1f, r * 0.07f, 16, 5);
        }

        b.subMesh = Gloss;
        b.color = cups;
        for (var side = -1; side <= 1; side += 2)
        {
            var at = h.Center + new Vector3(side * r * 1.02f, 0f, 0f);
            // The cup extends outward from the side of the head; multiplying by side mirrors it.
            b.AddCylinder(at, at + new Vector3(side * r * 0.22f, 0f, 0f), r * 0.34f, 12);
        }

        b.subMesh = Matte;
    }

    /// <summary>A ring of little flowers around the crown.</summary>
    public static void FlowerCrown(MeshBuilder b, HeadFrame h, Color leaves, Color[] petals, Color heart)
    {
        var r = h.Radius;
        var at = h.Center + new Vector3(0f, r * 0.55f, 0f);
        b.color = leaves;
        using (b.Transformed(at, Rotations.Euler(-12f, 0f, 0f)))
        {
            b.AddTorus(Vector3.Zero, r * 0.95f, r * 0.07f, 16, 4);
        }

        for (var i = 0; i < 7; i++)
        {
            // Angles run from 9 to 171 degrees, so the sine stays positive and the flowers lie on
            // the front half of the wreath. The fourth one, at 90 degrees, sits in the middle of
            // the brow.
            var a = MathF.PI * (0.05f + 0.9f * i / 6f);
            // The lift of 0.2 radii follows the tilted wreath: its front edge rises by 0.95 * sin
            // 12° = 0.198. Change the tilt and this factor together.
            var p = at + new Vector3(MathF.Cos(a) * r * 0.95f, MathF.Sin(a) * r * 0.2f, MathF.Sin(a) * r * 0.95f);
            // The remainder repeats the palette when it is shorter than seven. An empty petals
            // array would throw a DivideByZeroException here.
            Flower(b, p, Vector3.Normalize(p - h.Center), r * 0.14f, petals[i % petals.Length], heart);
        }
    }

    /// <summary>One flower facing <paramref name="facing"/>.</summary>
    public static void Flower(MeshBuilder b, Vector3 at, Vector3 facing, float size, Color petal, Color heart)
    {
        // The tiny x offset matters when the flower faces straight up or down: the cross product
        // is then zero, and normalising it would give NaN. With the offset the result is simply
        // +x.
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, facing) + new Vector3(1e-4f, 0f, 0f));
        // Has unit length only if facing does, so callers must pass a normalised vector; otherwise
        // the ring of petals turns oval.
        var up = Vector3.Cross(facing, right);
        b.color = petal;
        for (var i = 0; i < 5; i++)
        {
            var a = MathF.Tau * i / 5f;
            b.AddSphere(at + (right * MathF.Cos(a) + up * MathF.Sin(a)) * size * 0.8f, size * 0.55f, 6, 4);
        }

        b.color = heart;
        b.AddSphere(at + facing * size * 0.3f, size * 0.5f, 6, 4);
    }

    /// <summary>A writing quill tucked behind the ear.</summary>
    public static void QuillPen(MeshBuilder b, HeadFrame h, Color feather, Color nib)
    {
        var r = h.Radius;
        var at = h.Center + new Vector3(r * 1.0f, r * 0.15f, -r * 0.1f);
        // Shaft and nib share one leaning frame, with the origin at the ear: the feather goes up
        // from it and the nib down.
        using (b.Transformed(at, Rotations.Euler(-35f, 0f, -25f)))
        {
            b.color = feather;
            b.AddEllipsoid(new Vector3(0f, r * 0.55f, 0f), new Vector3(r * 0.16f, r * 0.6f, r * 0.04f), 8, 6, smooth: true);
            b.subMesh = Gloss;
            b.color = nib;
            // The direction is the exact opposite of the cone's own axis, so this call depends on
            // Rotations.FromToRotation handling a half turn.
            Spike(b, new Vector3(0f, -r * 0.02f, 0f), -Vector3.UnitY, r * 0.04f, r * 0.2f, 5);
            b.subMesh = Matte;
        }
    }

    /// <summary>Round spectacles in front of the eyes.</summary>
    public static void Spectacles(MeshBuilder b, HeadFrame h, Color frame)
    {
        var r = h.Radius;
        b.subMesh = Gloss;
        b.color = frame;
        for (var side = -1; side <= 1; side += 2)
        {
            var at = h.At(new Vector3(side * 0.36f, 0.1f, 0.93f), 1.04f);
            // A torus lies flat around the y axis, so a quarter turn about x makes the ring face
            // forward.
            using (b.Transformed(at, Rotations.Euler(90f, 0f, 0f)))
            {
                b.AddTorus(Vector3.Zero, r * 0.19f, r * 0.035f, 12, 4);
            }

            // The arm starts just inside the outer rim of the ring (0.18 against 0.19) and ends at
            // the side of the head.
            b.AddCylinder(at + new Vector3(side * r * 0.18f, 0f, 0f), h.Center + new Vector3(side * r * 0.98f, r * 0.1f, 0f), r * 0.025f, 4);
        }

        b.AddCylinder(h.At(new Vector3(-0.14f, 0.12f, 1f), 1.06f), h.At(new Vector3(0.14f, 0.12f, 1f), 1.06f), r * 0.03f, 4);
        b.subMesh = Matte;
    }

    /// <summary>A robot's antenna with a ball, and bolts at the temples.</summary>
    public static void Antenna(MeshBuilder b, HeadFrame h, Color rod, Color ball)
    {
        var r = h.Radius;
        b.subMesh = Gloss;
        b.color = rod;
        b.AddCylinder(h.Center + new Vector3(0f, r * 0.9f, 0f), h.Center + new Vector3(r * 0.1f, r * 1.6f, -r * 0.1f), r * 0.05f, 6);
        for (var side = -1; side <= 1; side += 2)
        {
            // The bolts begin inside the head at 0.92 radii and end outside at 1.12, so no gap
            // shows at the temples.
            b.AddCylinder(h.Center + new Vector3(side * r * 0.92f, 0f, 0f), h.Center + new Vector3(side * r * 1.12f, 0f, 0f), r * 0.16f, 8);
        }

        b.color = ball;
        b.AddSphere(h.Center + new Vector3(r * 0.1f, r * 1.68f, -r * 0.1f), r * 0.14f, 8, 5);
        b.subMesh = Matte;
    }

    // ---- body accessories --------------------------------------------------------------------------------

    /// <summary>A knitted scarf with a tail flying back.</summary>
    public static void Scarf(MeshBuilder b, BodyFrame t, Color wool, Color stripe)
    {
        b.color = wool;
        using (b.Transformed(t.Neck + new Vector3(0f, -0.02f, 0f), Quaternion.Identity, new Vector3(1f, 1f, 0.85f)))
        {
            b.AddTorus(Vector3.Zero, t.Width * 0.55f, 0.04f, 12, 6, smooth: true);
        }

        var from = t.Neck + new Vector3(t.Width * 0.3f, -0.02f, -t.Depth * 0.6f);
        b.AddCapsule(from, from + new Vector3(0.07f, -0.08f, -0.2f), 0.035f, 6, 2);
        b.color = stripe;
        // The stripe is a thicker capsule, 0.038 against 0.035, wrapped around the last stretch of
        // the tail. At an equal radius the two surfaces would coincide.
        b.AddCapsule(from + new Vector3(0.06f, -0.07f, -0.17f), from + new Vector3(0.075f, -0.085f, -0.22f), 0.038f, 6, 2);
    }

    /// <summary>A collar with a little bell.</summary>
    public static void BellCollar(MeshBuilder b, BodyFrame t, Color collar, Color bell)
    {
        b.color = collar;
        b.AddTorus(t.Neck + new Vector3(0f, -0.01f, 0f), t.Width * 0.42f, 0.02f, 12, 4);
        b.subMesh = Gloss;
        b.color = bell;
        // The forward distance reuses the collar's radius, so the bell stays on the ring for any
        // torso width: at 0.145 it lies at 0.0609 + 0.015 = 0.0759.
        b.AddSphere(t.Neck + new Vector3(0f, -0.045f, t.Width * 0.42f + 0.015f), 0.035f, 8, 5);
        b.subMesh = Matte;
    }

    /// <summary>A neckerchief tied at the front.</summary>
    public static void Bandana(MeshBuilder b, BodyFrame t, Color cloth)
    {
        b.color = cloth;
        b.AddTorus(t.Neck + new Vector3(0f, -0.02f, 0f), t.Width * 0.5f, 0.028f, 12, 4);
        // The tilt brings the lower tip of the cloth back toward the chest.
        using (b.Transformed(t.Neck + new Vector3(0f, -0.06f, t.Depth * 0.8f), Rotations.Euler(15f, 0f, 0f)))
        {
            ReadOnlySpan<Vector2> tri = [new(-0.08f, 0.04f), new(0.08f, 0.04f), new(0f, -0.09f)];
            b.AddExtrusion(tri, 0.02f);
        }
    }

    /// <summary>A bow tie under the chin.</summary>
    public static void BowTie(MeshBuilder b, BodyFrame t, Color tie)
    {
        b.color = tie;
        var at = t.Neck + new Vector3(0f, -0.03f, t.Depth * 0.75f);
        b.AddSphere(at, 0.025f, 6, 4);
        for (var side = -1; side <= 1; side += 2)
        {
            using (b.Transformed(at + new Vector3(side * 0.045f, 0f, 0f), Rotations.Euler(0f, 0f, side * 90f)))
            {
                // After the quarter turn the wide end faces outward and the tip points at the
                // knot: on the positive side the base lies at x = 0.09 and the tip at 0.03.
                b.AddCone(new Vector3(0f, -0.045f, 0f), 0.035f, 0.06f, 4);
            }
        }
    }

    /// <summary>A round badge on the chest.</summary>
    public static void Emblem(MeshBuilder b, BodyFrame t, Color disc, Color mark)
    {
        b.color = disc;
        b.AddDisc(t.Chest + new Vector3(0f, 0f, 0.012f), 0.055f, 12, Vector3.UnitZ);
        b.color = mark;
        // The mark floats 0.004 in front of the disc so the two flat faces do not flicker against
        // each other. Five segments make it a pentagon.
        b.AddDisc(t.Chest + new Vector3(0f, 0f, 0.016f), 0.026f, 5, Vector3.UnitZ);
    }

    /// <summary>Horizontal stripes around the torso.</summary>
    public static void Stripes(MeshBuilder b, BodyFrame t, Color stripe, int count = 3)
    {
        b.color = stripe;
        for (var i = 0; i < count; i++)
        {
            // Spreads the stripes from 0.28 to 0.73 of the torso height; four of them land at
            // 0.28, 0.43, 0.58 and 0.73. Max avoids dividing zero by zero for a single stripe,
            // which then sits at 0.28.
            var y = t.Height * (0.28f + 0.5f * i / Math.Max(1, count - 1) * 0.9f);
            // The half-width of an ellipse centred at mid-height, so stripes narrow toward both
            // ends: at 0.28 the factor is sqrt(1 - 0.4²) = 0.917. The inner Max keeps the root
            // from turning into NaN beyond the ellipse.
            var k = MathF.Sqrt(MathF.Max(0f, 1f - MathF.Pow((y - t.Height * 0.5f) / (t.Height * 0.55f), 2f)));
            b.AddCylinder(new Vector3(0f, y, 0f), t.Width * k * 1.02f + 0.004f, 0.025f, 14, caps: false, smooth: true);
        }
    }

    /// <summary>Overall straps over the shoulders, with buttons.</summary>
    public static void Straps(MeshBuilder b, BodyFrame t, Color cloth, Color buttons)
    {
        for (var side = -1; side <= 1; side += 2)
        {
            // Set again on each pass, because the button of the previous side changed the colour.
            b.color = cloth;
            b.AddBox(new Vector3(side * t.Width * 0.5f, t.Height * 0.62f, t.Depth * 0.9f), new Vector3(0.035f, t.Height * 0.6f, 0.02f));
            b.AddBox(new Vector3(side * t.Width * 0.5f, t.Height * 0.62f, -t.Depth * 0.9f), new Vector3(0.035f, t.Height * 0.6f, 0.02f));
            b.color = buttons;
            b.AddSphere(new Vector3(side * t.Width * 0.5f, t.Height * 0.62f, t.Depth * 0.98f), 0.017f, 6, 4);
        }

        b.color = cloth;
        // The bib spans 0.27 to 0.57 of the height and the straps begin at 0.32, so they overlap
        // and look joined.
        b.AddBevelledBox(new Vector3(0f, t.Height * 0.42f, t.Depth * 0.9f), new Vector3(t.Width * 1.1f, t.Height * 0.3f, 0.03f), 0.01f);
    }

    /// <summary>A little drum slung on the belly.</summary>
    public static void Drum(MeshBuilder b, BodyFrame t, Color shell, Color skin, Color cord)
    {
        var at = new Vector3(0f, t.Height * 0.3f, t.Depth + 0.06f);
        // The 70 degree tilt turns one drumhead forward and slightly up. The cord is added after
        // this block because its ends are given in body space.
        using (b.Transformed(at, Rotations.Euler(70f, 0f, 0f)))
        {
            b.color = shell;
            b.AddCylinder(Vector3.Zero, 0.1f, 0.09f, 12);
            b.color = skin;
            // The skins are centred at 0.047 while the shell ends at 0.045, so each one covers an
            // end and stands out a little.
            b.AddCylinder(new Vector3(0f, 0.047f, 0f), 0.095f, 0.008f, 12);
            b.AddCylinder(new Vector3(0f, -0.047f, 0f), 0.095f, 0.008f, 12);
        }

        b.color = cord;
        b.AddCylinder(new Vector3(-t.Width * 0.8f, t.Height * 0.85f, 0f), at + new Vector3(0.08f, 0.05f, 0f), 0.012f, 4);
    }

    /// <summary>A short cape down the back.</summary>
    public static void Cape(MeshBuilder b, BodyFrame t, Color cloth)
    {
        b.color = cloth;
        // Stands 0.02 behind the torso. The tilt leans the upper edge in toward the neck and lets
        // the hem swing out behind.
        using (b.Transformed(new Vector3(0f, t.Height * 0.5f, -t.Depth - 0.02f), Rotations.Euler(12f, 0f, 0f)))
        {
            // Widens from 0.9 torso widths at the shoulders to 1.3 at the hem, listed clockwise
            // from the upper left corner.
            ReadOnlySpan<Vector2> outline = [new(-t.Width * 0.9f, t.Height * 0.5f), new(t.Width * 0.9f, t.Height * 0.5f), new(t.Width * 1.3f, -t.Height * 0.45f), new(-t.Width * 1.3f, -t.Height * 0.45f)];
            b.AddExtrusion(outline, 0.02f);
        }
    }

    /// <summary>A cone from <paramref name="at"/> pointing along <paramref name="direction"/>.</summary>
    public static void Spike(MeshBuilder b, Vector3 at, Vector3 direction, float radius, float length, int segments = 6)
    {
        // The cone is modelled along +y and then turned to the direction. Any length of direction
        // will do, but a zero vector has none and would normalise to NaN.
        var rotation = Rotations.FromToRotation(Vector3.UnitY, Vector3.Normalize(direction));
        using (b.Transformed(at, rotation))
        {
            b.AddCone(Vector3.Zero, radius, length, segments);
        }
    }
}
