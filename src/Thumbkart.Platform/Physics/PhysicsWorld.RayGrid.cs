using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Thumbkart.Platform.Physics;

/// <summary>
/// Rays against the stepped world without its tree: the static shapes sit in a grid of columns over the ground
/// plane, walked in the order the ray crosses them, and the few shapes on rigid bodies are tried one by one.
/// </summary>
/// <remarks>
/// The computer karts cast their probes up to 1,000 units across a track of some 600 border pieces, and the
/// library's tree walk was most of a probe's cost. Each shape is still tested by its own ray test, so a ray finds the
/// same nearest hit as the tree would (when two shapes are hit at exactly the same distance, either may be reported).
/// The grid is built again after static shapes were added, moved or resized, on the second ray in a row that finds
/// them unchanged: while a level is being built, rays in between the new pieces keep using the tree. A shape taken
/// out (a coin picked up) is only skipped from then on.
/// </remarks>
public sealed partial class PhysicsWorld
{
    // Shapes straddling a column's side are filed in both, so a hit on the side is never looked for in the wrong one.
    private const float RayGridMargin = 0.01f;
    private const int RayGridMaxColumns = 256;

    private RigidBodyShape[] rayGridShapes = [];

    // Each filed shape's world box, widened a little, six floats a shape: a ray that misses it, or meets it only beyond
    // the nearest hit so far, skips the shape's own test.
    private float[] rayGridBoxes = [];
    private bool[] rayGridGone = [];
    private const float RayGridBoxSlack = 1e-3f;
    private int[] rayGridStamps = [];
    private int[] rayGridCellStart = [];
    private int[] rayGridItems = [];
    private int[] rayGridCursor = [];
    private int rayGridShapeCount;
    private int rayGridStamp;
    private float rayGridMinX;
    private float rayGridMinZ;
    private float rayGridCell = 1f;
    private int rayGridColumnsX;
    private int rayGridColumnsZ;

    // Every change of a static collider in the stepped world bumps the edit count; the grid knows the count it was
    // built at, and the count the previous ray saw.
    private int staticEdits;
    private int rayGridBuiltAt = -1;
    private int rayGridSeenAt = -1;
    private bool rayGridUsable;

    /// <summary>Off, every ray walks the library's tree (tests compare the two).</summary>
    internal bool rayGridEnabled = true;

    private void NoteStaticEdit() => staticEdits++;

    /// <summary>
    /// A static collider left the stepped world. A grid built for the shapes as they were stays good: the collider's
    /// shapes are marked gone in it and skipped from now on, so a coin taken in a race costs no rebuild of 600 pieces.
    /// </summary>
    private void NoteStaticRemoval(Collider c)
    {
        bool current = rayGridBuiltAt == staticEdits;
        staticEdits++;
        if (!current)
        {
            return;
        }

        rayGridBuiltAt = rayGridSeenAt = staticEdits;
        for (int i = 0; i < rayGridShapeCount; i++)
        {
            if (OwnerOf(rayGridShapes[i]) == c)
            {
                rayGridGone[i] = true;
            }
        }
    }

    /// <summary>Whether the grid matches the static shapes now; builds it when they have been left alone since the last ray.</summary>
    private bool RayGridReady()
    {
        if (!rayGridEnabled)
        {
            return false;
        }

        if (rayGridBuiltAt == staticEdits)
        {
            return rayGridUsable;
        }

        if (rayGridSeenAt != staticEdits)
        {
            rayGridSeenAt = staticEdits;
            return false;
        }

        // Built or not, the shapes are not looked at again until they change.
        rayGridBuiltAt = staticEdits;
        rayGridUsable = BuildRayGrid();
        return rayGridUsable;
    }

    private bool BuildRayGrid()
    {
        rayGridShapeCount = 0;
        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity;
        float maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.StaticBody is null || c.Parked)
            {
                continue;
            }

            for (int s = 0; s < c.Shapes.Count; s++)
            {
                var shape = c.Shapes[s];
                var box = shape.WorldBoundingBox;
                if (!float.IsFinite(box.Min.X) || !float.IsFinite(box.Min.Z) || !float.IsFinite(box.Max.X) || !float.IsFinite(box.Max.Z))
                {
                    // A shape without a finite box cannot be filed: this world's rays keep the tree.
                    rayGridShapeCount = 0;
                    rayGridColumnsX = rayGridColumnsZ = 0;
                    return false;
                }

                if (rayGridShapeCount == rayGridShapes.Length)
                {
                    Array.Resize(ref rayGridShapes, Math.Max(64, rayGridShapes.Length * 2));
                }

                if (rayGridBoxes.Length < rayGridShapes.Length * 6)
                {
                    Array.Resize(ref rayGridBoxes, rayGridShapes.Length * 6);
                }

                int at = rayGridShapeCount * 6;
                rayGridBoxes[at] = box.Min.X - RayGridBoxSlack;
                rayGridBoxes[at + 1] = box.Min.Y - RayGridBoxSlack;
                rayGridBoxes[at + 2] = box.Min.Z - RayGridBoxSlack;
                rayGridBoxes[at + 3] = box.Max.X + RayGridBoxSlack;
                rayGridBoxes[at + 4] = box.Max.Y + RayGridBoxSlack;
                rayGridBoxes[at + 5] = box.Max.Z + RayGridBoxSlack;
                rayGridShapes[rayGridShapeCount++] = shape;
                minX = MathF.Min(minX, box.Min.X);
                minZ = MathF.Min(minZ, box.Min.Z);
                maxX = MathF.Max(maxX, box.Max.X);
                maxZ = MathF.Max(maxZ, box.Max.Z);
            }
        }

        if (rayGridStamps.Length < rayGridShapeCount)
        {
            rayGridStamps = new int[rayGridShapes.Length];
            rayGridGone = new bool[rayGridShapes.Length];
        }
        else
        {
            Array.Clear(rayGridStamps);
            Array.Clear(rayGridGone);
        }

        rayGridStamp = 0;
        if (rayGridShapeCount == 0)
        {
            rayGridColumnsX = rayGridColumnsZ = 0;
            return true;
        }

        minX -= RayGridMargin;
        minZ -= RayGridMargin;
        maxX += RayGridMargin;
        maxZ += RayGridMargin;

        // Columns about two border pieces wide, fewer on a very large or very sparse layout.
        float extent = MathF.Max(maxX - minX, maxZ - minZ);
        float cell = MathF.Max(4f, extent / RayGridMaxColumns);
        rayGridMinX = minX;
        rayGridMinZ = minZ;
        rayGridCell = cell;
        rayGridColumnsX = Math.Clamp((int)MathF.Ceiling((maxX - minX) / cell), 1, RayGridMaxColumns);
        rayGridColumnsZ = Math.Clamp((int)MathF.Ceiling((maxZ - minZ) / cell), 1, RayGridMaxColumns);

        var spans = new ShapeSpans(this);
        FileInColumns(ref spans, rayGridShapeCount, rayGridColumnsX, rayGridColumnsZ, ref rayGridCellStart, ref rayGridCursor, ref rayGridItems);
        return true;
    }

    private readonly struct ShapeSpans(PhysicsWorld world) : IColumnSpans
    {
        public void Columns(int item, out int x0, out int x1, out int z0, out int z1) => world.ShapeColumns(item, out x0, out x1, out z0, out z1);
    }

    private void ShapeColumns(int shape, out int x0, out int x1, out int z0, out int z1)
    {
        var box = rayGridShapes[shape].WorldBoundingBox;
        ColumnRange(box.Min.X - RayGridMargin, box.Max.X + RayGridMargin, rayGridMinX, rayGridColumnsX, out x0, out x1);
        ColumnRange(box.Min.Z - RayGridMargin, box.Max.Z + RayGridMargin, rayGridMinZ, rayGridColumnsZ, out z0, out z1);
    }

    private void ColumnRange(float from, float to, float min, int columns, out int first, out int last)
    {
        first = Math.Clamp((int)MathF.Floor((from - min) / rayGridCell), 0, columns - 1);
        last = Math.Clamp((int)MathF.Floor((to - min) / rayGridCell), 0, columns - 1);
    }

    /// <summary>The nearest accepted hit in the stepped world nearer than <paramref name="maxDistance"/> (exclusive), as the tree's ray cast.</summary>
    private bool GridRay(JVector origin, JVector unit, float maxDistance, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
    {
        proxy = null;
        normal = JVector.Zero;
        lambda = 0f;
        float best = maxDistance;
        bool found = false;

        // The shapes on rigid bodies: a few karts.
        for (int i = 0; i < riding.Count && !anyHitFound; i++)
        {
            var shapes = riding[i].Shapes;
            for (int s = 0; s < shapes.Count; s++)
            {
                TryShape(shapes[s], origin, unit, ref best, ref found, ref proxy, ref normal);
            }
        }

        if (rayGridColumnsX == 0 || anyHitFound)
        {
            lambda = best;
            return found;
        }

        // Clip the ray to the grid's rectangle on the ground plane.
        float tEnter = 0f, tExit = best;
        if (!Slab(origin.X, unit.X, rayGridMinX, rayGridMinX + rayGridColumnsX * rayGridCell, ref tEnter, ref tExit)
            || !Slab(origin.Z, unit.Z, rayGridMinZ, rayGridMinZ + rayGridColumnsZ * rayGridCell, ref tEnter, ref tExit))
        {
            lambda = best;
            return found;
        }

        float px = origin.X + unit.X * tEnter, pz = origin.Z + unit.Z * tEnter;
        int cx = Math.Clamp((int)MathF.Floor((px - rayGridMinX) / rayGridCell), 0, rayGridColumnsX - 1);
        int cz = Math.Clamp((int)MathF.Floor((pz - rayGridMinZ) / rayGridCell), 0, rayGridColumnsZ - 1);
        int stepX = unit.X > 0f ? 1 : -1, stepZ = unit.Z > 0f ? 1 : -1;
        float tMaxX = unit.X != 0f ? (rayGridMinX + (cx + (stepX > 0 ? 1 : 0)) * rayGridCell - origin.X) / unit.X : float.PositiveInfinity;
        float tMaxZ = unit.Z != 0f ? (rayGridMinZ + (cz + (stepZ > 0 ? 1 : 0)) * rayGridCell - origin.Z) / unit.Z : float.PositiveInfinity;
        float tDeltaX = unit.X != 0f ? rayGridCell / MathF.Abs(unit.X) : float.PositiveInfinity;
        float tDeltaZ = unit.Z != 0f ? rayGridCell / MathF.Abs(unit.Z) : float.PositiveInfinity;

        int stamp = ++rayGridStamp;
        if (stamp == int.MaxValue)
        {
            Array.Clear(rayGridStamps);
            rayGridStamp = stamp = 1;
        }

        while (true)
        {
            int cellIndex = cz * rayGridColumnsX + cx;
            for (int k = rayGridCellStart[cellIndex], end = rayGridCellStart[cellIndex + 1]; k < end; k++)
            {
                int item = rayGridItems[k];
                if (rayGridStamps[item] == stamp)
                {
                    continue;
                }

                rayGridStamps[item] = stamp;
                if (!rayGridGone[item] && BoxMet(item, origin, unit, best))
                {
                    TryShape(rayGridShapes[item], origin, unit, ref best, ref found, ref proxy, ref normal);
                }
            }

            // A hit in a later column lies beyond this column's exit.
            float cellExit = MathF.Min(tMaxX, tMaxZ);
            if (anyHitFound || best <= cellExit || cellExit >= tExit)
            {
                break;
            }

            if (tMaxX < tMaxZ)
            {
                cx += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                cz += stepZ;
                tMaxZ += tDeltaZ;
            }

            if (cx < 0 || cz < 0 || cx >= rayGridColumnsX || cz >= rayGridColumnsZ)
            {
                break;
            }
        }

        lambda = best;
        return found;
    }

    private void TryShape(RigidBodyShape shape, JVector origin, JVector unit, ref float best, ref bool found,
        ref IDynamicTreeProxy? proxy, ref JVector normal)
    {
        if (anyHitFound || !AcceptProxy(shape) || !shape.RayCast(in origin, in unit, out var n, out float l) || !(l < best) || !Counts(l))
        {
            return;
        }

        best = l;
        found = true;
        proxy = shape;
        normal = n;
    }

    /// <summary>Whether the ray meets a filed shape's widened box nearer than <paramref name="best"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool BoxMet(int item, JVector origin, JVector unit, float best)
    {
        int at = item * 6;
        float tEnter = 0f, tExit = best;
        return Slab(origin.X, unit.X, rayGridBoxes[at], rayGridBoxes[at + 3], ref tEnter, ref tExit)
            && Slab(origin.Y, unit.Y, rayGridBoxes[at + 1], rayGridBoxes[at + 4], ref tEnter, ref tExit)
            && Slab(origin.Z, unit.Z, rayGridBoxes[at + 2], rayGridBoxes[at + 5], ref tEnter, ref tExit);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Slab(float origin, float direction, float min, float max, ref float tEnter, ref float tExit)
    {
        if (direction == 0f)
        {
            return origin >= min && origin <= max;
        }

        float t0 = (min - origin) / direction, t1 = (max - origin) / direction;
        if (t0 > t1)
        {
            (t0, t1) = (t1, t0);
        }

        tEnter = MathF.Max(tEnter, t0);
        tExit = MathF.Min(tExit, t1);
        return tEnter <= tExit;
    }
}
