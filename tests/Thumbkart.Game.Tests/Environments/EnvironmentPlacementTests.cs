/*
 * Dresses a straight road with an environment's scenery and checks that no piece reaches onto it
 * or stands inside another. The test drops near pieces across the whole strip, then far pieces on
 * either side, and Drop repeats random spots until one is free. Placed pieces stay in the physics
 * world and so block later ones, which makes the order of drops part of the result.
 */
using System.Numerics;
using Thumbkart.Content;
using Thumbkart.Platform;
using Thumbkart.Platform.Physics;
using Thumbkart.Platform.Rendering;

namespace Thumbkart.Game.Tests.Environments;

/// <summary>
/// The scenery dropped by the levels' free-spot rule (a sphere of the first collider's half-diagonal, tested
/// against every collider) against a straight road: what the colliders are sized for.
/// </summary>
public sealed class EnvironmentPlacementTests
{
    private const float RoadHalfWidth = 12f;
    private const float RoadLength = 240f;

    [Theory]
    [MemberData(nameof(EnvironmentFixture.Names), MemberType = typeof(EnvironmentFixture))]
    public void PiecesDroppedAtFreeSpotsStayOffTheRoadAndOutOfEachOther(string name)
    {
        using var f = new EnvironmentFixture();
        var road = new GameObject(f.Engine, "Road") { layer = GameLayers.Road };
        // The box is 0.5 thick and centred at -0.25, so its top lies at height 0; in length it
        // runs from z = 0 to 240.
        road.transform.position = new Vector3(0f, -0.25f, RoadLength * 0.5f);
        road.AddComponent<BoxCollider>().size = new Vector3(RoadHalfWidth * 2f, 0.5f, RoadLength);

        // The fixed seed makes a failing layout come back on the next run.
        var random = new GameRandom(17);
        var placed = new List<GameObject>();
        var close = f.Close(name);
        var far = f.Far(name);
        for (var i = 0; i < 120; i++)
        {
            // The modulus is one less than the length, so the last template is not dropped: four
            // templates give indices 0 to 2. The array must hold at least two, or the remainder
            // divides by zero.
            var template = close[i % (close.Length - 1)];
            Drop(f.Engine, template, random, new Vector2(-40f, 0f), new Vector2(40f, RoadLength), placed);
        }

        for (var i = 0; i < 8; i++)
        {
            // Even turns go left and odd turns right, with pivots kept at least 30 from the road's
            // middle line.
            var side = i % 2 == 0 ? -1f : 1f;
            var from = new Vector2(side < 0 ? -200f : 30f, 0f);
            var to = new Vector2(side < 0 ? -30f : 200f, RoadLength);
            Drop(f.Engine, far[i % (far.Length - 1)], random, from, to, placed);
        }

        // Drop may give up on a piece, so some of the 120 near and 8 far ones may be missing; the
        // floor keeps the checks below from passing on a nearly empty scene.
        Assert.True(placed.Count > 100, $"{name}: only {placed.Count} of 128 pieces found a spot");
        foreach (var piece in placed)
        {
            // Includes the final rotation and height scale, so the vertices are tested where they
            // really end up.
            var toWorld = piece.transform.localToWorldMatrix;
            foreach (var v in piece.GetComponent<MeshFilter>()!.sharedMesh!.VertexSpan)
            {
                var w = Vector3.Transform(v, toWorld);
                Assert.False(MathF.Abs(w.X) < RoadHalfWidth && w.Z > 0f && w.Z < RoadLength, $"{piece.name} reaches onto the road at {w}");
            }

            foreach (var other in placed)
            {
                if (other != piece)
                {
                    // In the other piece's own frame, where its box is axis-aligned.
                    var box = other.GetComponent<BoxCollider>()!;
                    // The inverse transform also undoes the other piece's scale, so the box's
                    // unscaled size can be used. Only this piece's pivot is tested, and only in
                    // plan, without its height.
                    var local = other.transform.InverseTransformPoint(piece.transform.position) - box.center;
                    var inside = MathF.Abs(local.X) < box.size.X * 0.5f && MathF.Abs(local.Z) < box.size.Z * 0.5f;
                    Assert.False(inside, $"{piece.name} stands inside {other.name}");
                }
            }
        }
    }

    /// <summary>The levels' rule: up to 100 random spots, the first whose sphere touches no other collider.</summary>
    private static void Drop(Engine engine, ObjectTemplate template, GameRandom random, Vector2 from, Vector2 to, List<GameObject> placed)
    {
        var piece = engine.Instantiate(template);
        var collider = piece.GetComponent<Collider>()!;
        var hits = new List<Collider>();
        for (var attempt = 0; attempt < 100; attempt++)
        {
            var spot = new Vector3(random.Range(from.X, to.X), 0f, random.Range(from.Y, to.Y));
            // The radius is the length of the half-extents, for example 13 for extents of 3, 4 and
            // 12. It is taken before the piece is turned or stretched.
            engine.Physics.OverlapSphere(spot, collider.bounds.extents.Length(), hits, Layers.AllLayers);
            // The waiting piece is already in the physics world and may lie within the sphere, so
            // its own colliders must not count as an obstacle.
            hits.RemoveAll(h => h.gameObject == piece);
            if (hits.Count == 0)
            {
                piece.transform.position = spot;
                piece.transform.rotation = Rotations.Euler(0f, random.Range(-360f, 360f), 0f);
                // Height varies from 0.8 to 1.4 times, while width and depth stay as they were, so
                // the footprint tested above still holds.
                piece.transform.localScale = new Vector3(1f, 1f + random.Range(-0.2f, 0.4f), 1f);
                placed.Add(piece);
                return;
            }
        }

        // Removed at once, because a piece without a spot would otherwise stay where it was
        // created and block later drops.
        EngineObject.DestroyImmediate(piece);
    }
}
