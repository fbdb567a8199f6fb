/*
 * Pins down what AllocationMeter reports: 0 for work that allocates on its first run alone, and at
 * least the array's size for work that allocates on each run. The measured work stores small
 * arrays in the static s_kept, and the tests differ in whether an allocation is one-off, repeated
 * or counted apart by the caller.
 */
namespace Timberhex.Platform.Tests.Diagnostics;

public sealed class AllocationMeterTests
{
    /// <summary>
    /// Storing the arrays in a static field lets them escape, so the runtime cannot optimise the
    /// allocation away.
    /// </summary>
    private static object? s_kept;

    [Fact]
    public void Work_that_allocates_every_time_is_caught_and_a_one_off_first_allocation_is_not()
    {
        Assert.True(AllocationMeter.Measure(() => s_kept = new byte[64]) >= 64);

        var first = true;
        Assert.Equal(0, AllocationMeter.Measure(() =>
        {
            if (first) s_kept = new byte[64];
            first = false;
        }));
    }

    // Used by nothing else: its code for this type is compiled the first time the case below calls it.
    private struct NeverSeen;

    /// <summary>
    /// A struct type argument gets machine code of its own, and NoInlining keeps this a real call,
    /// so the compilation falls inside a measured window.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void FirstUse<T>() where T : struct => s_kept = new byte[64];

    [Theory]
    [InlineData("new code")]
    [InlineData("a collection")]
    public void Quiet_windows_leave_out_the_one_the_runtime_worked_in_and_catch_what_the_work_allocates_each_time(string runtimeWork)
    {
        var first = true;
        var windows = AllocationMeter.QuietWindows(() =>
        {
            if (!first) return;
            first = false;
            if (runtimeWork == "new code") FirstUse<NeverSeen>();
            else
            {
                s_kept = new byte[64];
                GC.Collect(0);
            }
        }, quiet: 3, maxWindows: 50);
        Assert.Equal([0L, 0L, 0L], windows);

        var steady = AllocationMeter.QuietWindows(() => s_kept = new byte[64], quiet: 3, maxWindows: 50);
        Assert.Equal(3, steady.Count);
        Assert.All(steady, b => Assert.True(b >= 64));
    }

    [Fact]
    public void Bytes_counted_apart_are_left_out_and_the_rest_still_caught()
    {
        // Theirs adds its own bytes to this counter, and Measure leaves them out. In the second
        // measurement the 32-byte array is made outside Theirs, so it must still show.
        long apart = 0;
        void Theirs()
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            s_kept = new byte[64];
            apart += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, AllocationMeter.Measure(Theirs, () => apart));
        Assert.True(AllocationMeter.Measure(() =>
        {
            Theirs();
            s_kept = new byte[32];
        }, () => apart) >= 32);
    }
}
