namespace PetalSalon.Host.Window;

/// <summary>
/// Starts a background full collection once the game has allocated <see cref="Budget"/> since the
/// last one. Pictures are made as large arrays, which the runtime frees only in full collections,
/// and while little else is allocated those come seldom: every resize draws each picture again at
/// the new size, and the rasters of a few resizes (over a hundred megabytes) were held until one
/// came, and for as long as the window then stayed still. Nothing else allocates much, so this
/// costs a collection only while pictures are being made.
/// </summary>
public sealed class LargeObjectSweep
{
    /// <summary>Two of the runtime's large-object regions (32 MB each).</summary>
    public const long Budget = 64L << 20;

    private long _allocatedAtLast = GC.GetTotalAllocatedBytes();
    private int _fullCollections = GC.CollectionCount(2);

    /// <summary>Once a frame, on the drawing thread.</summary>
    public void Check()
    {
        var allocated = GC.GetTotalAllocatedBytes();
        if (GC.CollectionCount(2) == _fullCollections)
        {
            if (allocated - _allocatedAtLast < Budget || !Drawing.Machinery.Sweep) return;
            // Asked from a worker: the thread that asks waits for the collection to get going (7-22 ms
            // at a 4K scene change), and the drawing thread has a frame to finish.
            ThreadPool.UnsafeQueueUserWorkItem(_ => GC.Collect(2, GCCollectionMode.Forced, blocking: false), null);
        }
        // Counted again from any full collection, the runtime's own too.
        (_allocatedAtLast, _fullCollections) = (allocated, GC.CollectionCount(2));
    }
}
