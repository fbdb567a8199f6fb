using Timberhex.Platform.Diagnostics;

namespace Timberhex.Platform.Tests.Diagnostics;

public sealed class AllocationMeterTests
{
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

    [Fact]
    public void Bytes_counted_apart_are_left_out_and_the_rest_still_caught()
    {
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
