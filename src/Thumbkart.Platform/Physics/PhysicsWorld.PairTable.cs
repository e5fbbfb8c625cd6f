using System.Reflection;
using Jitter2.Collision;

namespace Thumbkart.Platform.Physics;

public sealed partial class PhysicsWorld
{
    // The library files the pairs of shapes whose boxes overlap in an open-addressed table of at least 16,384 slots,
    // and its narrow phase walks every slot each step, full or empty: about 60 µs a step on this machine, more than
    // the rest of a race step put together, for the few dozen pairs a race has (16–48 in nineteen steps of twenty
    // of four races). It offers no setting for the size, so the world shrinks the table through the library's own resize
    // (which files every pair again) to 256 slots when it holds few pairs (it was 1,024, whose walk was still a
    // tenth of the library's step). Past 128 pairs the library grows it back by itself (a level being
    // built can file a thousand), and once the pairs have thinned out again it is shrunk back. Slots are visited in
    // the order of the pairs' hashes modulo the size, so the order in which the narrow phase meets the pairs follows
    // the size too.
    internal const int SmallPairTable = 256;

    // Shrunk only this empty, so that a table hovering around the growth limit is not resized back and forth.
    private const int ShrinkBelowPairs = SmallPairTable / 4;

    private readonly Action<int>? resizePairTable;

    /// <summary>The library's resize of a tree's pair table, or null where this version of it has none.</summary>
    private static Action<int>? BindPairTableResize(DynamicTree tree)
    {
        const BindingFlags Instance = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
        var table = typeof(DynamicTree).GetField("potentialPairs", Instance)?.GetValue(tree);
        var resize = table?.GetType().GetMethod("Resize", Instance, [typeof(int)]);
        return resize is null ? null : (Action<int>?)Delegate.CreateDelegate(typeof(Action<int>), table, resize, throwOnBindFailure: false);
    }

    /// <summary>Slots in the stepped world's pair table (for tests).</summary>
    internal int pairTableSlots => world.DynamicTree.HashSetInfo.TotalSize;

    private void ShrinkPairTable()
    {
        if (resizePairTable is null)
        {
            return;
        }

        var (slots, pairs) = world.DynamicTree.HashSetInfo;
        if (slots > SmallPairTable && pairs <= ShrinkBelowPairs)
        {
            resizePairTable(SmallPairTable);
        }
    }
}
