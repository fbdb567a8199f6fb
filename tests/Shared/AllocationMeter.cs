namespace Timberhex.Tests.Shared;

/// <summary>
/// Bytes a piece of repeatable steady-state work allocates on the calling thread: the least of a few windows.
/// A window can pick up bytes the work does not allocate: the runtime's own when it compiles a method again
/// mid-window (a loop moved to optimised code, seen on cold, busy test runs), or a jump of the thread's counter
/// when a collection retires its allocation chunk. Those come once; what the work itself allocates comes in
/// every window, so the least is what the work costs.
/// </summary>
internal static class AllocationMeter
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

    /// <summary>
    /// The bytes of each window of repeatable work in which the runtime did nothing of its own on the calling thread:
    /// it compiled no method there (a method's first compilation, or a loop moved to optimised code, can allocate
    /// the runtime's objects on the thread that runs it, as can the class initialisers that run with new code) and no
    /// collection ran (which can move the thread's counter by what its allocation chunk had left). Windows in which
    /// either happened say nothing about the work and are left out. Windows are run until <paramref name="quiet"/>
    /// quiet ones are had, or <paramref name="maxWindows"/> have run; the list may then hold fewer.
    /// </summary>
    public static List<long> QuietWindows(Action work, int quiet, int maxWindows)
    {
        var bytes = new List<long>(quiet);
        for (var i = 0; i < maxWindows && bytes.Count < quiet; i++)
        {
            var compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
            var collections = GC.CollectionCount(0);
            var before = GC.GetAllocatedBytesForCurrentThread();
            work();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) != compiled || GC.CollectionCount(0) != collections) continue;
            bytes.Add(allocated);
        }
        return bytes;
    }
}
