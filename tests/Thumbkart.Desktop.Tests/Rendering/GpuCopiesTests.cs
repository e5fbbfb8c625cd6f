/*
 * Tests the bookkeeping that ties each GPU copy to its source object and decides when the copy's
 * memory is given back. A sweep releases copies whose source has been collected and copies left
 * undrawn for too long, and returns the bytes it freed. Count covers the tracked entries, while
 * Held covers only those that still occupy memory. FakeCopy stands in for a real copy and counts
 * its releases.
 */
using System.Runtime.CompilerServices;
using Thumbkart.Desktop.Rendering;

namespace Thumbkart.Desktop.Tests.Rendering;

public sealed class GpuCopiesTests
{
    [Fact]
    public void A_dropped_level_gives_its_copies_back_at_the_next_sweep_and_what_is_still_drawn_keeps_its_copy()
    {
        var copies = new GpuCopies();
        var kept = new object();
        var keptCopy = new FakeCopy(1000);
        copies.Add(kept, keptCopy);
        var dropped = AddDroppedLevel(copies, pieces: 3, bytesEach: 500);

        Assert.Equal((4, 2500L), copies.Held());
        // Sources must really be collected before the sweep can see them as gone; 1000 + 3 × 500
        // bytes are held until then.
        GC.Collect();
        GC.WaitForPendingFinalizers();

        // An age of zero frames rules out release for lack of use, so only the collected sources
        // account for the 1500 bytes.
        keptCopy.LastUsedFrame = 10;
        Assert.Equal(1500, copies.Sweep(frame: 10));
        Assert.All(dropped, c => Assert.Equal(1, c.Releases));
        Assert.Equal(0, keptCopy.Releases);
        Assert.Equal(1, copies.Count);
        Assert.Equal((1, 1000L), copies.Held());
        GC.KeepAlive(kept);
    }

    [Fact]
    public void A_live_source_not_drawn_for_the_unused_frames_is_released_once_and_stays_tracked_for_its_next_upload()
    {
        var copies = new GpuCopies { UnusedFrames = 100 };
        var driver = new object();
        var copy = new FakeCopy(800) { LastUsedFrame = 5 };
        copies.Add(driver, copy);

        // The limit is inclusive: at frame 105 the copy is exactly 100 frames old and stays, at
        // 106 it goes. By frame 400 it holds no bytes, so it isn't released twice.
        Assert.Equal(0, copies.Sweep(frame: 105));
        Assert.Equal(800, copies.Sweep(frame: 106));
        Assert.Equal(0, copies.Sweep(frame: 400));
        Assert.Equal(1, copy.Releases);
        Assert.Equal((0, 0L), copies.Held());
        Assert.Equal(1, copies.Count);

        // Drawn again: uploaded again, and held until it goes unused once more.
        copy.Reupload(frame: 401);
        Assert.Equal((1, 800L), copies.Held());
        Assert.Equal(0, copies.Sweep(frame: 450));
        // Without this the source could be collected early, and the sweeps would free its copy for
        // that reason instead.
        GC.KeepAlive(driver);
    }

    [Fact]
    public void Release_all_frees_every_copy_live_or_not()
    {
        var copies = new GpuCopies();
        var a = new FakeCopy(10);
        var b = new FakeCopy(0);
        copies.Add(new object(), a);
        // A copy of zero bytes is still released, so ReleaseAll can't skip entries by size.
        copies.Add(this, b);
        copies.ReleaseAll();
        Assert.Equal((1, 1), (a.Releases, b.Releases));
        Assert.Equal(0, copies.Count);
    }

    // The level's objects are made and dropped in a frame of their own, so nothing on this one keeps them.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<FakeCopy> AddDroppedLevel(GpuCopies copies, int pieces, int bytesEach)
    {
        var result = new List<FakeCopy>();
        for (var i = 0; i < pieces; i++)
        {
            var copy = new FakeCopy(bytesEach);
            copies.Add(new object(), copy);
            result.Add(copy);
        }

        return result;
    }

    private sealed class FakeCopy(long bytes) : IGpuCopy
    {
        /// <summary>
        /// Kept apart from Bytes, which Release sets to zero, so that Reupload can restore the
        /// amount.
        /// </summary>
        private readonly long size = bytes;

        public int LastUsedFrame { get; set; }
        public long Bytes { get; private set; } = bytes;
        public int Releases { get; private set; }

        public void Release()
        {
            Releases++;
            Bytes = 0;
        }

        public void Reupload(int frame)
        {
            Bytes = size;
            LastUsedFrame = frame;
        }
    }
}
