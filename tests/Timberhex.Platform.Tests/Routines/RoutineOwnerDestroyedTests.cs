/*
 * Checks that a destroyed component runs no routines even though its scene object lives on. The
 * nested component starts an endless ticking routine from its destroyed hook, and the second case
 * also starts one from outside afterwards. Both are judged by whether the tick count stands still
 * and the scene's routine count is zero.
 */
using System.Collections;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Timing;

namespace Timberhex.Platform.Tests.Routines;

public sealed class RoutineOwnerDestroyedTests
{
    /// <summary>Starts a routine from its destroyed hook, as a clean-up animation might.</summary>
    private sealed class Farewell : Component
    {
        internal int Ticks;

        protected internal override void OnDestroyed() => StartRoutine(Tick());

        internal IEnumerator Tick()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_destroyed_component_runs_no_routine_while_its_object_lives_on(bool startedAfterDestruction)
    {
        using var scene = new Scene();
        var clock = new SimulatedClock(scene);
        var holder = new SceneObject(scene, "holder");
        var farewell = holder.AddComponent<Farewell>();
        clock.Frame();

        scene.Destroy(farewell);
        clock.Frame();
        if (startedAfterDestruction) farewell.StartRoutine(farewell.Tick());
        // Read after the late start, so a first step taken inside StartRoutine would be tolerated.
        // Only ticks in the ten frames that follow fail the test.
        var ticks = farewell.Ticks;
        clock.Frames(10);

        Assert.True(farewell.IsDestroyed);
        Assert.False(holder.IsDestroyed);
        Assert.Equal(ticks, farewell.Ticks);
        Assert.Equal(0, scene.Routines.Count);
    }
}
