using System.Numerics;
using Thumbkart.Platform;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Content.Environments;

/// <summary>Parts several environments build their scenery from: pines, round trees, rock piles, grass tufts.</summary>
internal static class SceneryParts
{
    /// <summary>
    /// A pine of stacked cones standing at <paramref name="foot"/>, <paramref name="height"/> tall; with
    /// <paramref name="snow"/> each tier carries a white cap over its top <paramref name="snowShare"/>.
    /// </summary>
    public static void Pine(MeshBuilder b, Vector3 foot, float height, Color foliage, Color trunk, int tiers = 3,
        Color? snow = null, float snowShare = 0.45f, int sides = 7)
    {
        var trunkHeight = height * 0.18f;
        var width = height * 0.36f;
        b.color = trunk;
        b.AddCylinder(foot + new Vector3(0f, trunkHeight * 0.5f, 0f), width * 0.12f, trunkHeight, 6);
        var tierHeight = (height - trunkHeight) / (tiers * 0.7f + 0.3f);
        for (var i = 0; i < tiers; i++)
        {
            var baseY = trunkHeight + i * tierHeight * 0.7f;
            var radius = width * (1f - i * 0.55f / tiers);
            // Upper tiers catch more light.
            b.color = Color.LerpUnclamped(foliage, Color.white, i * 0.05f);
            var tierFoot = foot + new Vector3(0f, baseY, 0f);
            b.AddCone(tierFoot, radius, tierHeight, sides);
            if (snow is { } white)
            {
                // The cap follows the cone's slope, a hair outside it, over its top share.
                var k = 1f - snowShare;
                b.color = white;
                b.AddCone(tierFoot + new Vector3(0f, tierHeight * k - 0.02f, 0f), radius * snowShare * 1.06f, tierHeight * snowShare * 1.06f, sides);
            }
        }
    }

    /// <summary>A round-crowned tree: a tapering trunk and a lumpy crown of one to three blobs, <paramref name="height"/> tall.</summary>
    public static void RoundTree(MeshBuilder b, Vector3 foot, float height, Color leaves, Color highlight, Color trunk, int seed, int blobs = 3, float slender = 1f)
    {
        var crownRadius = height * 0.3f / slender;
        var trunkTop = height - crownRadius * 1.6f * slender;
        b.color = trunk;
        b.AddFrustum(foot + new Vector3(0f, trunkTop * 0.5f, 0f), height * 0.055f, height * 0.035f, trunkTop, 6);
        var centre = foot + new Vector3(0f, height - crownRadius * slender, 0f);
        EnvironmentShapes.Lump(b, centre, new Vector3(crownRadius, crownRadius * slender, crownRadius), seed, 0.18f, leaves, true, highlight, 0.72f);
        for (var i = 1; i < blobs; i++)
        {
            var angle = EnvironmentShapes.Range(seed, 40 + i, 0f, MathF.Tau);
            // Centred on the crown's surface, so half of each blob stands out as a clear bump rather than a sliver.
            var offset = new Vector3(MathF.Cos(angle), -0.3f, MathF.Sin(angle)) * crownRadius;
            var r = crownRadius * EnvironmentShapes.Range(seed, 50 + i, 0.55f, 0.7f);
            EnvironmentShapes.Lump(b, centre + offset, new Vector3(r, r * slender, r), seed + i * 17, 0.2f, leaves, false, highlight, 0.7f);
        }
    }

    /// <summary>A pile of <paramref name="count"/> boulders around <paramref name="foot"/>, the first the biggest, sunk a little into the ground.</summary>
    public static void RockPile(MeshBuilder b, Vector3 foot, float size, int count, Color[] colors, int seed, Color? cap = null)
    {
        for (var i = 0; i < count; i++)
        {
            var scale = i == 0 ? 1f : EnvironmentShapes.Range(seed, i * 5, 0.35f, 0.6f);
            var angle = EnvironmentShapes.Range(seed, i * 5 + 1, 0f, MathF.Tau);
            var distance = i == 0 ? 0f : size * EnvironmentShapes.Range(seed, i * 5 + 2, 0.9f, 1.3f);
            var radii = new Vector3(size * scale, size * scale * EnvironmentShapes.Range(seed, i * 5 + 3, 0.6f, 0.85f), size * scale * EnvironmentShapes.Range(seed, i * 5 + 4, 0.8f, 1f));
            var centre = foot + new Vector3(MathF.Cos(angle) * distance, radii.Y * 0.7f, MathF.Sin(angle) * distance);
            EnvironmentShapes.Lump(b, centre, radii, seed + i * 31, 0.22f, colors[i % colors.Length], i == 0, cap, 0.78f);
        }
    }

    /// <summary>A tuft of thin upright blades (dry grass, reeds).</summary>
    public static void Tuft(MeshBuilder b, Vector3 foot, float height, Color color, int seed, int blades = 6)
    {
        b.color = color;
        for (var i = 0; i < blades; i++)
        {
            var angle = EnvironmentShapes.Range(seed, i, 0f, MathF.Tau);
            var lean = EnvironmentShapes.Range(seed, i + 20, 0.15f, 0.45f) * height;
            var tip = foot + new Vector3(MathF.Cos(angle) * lean, height * EnvironmentShapes.Range(seed, i + 40, 0.7f, 1f), MathF.Sin(angle) * lean);
            var side = new Vector3(-MathF.Sin(angle), 0f, MathF.Cos(angle)) * height * 0.06f;
            var outward = new Vector3(MathF.Cos(angle), 0.3f, MathF.Sin(angle));
            b.AddFacing(foot - side, foot + side, tip, outward);
            b.AddFacing(foot - side, foot + side, tip, -outward);
        }
    }
}
