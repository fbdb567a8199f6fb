/*
 * Measures what the scheduler allocates per frame while four routines wait: one on null, one on
 * the fixed step and two on conditions. The routines never end, so the count of 4 afterwards
 * proves that none dropped out during the measured frames.
 */
using System.Collections;
using Timberhex.Platform.Routines;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Timing;

namespace Timberhex.Platform.Tests.Routines;

public sealed class RoutineAllocationTests
{
    private sealed class Host : Component { }

    private static IEnumerator EveryFrame()
    {
        while (true) yield return null;
    }

    private static IEnumerator EveryFixedStep()
    {
        while (true) yield return WaitForFixedStep.Instance;
    }

    private static IEnumerator Until(WaitUntil wait)
    {
        while (true) yield return wait;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Resuming_waiting_routines_every_frame_allocates_nothing(bool catchErrors)
    {
        using var scene = new Scene { CatchErrors = catchErrors };
        var host = new SceneObject(scene, "host").AddComponent<Host>();
        var clock = new SimulatedClock(scene, 1f / 60f);
        var flip = false;
        var never = new WaitUntil(() => false);
        // Turns true on every other check, so this routine is resumed again and again while the
        // one on never stays waiting.
        var sometimes = new WaitUntil(() => flip = !flip);
        host.StartRoutine(EveryFrame());
        host.StartRoutine(EveryFixedStep());
        host.StartRoutine(Until(never));
        host.StartRoutine(Until(sometimes));
        // Warm-up frames, so that first-time costs fall outside the measurement.
        clock.Frames(5);

        Assert.Equal(0, AllocationMeter.Measure(() => clock.Frames(300)));
        Assert.Equal(4, scene.Routines.Count);
    }
}
