using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Thumbkart.Platform.Physics;

public sealed partial class PhysicsWorld
{
    // Static colliders no moving body can reach have their bodies in a second library world that is never stepped and
    // that only the queries read. In a race every kart keeps its height, so the road's triangles (some 1,400) lie below
    // every kart and never meet one: in the stepped world's tree they made every kart's re-filing, pair search and
    // continuous sweep wade through them. A collider is built straight into the world it belongs in, so a level's
    // road is filed once when it comes and taken out once when it goes.
    private readonly World parking = new();
    private readonly List<Band> bands = new();
    private readonly List<Collider> parkedColliders = new();

    // Layers of the parked colliders, so that a query that cannot see any of them skips their tree.
    private int parkedLayers;
    private bool bandsValid;

    // Bands are kept wider than the bodies by this much, so small moves of a body do not sort everything again;
    // with the contact margin it stays under a kart's clearance over the road (0.25).
    private const float BandSlack = 0.1f;

    /// <summary>Heights spanned by the shapes of a body that keeps its height, widened by the slack.</summary>
    private readonly record struct Band(float Min, float Max);

    /// <summary>Number of static colliders kept out of the contact search (none of the moving bodies can reach them).</summary>
    internal int parkedColliderCount => parkedColliders.Count;

    /// <summary>
    /// Before a step: the bands of heights the moving bodies can reach. A static collider wholly above or below
    /// every band is out of reach while each dynamic body keeps its height (frozen height and tilt) and no kinematic
    /// body moves; any other body could go anywhere, and then every static collider takes part.
    /// </summary>
    private void UpdateReach()
    {
        bool free = false;
        bool contained = bandsValid;
        for (int i = 0; i < rigidbodies.Count; i++)
        {
            var rb = rigidbodies[i];
            if (rb.isKinematic || !rb.KeepsItsHeight)
            {
                free = true;
                break;
            }

            if (contained && TryBandOf(rb.Body!, out float min, out float max) && !Covered(min, max))
            {
                contained = false;
            }
        }

        if (free)
        {
            bandsValid = false;

            // Backwards: each one leaves the list as it goes back into the stepped world.
            for (int i = parkedColliders.Count - 1; i >= 0; i--)
            {
                Rehost(parkedColliders[i]);
            }

            return;
        }

        if (contained)
        {
            return;
        }

        bands.Clear();
        for (int i = 0; i < rigidbodies.Count; i++)
        {
            if (TryBandOf(rigidbodies[i].Body!, out float min, out float max) && !Covered(min, max))
            {
                bands.Add(new Band(min - BandSlack, max + BandSlack));
            }
        }

        bandsValid = true;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.Attached && c.Host is null && c.Parked != (c.Shapes.Count > 0 && OutOfReach(c)))
            {
                Rehost(c);
            }
        }
    }

    private static bool TryBandOf(RigidBody body, out float min, out float max)
    {
        min = float.PositiveInfinity;
        max = float.NegativeInfinity;
        ref var data = ref body.Data;
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            shapes[i].CalculateBoundingBox(data.Orientation, data.Position, out JBoundingBox box);
            min = MathF.Min(min, box.Min.Y);
            max = MathF.Max(max, box.Max.Y);
        }

        return min <= max;
    }

    private bool Covered(float min, float max)
    {
        for (int i = 0; i < bands.Count; i++)
        {
            if (bands[i].Min <= min && max <= bands[i].Max)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether a static collider lies wholly above or below every band (false while no bands hold).</summary>
    private bool OutOfReach(Collider c)
    {
        if (!bandsValid)
        {
            return false;
        }

        var box = c.bounds;
        float min = box.min.Y;
        float max = box.max.Y;
        for (int i = 0; i < bands.Count; i++)
        {
            if (max >= bands[i].Min - HeightBandFilter.Margin && min <= bands[i].Max + HeightBandFilter.Margin)
            {
                return false;
            }
        }

        return true;
    }

    private void NoteParked(Collider c)
    {
        c.Parked = true;
        NoteParkedEdit();
        c.IndexInParked = parkedColliders.Count;
        parkedColliders.Add(c);
        parkedLayers |= 1 << c.gameObject.layer;
    }

    private void ForgetParked(Collider c)
    {
        if (!c.Parked)
        {
            return;
        }

        c.Parked = false;
        NoteParkedEdit();
        int last = parkedColliders.Count - 1;
        var moved = parkedColliders[last];
        parkedColliders[c.IndexInParked] = moved;
        moved.IndexInParked = c.IndexInParked;
        parkedColliders.RemoveAt(last);
        c.IndexInParked = -1;

        // The layers of those still parked; a query seeing a layer that nothing parked has costs nothing more.
        parkedLayers = 0;
        for (int i = 0; i < parkedColliders.Count; i++)
        {
            parkedLayers |= 1 << parkedColliders[i].gameObject.layer;
        }
    }

    /// <summary>Whether a query on <paramref name="layerMask"/> has to look into the parked tree too.</summary>
    private bool QueriesParked(int layerMask) => parkedColliders.Count > 0 && (layerMask & parkedLayers) != 0;
}
