using Jitter2.Dynamics;

namespace Thumbkart.Platform.Physics;

public sealed partial class PhysicsWorld
{
    // The library keeps, on every body, a set of its arbiters and (between moving bodies) a set of the bodies it
    // touches; each set gets its storage at its first entry and grows as entries come. In a race that was the only
    // allocation left in a step: 112 bytes when a kart first touched a border piece or another kart, some more when
    // a kart met a fourth thing at once. So each new body in the stepped world gets arbiters without contacts in the
    // next step, which size those sets before any real contact: the step files them into the sets, nothing is solved
    // (an arbiter without contacts pushes nothing), and the step after drops them again. The sets keep their storage.
    private readonly List<RigidBody> unwarmed = new();
    private readonly List<RigidBody> warmMoving = new();
    private ulong warmSerial;

    // Distinct from every shape id the library hands out (those count up from 1).
    private const ulong WarmKeyBase = ulong.MaxValue - 4096;

    // A set's first entry gives it room for three, enough for the karts that meet one static piece at once; a moving
    // body is sized for up to sixteen arbiters at once (its set grows at 3, 7 and 17 entries).
    private const int StaticWarmArbiters = 1;
    private const int MovingWarmArbiters = 12;

    // A static body's island is put to sleep when the body is made, and the library wakes it each time an arbiter
    // with it comes or goes. With sleeping off it then stayed awake, and every step walked it in the library's
    // deactivation pass: some 50 border pieces by the end of a race, each piece a kart had brushed. A static island
    // holds its one body and nothing to simulate, so each step ends by putting the woken ones back to sleep.
    private readonly List<RigidBody> wokenStatics = new();
    private readonly List<RigidBody> warmedStatics = new();
    private Action<Arbiter>? noteArbiter;

    private void NoteNewBody(RigidBody body)
    {
        unwarmed.Add(body);
        if (body.MotionType != MotionType.Static)
        {
            noteArbiter ??= NoteArbiter;
            body.BeginCollide += noteArbiter;
            body.EndCollide += noteArbiter;
        }
    }

    private void NoteArbiter(Arbiter arbiter)
    {
        NoteWoken(arbiter.Body1);
        NoteWoken(arbiter.Body2);
    }

    private void NoteWoken(RigidBody body)
    {
        if (body.MotionType == MotionType.Static && body != world.NullBody)
        {
            wokenStatics.Add(body);
        }
    }

    /// <summary>After a step: the islands of static bodies the step woke go back to sleep.</summary>
    private void SleepWokenStatics()
    {
        var islands = world.Islands;
        for (int i = 0; i < wokenStatics.Count; i++)
        {
            var body = wokenStatics[i];
            if (body.IsValid && body.World == world && body.Island is { } island && islands.IsActive(island))
            {
                world.ForceSleepIsland(island);
            }
        }

        wokenStatics.Clear();
    }

    /// <summary>Before a step: arbiters without contacts for the bodies that came since the last step.</summary>
    private void WarmNewBodies()
    {
        // The ones warmed in the step before: their arbiters go in this step, which wakes them once more.
        wokenStatics.AddRange(warmedStatics);
        warmedStatics.Clear();
        if (unwarmed.Count == 0)
        {
            return;
        }

        var anchor = world.NullBody;
        warmMoving.Clear();
        for (int i = 0; i < unwarmed.Count; i++)
        {
            var body = unwarmed[i];
            if (!body.IsValid || body.World != world)
            {
                continue;
            }

            bool moving = body.MotionType != MotionType.Static;
            if (!moving)
            {
                // Woken when the step files this arbiter, and again when the next step drops it.
                warmedStatics.Add(body);
                wokenStatics.Add(body);
            }

            int count = moving ? MovingWarmArbiters : StaticWarmArbiters;
            ulong serial = warmSerial++;
            for (int k = 0; k < count; k++)
            {
                world.GetOrCreateArbiter(WarmKeyBase - serial, ulong.MaxValue - (ulong)k, body, anchor, out _);
            }

            if (moving)
            {
                warmMoving.Add(body);
            }
        }

        unwarmed.Clear();
        if (warmMoving.Count == 0)
        {
            return;
        }

        // Between moving bodies the library also records who touches whom: pair each new one with every other.
        for (int i = 0; i < rigidbodies.Count; i++)
        {
            var other = rigidbodies[i].Body;
            if (other is null || other.MotionType == MotionType.Static)
            {
                continue;
            }

            for (int j = 0; j < warmMoving.Count; j++)
            {
                var body = warmMoving[j];
                if (body == other || (warmMoving.IndexOf(other) is int o && o >= 0 && o < j))
                {
                    continue;
                }

                world.GetOrCreateArbiter(WarmKeyBase - warmSerial++, ulong.MaxValue, body, other, out _);
            }
        }

        warmMoving.Clear();
    }
}
