using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Thumbkart.Platform.Physics;

/// <summary>
/// The parked triangles (a race's road) filed in a grid of columns over the ground plane, for the one question the
/// computer karts ask of them most: does a sphere cast that only asks whether anything is hit clearly meet the
/// road? Their obstacle cast always does, a few units ahead; the library's sweep through the parking tree walked
/// on through every triangle near the path after that first one was found.
/// </summary>
/// <remarks>
/// A triangle the sphere clearly clears at its start and clearly overlaps at one of the path's sample points is
/// a hit the tree's walk would report too (see <see cref="ClearlyMet"/>): its box overlaps the path's, so the tree
/// offers it, and the test is the same. So a yes found here is the tree's answer; without one, the cast goes on
/// through the trees as before.
/// </remarks>
public sealed partial class PhysicsWorld
{
    private const float GroundGridMaxColumns = 256;

    private ColliderTriangle[] groundTriangles = [];
    private Vector3[] groundCorners = [];
    private int[] groundStamps = [];
    private int[] groundCellStart = [];
    private int[] groundItems = [];
    private int[] groundCursor = [];
    private int groundTriangleCount;
    private int groundStamp;
    private float groundMinX;
    private float groundMinZ;
    private float groundCell = 1f;
    private int groundColumnsX;
    private int groundColumnsZ;

    // Bumped when a collider is parked or leaves the parking world, or a parked one moves or is resized.
    private int parkedEdits;
    private int groundBuiltAt = -1;
    private int groundSeenAt = -1;

    /// <summary>Off, yes-or-no sphere casts walk the parking tree as before (tests compare the two).</summary>
    internal bool groundGridEnabled = true;

    private void NoteParkedEdit() => parkedEdits++;

    /// <summary>Whether the grid matches the parked triangles now; built when they have been left alone since the last cast.</summary>
    private bool GroundGridReady()
    {
        if (!groundGridEnabled)
        {
            return false;
        }

        if (groundBuiltAt == parkedEdits)
        {
            return groundColumnsX > 0;
        }

        if (groundSeenAt != parkedEdits)
        {
            groundSeenAt = parkedEdits;
            return false;
        }

        groundBuiltAt = parkedEdits;
        BuildGroundGrid();
        return groundColumnsX > 0;
    }

    private void BuildGroundGrid()
    {
        groundTriangleCount = 0;
        groundColumnsX = groundColumnsZ = 0;
        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity;
        float maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
        for (int i = 0; i < parkedColliders.Count; i++)
        {
            var c = parkedColliders[i];
            for (int s = 0; s < c.Shapes.Count; s++)
            {
                if (c.Shapes[s] is not ColliderTriangle triangle)
                {
                    continue;
                }

                triangle.GetWorldVertices(out var a, out var b, out var d);
                if (!float.IsFinite(a.X + a.Y + a.Z + b.X + b.Y + b.Z + d.X + d.Y + d.Z))
                {
                    groundTriangleCount = 0;
                    return;
                }

                if (groundTriangleCount == groundTriangles.Length)
                {
                    int size = Math.Max(256, groundTriangles.Length * 2);
                    Array.Resize(ref groundTriangles, size);
                    Array.Resize(ref groundCorners, size * 3);
                }

                int k = groundTriangleCount++;
                groundTriangles[k] = triangle;
                groundCorners[k * 3] = a;
                groundCorners[k * 3 + 1] = b;
                groundCorners[k * 3 + 2] = d;
                minX = MathF.Min(minX, MathF.Min(a.X, MathF.Min(b.X, d.X)));
                minZ = MathF.Min(minZ, MathF.Min(a.Z, MathF.Min(b.Z, d.Z)));
                maxX = MathF.Max(maxX, MathF.Max(a.X, MathF.Max(b.X, d.X)));
                maxZ = MathF.Max(maxZ, MathF.Max(a.Z, MathF.Max(b.Z, d.Z)));
            }
        }

        if (groundTriangleCount == 0)
        {
            return;
        }

        if (groundStamps.Length < groundTriangleCount)
        {
            groundStamps = new int[groundTriangles.Length];
        }
        else
        {
            Array.Clear(groundStamps);
        }

        groundStamp = 0;
        float extent = MathF.Max(maxX - minX, maxZ - minZ);
        groundCell = MathF.Max(4f, extent / GroundGridMaxColumns);
        groundMinX = minX;
        groundMinZ = minZ;
        groundColumnsX = Math.Clamp((int)MathF.Floor((maxX - minX) / groundCell) + 1, 1, (int)GroundGridMaxColumns);
        groundColumnsZ = Math.Clamp((int)MathF.Floor((maxZ - minZ) / groundCell) + 1, 1, (int)GroundGridMaxColumns);
        var spans = new TriangleSpans(this);
        FileInColumns(ref spans, groundTriangleCount, groundColumnsX, groundColumnsZ, ref groundCellStart, ref groundCursor, ref groundItems);
    }

    private readonly struct TriangleSpans(PhysicsWorld world) : IColumnSpans
    {
        public void Columns(int item, out int x0, out int x1, out int z0, out int z1) => world.TriangleColumns(item, out x0, out x1, out z0, out z1);
    }

    private void TriangleColumns(int i, out int x0, out int x1, out int z0, out int z1)
    {
        var a = groundCorners[i * 3];
        var b = groundCorners[i * 3 + 1];
        var c = groundCorners[i * 3 + 2];
        GroundColumns(MathF.Min(a.X, MathF.Min(b.X, c.X)), MathF.Max(a.X, MathF.Max(b.X, c.X)), groundMinX, groundColumnsX, out x0, out x1);
        GroundColumns(MathF.Min(a.Z, MathF.Min(b.Z, c.Z)), MathF.Max(a.Z, MathF.Max(b.Z, c.Z)), groundMinZ, groundColumnsZ, out z0, out z1);
    }

    private void GroundColumns(float from, float to, float min, int columns, out int first, out int last)
    {
        first = Math.Clamp((int)MathF.Floor((from - min) / groundCell), 0, columns - 1);
        last = Math.Clamp((int)MathF.Floor((to - min) / groundCell), 0, columns - 1);
    }

    /// <summary>
    /// Whether a parked triangle on the query's layers is clearly met by the sphere cast set up in the sweep fields:
    /// the sample points are tried in order along the path, each against the triangles of the columns its sphere
    /// reaches. Sets the hit as the tree's walk would.
    /// </summary>
    private bool GroundClearlyMet()
    {
        float clear = sweepRadius + ClearMargin;
        float inside = sweepRadius - ClearMargin;
        if (!float.IsFinite(sweepLength) || !(inside > 0f))
        {
            return false;
        }

        int stamp = ++groundStamp;
        if (stamp == int.MaxValue)
        {
            Array.Clear(groundStamps);
            groundStamp = stamp = 1;
        }

        float span = sweepLength - ClearMargin;
        for (int k = 1; k <= ClearSamples; k++)
        {
            var p = sweepCentre + sweepUnit * (span * k / ClearSamples);
            GroundColumns(p.X - inside, p.X + inside, groundMinX, groundColumnsX, out int x0, out int x1);
            GroundColumns(p.Z - inside, p.Z + inside, groundMinZ, groundColumnsZ, out int z0, out int z1);
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    int cell = z * groundColumnsX + x;
                    for (int j = groundCellStart[cell], end = groundCellStart[cell + 1]; j < end; j++)
                    {
                        int item = groundItems[j];
                        if (groundStamps[item] == stamp)
                        {
                            continue;
                        }

                        var a = groundCorners[item * 3];
                        var b = groundCorners[item * 3 + 1];
                        var c = groundCorners[item * 3 + 2];
                        if (Vector3.DistanceSquared(p, ShapeMath.ClosestPointOnTriangle(p, a, b, c)) > inside * inside)
                        {
                            // Not met at this point; it may be at a later one.
                            continue;
                        }

                        groundStamps[item] = stamp;
                        var triangle = groundTriangles[item];
                        if (!AcceptProxy(triangle))
                        {
                            continue;
                        }

                        float startSq = Vector3.DistanceSquared(sweepCentre, ShapeMath.ClosestPointOnTriangle(sweepCentre, a, b, c));
                        if (startSq <= clear * clear)
                        {
                            continue;
                        }

                        sweptClearHit = triangle;
                        anyHitFound = true;
                        return true;
                    }
                }
            }
        }

        return false;
    }
}
