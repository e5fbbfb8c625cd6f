using System.Numerics;
using Thumbkart.Content;
using Thumbkart.Karts;
using Thumbkart.Platform;
using Thumbkart.Platform.Physics;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.FreeDrive;

/// <summary>
/// Builds a sphere kart: the rolling sphere and, beside it (not below it, since the body is placed on the
/// sphere every frame), the kart body with its controller, the ground-normal holder, the drift pivot and the
/// visible model resting at a local yaw of 90°.
/// <code>
/// Free Drive Kart
///   Sphere                 rigid body + sphere collider (layer Kart)
///   Kart                   KartController2
///     Normal               tilted to the ground
///       Pivot              drift lean and hop
///         Model            local yaw 90° (its −x is the heading)
///           Body           the mesh, turned back by −90° so it faces the heading
/// </code>
/// </summary>
public static class FreeDriveKart
{
    public const float SphereRadius = 0.5f;

    /// <summary>Drag of the sphere: with the default 30 of acceleration it settles near 20 units a second.</summary>
    public const float SphereDrag = 1.5f;

    /// <summary>
    /// Builds the kart at <paramref name="groundPoint"/> facing <paramref name="yawDegrees"/>. <paramref name="body"/> is
    /// the visible kart (facing +z, standing on y = 0); without one the kart wears <see cref="KartMesh"/>.
    /// </summary>
    public static KartController2 Create(Engine engine, Vector3 groundPoint, float yawDegrees, GameObject? body = null)
    {
        var root = new GameObject(engine, "Free Drive Kart");

        var sphereObject = new GameObject(engine, "Sphere") { layer = GameLayers.Kart };
        sphereObject.transform.SetParent(root.transform, false);
        sphereObject.transform.position = groundPoint + new Vector3(0f, SphereRadius, 0f);
        sphereObject.AddComponent<SphereCollider>().radius = SphereRadius;
        var sphere = sphereObject.AddComponent<Rigidbody>();
        sphere.mass = 40f;
        sphere.drag = SphereDrag;
        sphere.angularDrag = 1f;
        sphere.collisionDetectionMode = CollisionDetectionMode.Continuous;

        var kartObject = new GameObject(engine, "Kart");
        kartObject.transform.SetParent(root.transform, false);
        kartObject.transform.SetPositionAndRotation(sphereObject.transform.position - new Vector3(0f, 0.4f, 0f), Rotations.Euler(0f, yawDegrees, 0f));

        var normal = Child(engine, kartObject.transform, "Normal");
        var pivot = Child(engine, normal, "Pivot");
        var model = Child(engine, pivot, "Model");
        model.localRotation = Rotations.Euler(0f, 90f, 0f);

        Transform mesh;
        if (body is null)
        {
            mesh = Child(engine, model, "Body");
            mesh.gameObject.AddComponent<MeshFilter>().sharedMesh = KartMesh();
            var renderer = mesh.gameObject.AddComponent<MeshRenderer>();
            renderer.sharedMaterial = new Material("Free drive kart") { specularIntensity = 0.45f, specularPower = 24f };
            renderer.castsBlobShadow = true;
            renderer.blobShadowScale = 1.3f;
            renderer.blobShadowOpacity = 0.55f;
        }
        else
        {
            mesh = body.transform;
            mesh.SetParent(model, false);
        }
        mesh.localRotation = Rotations.Euler(0f, -90f, 0f);
        // The body rides 0.1 above the ground (the sphere's centre less 0.4); the wheels stand on it.
        mesh.localPosition = new Vector3(0f, -0.1f, 0f);

        var controller = kartObject.AddComponent<KartController2>();
        controller.sphere = sphere;
        controller.kartModel = model;
        controller.kartNormal = normal;
        controller.layerMask = 1 << GameLayers.Road;

        var effects = kartObject.AddComponent<DriftEffects>();
        effects.Build(controller, mesh);
        return controller;
    }

    /// <summary>A small open-wheel kart with its driver, facing +z, standing on y = 0; one material, vertex colours.</summary>
    public static Mesh KartMesh()
    {
        var paint = Color.FromHex("#1F7AE0");
        var accent = Color.FromHex("#FFC93C");
        var dark = Color.FromHex("#2A2D34");
        var tyre = Color.FromHex("#1A1A1A");
        var metal = Color.FromHex("#B8BEC6");
        var suit = Color.FromHex("#E94F37");

        var b = new MeshBuilder { color = dark };
        b.AddBevelledBox(new Vector3(0f, 0.2f, 0f), new Vector3(0.8f, 0.12f, 1.7f), 0.04f);          // floor pan

        b.color = paint;
        b.AddBevelledBox(new Vector3(0f, 0.34f, -0.05f), new Vector3(0.68f, 0.22f, 1.1f), 0.07f);     // tub
        b.AddWedge(new Vector3(0f, 0.33f, 0.72f), new Vector3(0.72f, 0.2f, 0.56f));                    // nose
        b.color = accent;
        b.AddBevelledBox(new Vector3(0f, 0.19f, 0.99f), new Vector3(1.05f, 0.1f, 0.12f), 0.03f);      // front bumper
        foreach (var x in (ReadOnlySpan<float>)[-0.47f, 0.47f])
        {
            b.AddBevelledBox(new Vector3(x, 0.27f, 0.02f), new Vector3(0.2f, 0.15f, 0.78f), 0.04f);    // side pods
        }

        b.color = dark;
        b.AddBevelledBox(new Vector3(0f, 0.55f, -0.36f), new Vector3(0.46f, 0.4f, 0.12f), 0.04f);     // seat back
        b.AddBevelledBox(new Vector3(0f, 0.39f, -0.72f), new Vector3(0.52f, 0.26f, 0.32f), 0.05f);    // engine
        b.color = metal;
        b.AddCylinder(new Vector3(0.16f, 0.36f, -0.8f), new Vector3(0.16f, 0.42f, -1.02f), 0.05f, 8);  // exhausts
        b.AddCylinder(new Vector3(-0.16f, 0.36f, -0.8f), new Vector3(-0.16f, 0.42f, -1.02f), 0.05f, 8);
        b.AddCylinder(new Vector3(0f, 0.42f, 0.05f), new Vector3(0f, 0.6f, 0.25f), 0.025f, 6);         // steering column
        using (b.Transformed(new Vector3(0f, 0.62f, 0.27f), Rotations.Euler(-55f, 0f, 0f)))
        {
            b.color = dark;
            b.AddTorus(Vector3.Zero, 0.13f, 0.025f, 14, 6);                                              // steering wheel
        }

        b.color = paint;
        b.AddBox(new Vector3(0f, 0.78f, -0.93f), new Vector3(1.0f, 0.05f, 0.26f));                     // spoiler
        b.color = accent;
        foreach (var x in (ReadOnlySpan<float>)[-0.5f, 0.5f])
        {
            b.AddBox(new Vector3(x, 0.72f, -0.93f), new Vector3(0.04f, 0.2f, 0.3f));                   // end plates
        }
        b.color = dark;
        b.AddBox(new Vector3(0f, 0.62f, -0.9f), new Vector3(0.06f, 0.28f, 0.06f));                     // spoiler post

        // Wheels: wider at the back, each with a light hub.
        foreach (var (x, z, r, w) in (ReadOnlySpan<(float, float, float, float)>)[(-0.58f, -0.6f, 0.24f, 0.26f), (0.58f, -0.6f, 0.24f, 0.26f), (-0.55f, 0.62f, 0.2f, 0.2f), (0.55f, 0.62f, 0.2f, 0.2f)])
        {
            float side = MathF.Sign(x);
            b.color = tyre;
            b.AddCylinder(new Vector3(x - side * w * 0.5f, r, z), new Vector3(x + side * w * 0.5f, r, z), r, 14, smooth: true);
            b.color = metal;
            b.AddCylinder(new Vector3(x + side * w * 0.5f, r, z), new Vector3(x + side * (w * 0.5f + 0.02f), r, z), r * 0.55f, 10);
        }

        // The driver: body, arms reaching for the wheel, helmet with a visor.
        b.color = suit;
        b.AddEllipsoid(new Vector3(0f, 0.7f, -0.18f), new Vector3(0.21f, 0.24f, 0.17f), 10, 6, smooth: true);
        foreach (var x in (ReadOnlySpan<float>)[-0.17f, 0.17f])
        {
            b.AddCapsule(new Vector3(x, 0.8f, -0.14f), new Vector3(x * 0.6f, 0.66f, 0.2f), 0.055f, 8, 2, smooth: true);
        }
        b.color = Color.white;
        b.AddSphere(new Vector3(0f, 1.0f, -0.16f), 0.19f, 14, 10, smooth: true);                        // helmet
        b.color = accent;
        b.AddBox(new Vector3(0f, 1.13f, -0.16f), new Vector3(0.06f, 0.06f, 0.34f));                     // helmet stripe
        b.color = dark;
        b.AddBevelledBox(new Vector3(0f, 1.0f, 0.0f), new Vector3(0.26f, 0.1f, 0.08f), 0.02f);          // visor
        return b.ToMesh("Free drive kart");
    }

    private static Transform Child(Engine engine, Transform parent, string name)
    {
        var go = new GameObject(engine, name);
        go.transform.SetParent(parent, false);
        return go.transform;
    }
}
