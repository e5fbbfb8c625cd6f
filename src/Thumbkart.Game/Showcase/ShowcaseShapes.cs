using System.Numerics;
using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Showcase;

/// <summary>The showcase's low-poly shapes, built with the engine's mesh builder.</summary>
internal static class ShowcaseShapes
{
    public static Mesh Cube()
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, Vector3.One);
        return b.ToMesh("Cube");
    }

    /// <summary>A square pyramid on a unit base, a dark base colour rising to a light tip (vertex colours).</summary>
    public static Mesh Pyramid()
    {
        var b = new MeshBuilder { color = new Color(0.55f, 0.55f, 0.6f) };
        b.AddCone(new Vector3(0f, -0.5f, 0f), 0.7f, 1f, segments: 4);
        var mesh = b.ToMesh("Pyramid");
        var positions = mesh.VertexSpan;
        var colors = new Color[positions.Length];
        for (var i = 0; i < colors.Length; i++)
            colors[i] = Color.Lerp(new Color(0.55f, 0.55f, 0.6f), Color.white, positions[i].Y + 0.5f);
        mesh.SetColors(colors);
        return mesh;
    }

    public static Mesh Gem()
    {
        var b = new MeshBuilder();
        b.AddSphere(Vector3.Zero, 0.6f, segments: 4, rings: 2);
        return b.ToMesh("Gem");
    }

    /// <summary>
    /// A flat rectangle facing up, cut into tiles: fog is computed per vertex, so a big face needs vertices near the eye.
    /// </summary>
    public static Mesh Ground(Vector2 size, int divisionsX, int divisionsZ)
    {
        var b = new MeshBuilder();
        b.AddPlane(Vector3.Zero, size, divisionsX, divisionsZ);
        return b.ToMesh("Ground");
    }

    /// <summary>An upright pane facing -z (its material culls nothing, so both sides show).</summary>
    public static Mesh Pane(float width, float height)
    {
        var b = new MeshBuilder();
        using (b.Transformed(new Vector3(0f, height * 0.5f, 0f), Rotations.Euler(-90f, 0f, 0f)))
            b.AddPlane(Vector3.Zero, new Vector2(width, height));
        return b.ToMesh("Pane");
    }

    /// <summary>An arrow pointing along +x: plainly not symmetric left to right.</summary>
    public static Mesh Arrow()
    {
        var b = new MeshBuilder();
        b.AddExtrusion([new(-1f, -0.25f), new(0.2f, -0.25f), new(0.2f, -0.6f), new(1f, 0f), new(0.2f, 0.6f), new(0.2f, 0.25f), new(-1f, 0.25f)], 0.6f);
        return b.ToMesh("Arrow");
    }

    /// <summary>A small kart: a red body, a dark seat and four wheels, each part its own vertex colour.</summary>
    public static Mesh Kart()
    {
        var b = new MeshBuilder { color = Color.FromHex("#D7263D") };
        b.AddBevelledBox(new Vector3(0f, 0.05f, 0f), new Vector3(0.9f, 0.3f, 1.5f), 0.06f);
        b.color = Color.FromHex("#2E294E");
        b.AddBox(new Vector3(0f, 0.3f, -0.25f), new Vector3(0.5f, 0.25f, 0.45f));
        b.color = Color.FromHex("#1B1B1E");
        foreach (var x in (ReadOnlySpan<float>)[-0.5f, 0.5f])
        {
            foreach (var z in (ReadOnlySpan<float>)[-0.5f, 0.5f])
                b.AddCylinder(new Vector3(x - 0.08f, -0.05f, z), new Vector3(x + 0.08f, -0.05f, z), 0.18f, segments: 10);
        }

        return b.ToMesh("Kart");
    }
}
