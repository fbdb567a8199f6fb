namespace Timberhex.Platform.Diagnostics;

/// <summary>
/// Bytes a piece of repeatable steady-state work allocates on the calling thread: the least of a few windows.
/// A window can pick up bytes the work does not allocate: the runtime's own when it compiles a method again
/// mid-window (a loop moved to optimised code, seen on cold, busy test runs), or a jump of the thread's counter
/// when a collection retires its allocation chunk. Those come once; what the work itself allocates comes in
/// every window, so the least is what the work costs.
/// </summary>
public static class AllocationMeter
{
    public static long Measure(Action work, int windows = 4) => Measure(work, static () => 0, windows);

    /// <summary>
    /// As <see cref="Measure(Action, int)"/>, leaving out of each window the bytes counted by <paramref name="excluded"/>
    /// (a running total read before and after the window): another party's share that is measured apart.
    /// </summary>
    public static long Measure(Action work, Func<long> excluded, int windows = 4)
    {
        var least = long.MaxValue;
        for (var i = 0; i < windows && least > 0; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var apart = excluded();
            work();
            var apartAfter = excluded();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before - (apartAfter - apart));
        }
        return least;
    }
}
