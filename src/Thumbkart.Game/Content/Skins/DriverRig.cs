/*
 * Turns a DriverLook into a template that creates the seated driver as a small tree of mesh nodes.
 * The work has two stages: RigParts.Build makes geometry and the animator controller without
 * needing an engine, then Build creates the nodes of one instance and hands them those shared
 * results. Each mesh is modelled around the pivot of its own node, so moving a pivot moves the
 * geometry with it. BodyOrigin and Shoulder therefore serve twice, for placing nodes and for
 * shaping the arms, and both uses have to agree or the hands leave the steering wheel.
 */
using System.Numerics;
using Thumbkart.Karts;
using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Content.Skins;

/// <summary>
/// The shared driver rig: a seated figure whose parts are separate nodes so the animator can move them —
/// "Legs" (fixed), "Body" (hips pivot) with "Head" (neck pivot), "ArmL" and "ArmR" (shoulder pivots). The
/// hands rest on the steering wheel of <see cref="DriverFrame"/>, so every driver fits every kart.
/// </summary>
/// <remarks>
/// The origin is the seat (the kart's driver anchor); the driver faces +z. A look's meshes and animator
/// controller are built on its first instance (or ahead, on another thread) and shared by every later one.
/// </remarks>
internal static class DriverRig
{
    /// <summary>Where the "Body" pivot (the hips) sits above the seat.</summary>
    public static readonly Vector3 BodyOrigin = new(0f, 0.05f, -0.02f);

    /// <param name="ahead">Make the meshes and the controller on another thread from now on (<see cref="ContentAhead"/>).</param>
    public static ObjectTemplate Template(DriverLook look, SkinMaterials materials, bool ahead = false)
    {
        // The look's Body and Head callbacks run inside this lambda, so with ahead set they run on
        // the other thread and must not depend on engine state.
        var parts = ContentAhead.Prepare(ahead, () => RigParts.Build(look));
        return new ObjectTemplate(look.AssetName, engine => Build(engine, look, parts(), materials));
    }

    /// <summary>Shoulder pivot of one side (−1 left, 1 right) in Body space.</summary>
    public static Vector3 Shoulder(DriverLook look, float side) =>
        new(side * look.TorsoWidth * 0.9f, look.TorsoHeight * 0.8f, 0f);

    /// <summary>Neck pivot in Body space.</summary>
    public static Vector3 Neck(DriverLook look) => new(0f, look.TorsoHeight + 0.01f, 0f);

    /// <summary>A look's part meshes at one level of detail.</summary>
    internal sealed record PartMeshes(Mesh Legs, Mesh Body, Mesh Head, Mesh ArmL, Mesh ArmR)
    {
        /// <summary>
        /// All five parameters are of type Mesh, so a swapped argument would still compile; keep
        /// the order legs, body, head, left arm (−1), right arm (1).
        /// </summary>
        public static PartMeshes Build(DriverLook look, float detail) => new(
            LegsMesh(look, detail), BodyMesh(look, detail), HeadMesh(look, detail), ArmMesh(look, -1f, detail), ArmMesh(look, 1f, detail));
    }

    /// <param name="Near">What a camera close by sees.</param>
    /// <param name="Distant">The same parts with half the segments, drawn from <see cref="SkinDetail.DistantFrom"/> away.</param>
    /// <param name="Far">With a quarter, drawn from <see cref="SkinDetail.FarFrom"/> away.</param>
    internal sealed record RigParts(PartMeshes Near, PartMeshes Distant, PartMeshes Far, AnimatorController Controller)
    {
        /// <summary>
        /// The geometry is made three times, so the look's callbacks run once per level and must
        /// give the same shape each time. The controller does not depend on detail and is made
        /// once.
        /// </summary>
        public static RigParts Build(DriverLook look) => new(
            PartMeshes.Build(look, 1f), PartMeshes.Build(look, SkinDetail.Distant), PartMeshes.Build(look, SkinDetail.Far), DriverAnimation.Controller(look));
    }

    /// <summary>
    /// The head and arms hang from the body node, so leaning the hips carries them along, while the
    /// legs hang from the root and stay in the seat. The body must therefore be created before the
    /// other three.
    /// </summary>
    private static GameObject Build(Engine engine, DriverLook look, RigParts parts, SkinMaterials materials)
    {
        // The order has to match the submesh numbers in DriverParts: matte pieces take the first
        // material, glossy ones the paint.
        Material[] slots = [materials.matte, materials.paint];
        var root = new GameObject(engine, look.AssetName);
        var (near, distant, far) = (parts.Near, parts.Distant, parts.Far);
        Part(engine, "Legs", root.transform, Vector3.Zero, (near.Legs, distant.Legs, far.Legs), slots);
        var body = Part(engine, "Body", root.transform, BodyOrigin, (near.Body, distant.Body, far.Body), slots);
        Part(engine, "Head", body.transform, Neck(look), (near.Head, distant.Head, far.Head), slots);
        Part(engine, "ArmL", body.transform, Shoulder(look, -1f), (near.ArmL, distant.ArmL, far.ArmL), slots);
        Part(engine, "ArmR", body.transform, Shoulder(look, 1f), (near.ArmR, distant.ArmR, far.ArmR), slots);

        var animator = root.AddComponent<Animator>();
        animator.controller = parts.Controller;
        var datas = root.AddComponent<CharacterSkinDatas>();
        datas.skinAnimator = animator;
        return root;
    }

    /// <summary>
    /// The position is in the parent's space: Neck and Shoulder values are only right under the
    /// body node, BodyOrigin only under the root.
    /// </summary>
    private static GameObject Part(Engine engine, string name, Transform parent, Vector3 position, (Mesh Near, Mesh Distant, Mesh Far) mesh, Material[] slots)
    {
        var go = new GameObject(engine, name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        go.AddComponent<MeshFilter>().sharedMesh = mesh.Near;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.sharedMaterials = slots;
        SkinDetail.SetDistant(renderer, mesh.Distant, mesh.Far);
        return go;
    }

    // Every part has both material slots, glossy pieces or not, so one pair of materials fits all.
    private static MeshBuilder PartBuilder(float detail)
    {
        // Selecting Gloss and then Matte registers both submeshes, and ending on Matte makes it
        // the default for whatever is added next. Code that switches to Gloss has to switch back.
        var b = SkinDetail.Builder(detail);
        b.subMesh = DriverParts.Gloss;
        b.subMesh = DriverParts.Matte;
        return b;
    }

    /// <summary>
    /// Modelled in seat space, since the legs node sits at the root's origin. Only the pelvis
    /// scales with the torso; the limbs have fixed positions, so the feet land in the same place
    /// for every look.
    /// </summary>
    private static Mesh LegsMesh(DriverLook look, float detail)
    {
        var b = PartBuilder(detail);
        b.color = look.Pants;
        b.AddEllipsoid(new Vector3(0f, 0.08f, -0.02f), new Vector3(look.TorsoWidth * 0.95f, 0.08f, look.TorsoDepth * 1.05f), 10, 5, smooth: true);
        for (var side = -1; side <= 1; side += 2)
        {
            var hip = new Vector3(side * 0.08f, 0.07f, 0.02f);
            var knee = new Vector3(side * 0.1f, 0.11f, 0.3f);
            var ankle = new Vector3(side * 0.1f, -0.03f, 0.42f);
            // Set again on each pass because the first pass ends on the shoe colour; without this
            // the second leg would be shoe-coloured.
            b.color = look.Pants;
            b.AddCapsule(hip, knee, 0.06f, 8, 2, smooth: true);
            b.AddCapsule(knee, ankle, 0.05f, 8, 2, smooth: true);
            b.color = look.Shoes;
            b.AddEllipsoid(ankle + new Vector3(0f, -0.02f, 0.05f), new Vector3(0.055f, 0.045f, 0.085f), 8, 5, smooth: true);
        }

        return SkinDetail.Untextured(b.ToMesh(look.AssetName + "Legs"));
    }

    /// <summary>
    /// Modelled around the hips, so heights here are 0.05 lower than the same point measured from
    /// the seat.
    /// </summary>
    private static Mesh BodyMesh(DriverLook look, float detail)
    {
        var b = PartBuilder(detail);
        var frame = new BodyFrame(look.TorsoWidth, look.TorsoHeight, look.TorsoDepth);
        b.color = look.Shirt;
        b.AddEllipsoid(new Vector3(0f, look.TorsoHeight * 0.52f, 0f), new Vector3(look.TorsoWidth, look.TorsoHeight * 0.56f, look.TorsoDepth), 12, 7, smooth: true);
        // Shoulders, so the arms grow out of something round.
        for (var side = -1; side <= 1; side += 2)
        {
            b.AddSphere(Shoulder(look, side), 0.058f, 8, 5, smooth: true);
        }

        // This second pants-coloured piece sits 0.07 + 0.05 = 0.12 above the seat and the one in
        // the legs mesh 0.08, so they overlap and hide the joint when the body leans.
        b.color = look.Pants;
        b.AddEllipsoid(new Vector3(0f, 0.07f, 0f), new Vector3(look.TorsoWidth * 0.98f, 0.085f, look.TorsoDepth * 0.98f), 12, 5, smooth: true);
        b.color = look.Skin;
        // The neck belongs to the body mesh, so it stays still while the head turns on its pivot
        // above it.
        b.AddCylinder(new Vector3(0f, look.TorsoHeight + 0.0f, 0f), 0.05f, 0.07f, 8, smooth: true);
        // Optional extras; a null callback leaves the plain torso. They go in before ToMesh so
        // that they become part of the same mesh, and they start with the matte submesh and the
        // skin colour selected.
        look.Body?.Invoke(b, frame);
        return SkinDetail.Untextured(b.ToMesh(look.AssetName + "Body"));
    }

    private static Mesh ArmMesh(DriverLook look, float side, float detail)
    {
        var b = PartBuilder(detail);
        var shoulder = Shoulder(look, side);
        // Moves the grip from seat space to shoulder space, for the body at rest. With TorsoWidth
        // 0.2 and TorsoHeight 0.4 the right shoulder is (0.18, 0.32, 0), so (0.18, 0.37, −0.02) is
        // subtracted in all. The left grip is the right one with x negated.
        var grip = new Vector3(side * DriverFrame.RightGrip.X, DriverFrame.RightGrip.Y, DriverFrame.RightGrip.Z) - BodyOrigin - shoulder;
        // Halfway to the grip, then pushed 0.06 outwards, 0.08 down and 0.03 back, so the arm
        // bends instead of running straight.
        var elbow = grip * 0.5f + new Vector3(side * 0.06f, -0.08f, -0.03f);
        b.color = look.Shirt;
        b.AddCapsule(Vector3.Zero, elbow, 0.045f, 8, 2, smooth: true);
        b.color = look.ShortSleeves ? look.Skin : look.Shirt;
        // The forearm stops 0.03 short of the grip; its rounded end of radius 0.038 then reaches
        // 0.008 past it, well inside the hand's 0.05 sphere. The elbow and grip must not coincide,
        // as Normalize needs a direction.
        b.AddCapsule(elbow, grip - Vector3.Normalize(grip - elbow) * 0.03f, 0.038f, 8, 2, smooth: true);
        b.color = look.Gloves ?? look.Skin;
        b.AddSphere(grip, 0.05f, 8, 5, smooth: true);
        return SkinDetail.Untextured(b.ToMesh(look.AssetName + (side < 0 ? "ArmL" : "ArmR")));
    }

    private static Mesh HeadMesh(DriverLook look, float detail)
    {
        var b = PartBuilder(detail);
        var r = look.HeadRadius;
        // The centre is a little less than one radius above the neck pivot, so a round head dips
        // into the neck and leaves no gap: radius 0.2 puts the centre at 0.19 and the lowest point
        // at −0.01.
        var h = new HeadFrame(new Vector3(0f, r * 0.95f, 0.01f), r);
        switch (look.Face)
        {
            case FaceKind.Screen:
                ScreenFace(b, h, look);
                break;
            case FaceKind.Muzzle:
                RoundHead(b, h, look);
                Muzzle(b, h, look);
                break;
            default:
                RoundHead(b, h, look);
                Smile(b, h, look);
                break;
        }

        // Runs after the face, so its pieces add to a finished head. Unlike Body it is called
        // without a null check.
        look.Head(b, h);
        return SkinDetail.Untextured(b.ToMesh(look.AssetName + "Head"));
    }

    private static void RoundHead(MeshBuilder b, HeadFrame h, DriverLook look)
    {
        var r = h.Radius;
        b.color = look.Skin;
        b.AddSphere(h.Center, r, 14, 9, smooth: true);
        // Ears.
        b.AddEllipsoid(h.Center + new Vector3(-r * 0.97f, -r * 0.05f, 0f), new Vector3(r * 0.14f, r * 0.22f, r * 0.16f), 6, 4, smooth: true);
        b.AddEllipsoid(h.Center + new Vector3(r * 0.97f, -r * 0.05f, 0f), new Vector3(r * 0.14f, r * 0.22f, r * 0.16f), 6, 4, smooth: true);
        for (var side = -1; side <= 1; side += 2)
        {
            // Set on each pass, because the first eye leaves the colour at white or at the blush
            // tone.
            b.color = look.Eyes;
            var eye = h.At(new Vector3(side * 0.36f, 0.1f, 0.93f), 0.95f);
            b.AddEllipsoid(eye, new Vector3(r * 0.11f, r * 0.16f, r * 0.09f), 8, 6, smooth: true);
            b.color = Color.white;
            // Reaches forward to 0.07 + 0.04 = 0.11 radii from the eye's centre, past the eye's
            // own 0.09, so the highlight shows on the surface.
            b.AddSphere(eye + new Vector3(side * r * 0.03f, r * 0.06f, r * 0.07f), r * 0.04f, 5, 3);
            if (look.Blush)
            {
                b.color = Color.FromHex("#F59AA6");
                b.AddEllipsoid(h.At(new Vector3(side * 0.58f, -0.22f, 0.78f), 0.96f), new Vector3(r * 0.15f, r * 0.08f, r * 0.06f), 8, 4, smooth: true);
            }
        }
    }

    private static void Smile(MeshBuilder b, HeadFrame h, DriverLook look)
    {
        var r = h.Radius;
        b.color = LowPoly.Shade(look.Skin, 0.88f);
        b.AddSphere(h.At(new Vector3(0f, -0.12f, 1f), 1.0f), r * 0.1f, 6, 4, smooth: true);
        b.color = Color.FromHex("#7A2E34");
        b.AddEllipsoid(h.At(new Vector3(0f, -0.42f, 0.9f), 0.97f), new Vector3(r * 0.2f, r * 0.07f, r * 0.06f), 8, 4, smooth: true);
    }

    /// <summary>
    /// Built over the round head from three overlapping pieces. The nose uses the largest h.At
    /// factor, 1.18 against 0.82 for the snout, and the pink piece is set slightly to one side.
    /// </summary>
    private static void Muzzle(MeshBuilder b, HeadFrame h, DriverLook look)
    {
        var r = h.Radius;
        b.color = LowPoly.Shade(look.Skin, 1.35f);
        b.AddEllipsoid(h.At(new Vector3(0f, -0.35f, 0.95f), 0.82f), new Vector3(r * 0.5f, r * 0.36f, r * 0.42f), 10, 6, smooth: true);
        b.color = Color.FromHex("#1C1A1E");
        b.AddEllipsoid(h.At(new Vector3(0f, -0.12f, 1f), 1.18f), new Vector3(r * 0.17f, r * 0.12f, r * 0.12f), 8, 5, smooth: true);
        b.color = Color.FromHex("#E86A7A");
        b.AddEllipsoid(h.At(new Vector3(0.05f, -0.62f, 0.9f), 1.02f), new Vector3(r * 0.12f, r * 0.06f, r * 0.14f), 8, 4, smooth: true);
    }

    /// <summary>
    /// Replaces the round head altogether, so ears and blush do not apply. The panel's front lies
    /// at 0.82 + 0.05 = 0.87 radii, just ahead of the housing's 0.85.
    /// </summary>
    private static void ScreenFace(MeshBuilder b, HeadFrame h, DriverLook look)
    {
        var r = h.Radius;
        b.subMesh = DriverParts.Gloss;
        b.color = look.Skin;
        b.AddBevelledBox(h.Center, new Vector3(r * 1.8f, r * 1.65f, r * 1.7f), r * 0.22f);
        b.color = Color.FromHex("#1A2230");
        b.AddBevelledBox(h.Center + new Vector3(0f, r * 0.05f, r * 0.82f), new Vector3(r * 1.45f, r * 0.8f, r * 0.1f), r * 0.06f);
        // Back to matte for the eyes and mouth, and also for the look's Head callback, which
        // inherits this selection.
        b.subMesh = DriverParts.Matte;
        b.color = look.Eyes;
        // The boxes span 0.875 to 0.895 radii in depth, so they float just clear of the panel's
        // 0.87 front and do not flicker against it.
        b.AddBox(h.Center + new Vector3(-r * 0.35f, r * 0.1f, r * 0.885f), new Vector3(r * 0.3f, r * 0.16f, r * 0.02f));
        b.AddBox(h.Center + new Vector3(r * 0.35f, r * 0.1f, r * 0.885f), new Vector3(r * 0.3f, r * 0.16f, r * 0.02f));
        b.AddBox(h.Center + new Vector3(0f, -r * 0.18f, r * 0.885f), new Vector3(r * 0.4f, r * 0.06f, r * 0.02f));
    }
}
