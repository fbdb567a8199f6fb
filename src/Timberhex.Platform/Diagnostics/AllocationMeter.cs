namespace Timberhex.Platform.Diagnostics;

/// <summary>
/// Bytes a piece of steady-state work allocates on the calling thread. The thread's counter can jump by a
/// part of an allocation chunk when a collection (started by any thread) retires the chunk mid-window, so a
/// window in which a collection ran is measured again; what is left is what the work itself allocated.
/// </summary>
public static class AllocationMeter
{
    public static long Measure(Action work, int attempts = 5)
    {
        var bytes = 0L;
        for (var attempt = 0; attempt < attempts; attempt++)
        {
            var collections = GC.CollectionCount(0);
            var before = GC.GetAllocatedBytesForCurrentThread();
            work();
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (GC.CollectionCount(0) == collections) return bytes;
        }
        return bytes;
    }
}
