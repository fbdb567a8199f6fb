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
}
