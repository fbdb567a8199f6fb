/*
 * Checks when routines start, resume and stop. The tests share a scene, a host component and a
 * clock of 0.01 second frames, and the iterators log what they do along with the frame count or
 * time. The expected log therefore proves both the order and the moment of each step. Nothing
 * advances between clock calls, so entries found without one come from work done inside
 * StartRoutine.
 */
using System.Collections;
using Timberhex.Platform.Routines;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Timing;

namespace Timberhex.Platform.Tests.Routines;

public sealed class RoutineTests : IDisposable
{
    private sealed class Host : Component { }

    private readonly List<string> _log = new();
    private readonly Scene _scene = new();
    private readonly Host _host;
    private readonly SimulatedClock _clock;

    public RoutineTests()
    {
        _host = new SceneObject(_scene, "host").AddComponent<Host>();
        _clock = new SimulatedClock(_scene, 0.01f);
    }

    private IEnumerator Steps()
    {
        _log.Add($"start {_scene.Time.FrameCount}");
        yield return null;
        _log.Add($"frame {_scene.Time.FrameCount}");
        yield return WaitForFixedStep.Instance;
        _log.Add("fixed");
        yield return new WaitForSeconds(0.5f);
        _log.Add($"waited {_scene.Time.Time:0.00}");
    }

    [Fact]
    public void The_first_step_runs_inside_start_and_each_wait_resumes_when_due()
    {
        _host.StartRoutine(Steps());
        Assert.Equal(new[] { "start 0" }, _log);
        _clock.Frame();
        Assert.Equal("frame 1", _log[1]);
        _clock.Run(1);
        // The wait takes 0.5 of the 0.52 seconds, leaving about 0.02 for the frame and the fixed
        // step before it.
        Assert.Equal(new[] { "start 0", "frame 1", "fixed", "waited 0.52" }, _log);
    }

    private IEnumerator Child(string name, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        _log.Add(name);
    }

    private IEnumerator Parent()
    {
        yield return Child("child", 0.2f);
        _log.Add($"parent {_scene.Time.Time:0.00}");
    }

    [Fact]
    public void A_routine_waiting_on_a_nested_one_resumes_as_soon_as_it_ends()
    {
        _host.StartRoutine(Parent());
        _clock.Run(0.5);
        // The parent logs 0.20, the time at which the child's wait ends. Resuming one frame later
        // would give 0.21.
        Assert.Equal(new[] { "child", "parent 0.20" }, _log);
    }

    [Fact]
    public void Stopping_a_routine_also_stops_the_routine_it_is_waiting_on()
    {
        var handle = _host.StartRoutine(Parent());
        // Half of the child's 0.2 seconds, so both routines are still waiting when the stop comes.
        _clock.Run(0.1);
        handle.Stop();
        _clock.Run(0.5);
        Assert.Empty(_log);
        Assert.True(handle.IsStopped);
        Assert.Equal(0, _scene.Routines.Count);
    }

    [Fact]
    public void Routines_of_an_object_stop_when_it_becomes_inactive()
    {
        var handle = _host.StartRoutine(Child("late", 0.2f));
        // Switched off and on again with no frame between, so the routine must stop at the moment
        // of deactivation and not come back on reactivation.
        _host.SceneObject.SetActive(false);
        _host.SceneObject.SetActive(true);
        _clock.Run(0.5);
        Assert.Empty(_log);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void Waiting_on_a_handle_of_a_finished_routine_continues_at_once()
    {
        // A zero-second wait is over after the one frame below, so the handle is already finished
        // when the waiter yields it.
        var done = _host.StartRoutine(Child("quick", 0f));
        _clock.Frame();
        IEnumerator Waiter()
        {
            yield return done;
            _log.Add("after");
        }
        _host.StartRoutine(Waiter());
        // No frame follows the start, so "after" was logged inside StartRoutine. A waiter that
        // slept even one frame would fail here.
        Assert.Equal(new[] { "quick", "after" }, _log);
    }

    public void Dispose() => _scene.Dispose();
}
