/*
 * Runs routines on a simulated clock and checks what happens when the scheduler reuses the objects
 * behind them. Each test starts a run, lets it end or stops it, steps the clock so the scheduler
 * lets go of it, then starts another run and compares handles and the shared _log. Bodies are
 * covered as well: they are disposed after their run, can serve again, and may throw while being
 * cleaned up. The scene, host and clock are set up anew for each test, and Dispose ends the scene.
 */
using System.Collections;
using Timberhex.Platform.Routines;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Timing;

namespace Timberhex.Platform.Tests.Routines;

/// <summary>A routine's object is reused once its run is over; what callers keep of the old run must not reach the new one.</summary>
public sealed class RoutinePoolTests : IDisposable
{
    private sealed class Host : Component { }

    private readonly Scene _scene = new();
    private readonly Host _host;
    private readonly SimulatedClock _clock;
    private readonly List<string> _log = new();

    public RoutinePoolTests()
    {
        _host = new SceneObject(_scene, "host").AddComponent<Host>();
        // Steps of 0.01 s make Run(0.2) pass well beyond the 0.05 s waits used below.
        _clock = new SimulatedClock(_scene, 0.01f);
    }

    private IEnumerator Wait(string name, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        _log.Add(name);
    }

    private IEnumerator Nested(string name)
    {
        // Yielding an enumerator makes the scheduler run it as a nested routine, so the inner name
        // is logged before the outer one.
        yield return Wait(name + " inner", 0.05f);
        _log.Add(name);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_handle_kept_past_its_run_neither_stops_nor_sees_the_run_that_reuses_the_object(bool endedByStop)
    {
        var old = _host.StartRoutine(Nested("old"));
        if (endedByStop) old.Stop();
        _clock.Run(0.2);
        // Until its object is taken again, the handle still tells how its run ended. Once the next
        // run has the object, all three flags read false and the owner is null.
        Assert.False(old.IsRunning);
        Assert.Equal(endedByStop, old.IsStopped);
        Assert.Equal(!endedByStop, old.IsFinished);

        // The next runs take the objects the old run (and the routine it waited on) left.
        var fresh = _host.StartRoutine(Nested("new"));
        // Three ways to stop through the stale handle, and none may touch the fresh run.
        old.Stop();
        _scene.Routines.Stop(old);
        Component.StopRoutine(old);

        Assert.True(fresh.IsRunning);
        Assert.False(old.IsRunning || old.IsStopped || old.IsFinished);
        Assert.Null(old.Owner);
        Assert.Same(_host, fresh.Owner);
        _clock.Run(0.2);
        // A stop also ends the nested wait, so neither of the old names is logged in that case.
        Assert.Equal(endedByStop ? new[] { "new inner", "new" } : new[] { "old inner", "old", "new inner", "new" }, _log);
        Assert.True(fresh.IsFinished);
    }

    [Fact]
    public void Waiting_on_a_handle_whose_object_was_reused_continues_at_once_and_does_not_wait_on_the_newcomer()
    {
        // A wait of 0 s is over by the next frame, which frees the object for the newcomer.
        var done = _host.StartRoutine(Wait("quick", 0f));
        _clock.Frame();
        var newcomer = _host.StartRoutine(Wait("slow", 10f));
        IEnumerator Waiter()
        {
            yield return done;
            _log.Add("after");
        }
        _host.StartRoutine(Waiter());

        // No frame has passed since Waiter was started: StartRoutine runs a body at once, and a
        // wait on a handle whose run is over does not hold it up.
        Assert.Equal(new[] { "quick", "after" }, _log);
        Assert.True(newcomer.IsRunning);
    }

    [Fact]
    public void A_routine_stopped_while_another_waits_on_it_cannot_later_stop_the_run_that_reuses_its_object()
    {
        RoutineHandle inner = default;
        IEnumerator Outer()
        {
            // Outer runs up to its yield inside StartRoutine, so inner is set by the time the test
            // stops it.
            inner = _host.StartRoutine(Wait("inner", 1f));
            yield return inner;
            _log.Add("outer");
        }
        var outer = _host.StartRoutine(Outer());
        inner.Stop();
        _clock.Frames(2);
        var reused = _host.StartRoutine(Wait("reused", 0.1f));

        // Outer still remembers the stopped inner run, whose object may now carry "reused".
        // Stopping outer must not reach through to it.
        outer.Stop();
        _clock.Run(0.5);

        // Stopping inner does not resume outer, so "outer" is missing from the log.
        Assert.Equal(new[] { "reused" }, _log);
        Assert.True(reused.IsFinished);
    }

    [Fact]
    public void A_body_is_disposed_when_its_run_is_over_and_routines_started_over_and_over_allocate_no_handles()
    {
        var bodies = new Body[4];
        for (var i = 0; i < bodies.Length; i++) bodies[i] = new Body();
        var next = 0;
        void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                // A fresh run every frame on a reused body, as a lumberjack restarts its work.
                var body = bodies[next++ % bodies.Length];
                // InUse is cleared only by Dispose, so a body is never started while its last run
                // still holds it. A skipped turn does not step the clock either.
                if (body.InUse) continue;
                body.InUse = true;
                body.Steps = 3;
                _host.StartRoutine(body);
                _clock.Frame();
            }
        }
        Frames(20);
        Assert.All(bodies, b => Assert.True(b.Disposals > 0));
        // A hundred steps cannot run out in one frame, so when bodies[0] carries this run, only
        // the stop can have freed it.
        var stopped = _host.StartRoutine(bodies[0].InUse ? new Body { InUse = true, Steps = 100 } : Use(bodies[0], 100));
        stopped.Stop();
        _clock.Frame();
        Assert.False(bodies[0].InUse);

        Assert.Equal(0, AllocationMeter.Measure(() => Frames(60)));
    }

    [Fact]
    public void A_kept_enumerable_gives_its_body_to_the_next_run_once_the_last_was_let_go_of_and_never_to_two_runs()
    {
        // Made once outside the iterator, so that a run does not allocate its own wait.
        var wait = new WaitForSeconds(0.05f);
        var (started, ended) = (0, 0);
        IEnumerable Work()
        {
            started++;
            yield return wait;
            ended++;
        }
        var work = Work();
        // An iterator method's enumerable hands itself out as the enumerator while it is free, and
        // makes a new object while it is taken.
        var first = work.GetEnumerator();
        _host.StartRoutine(first);
        // The first run still waits: the second gets a body of its own.
        var second = work.GetEnumerator();
        _host.StartRoutine(second);
        Assert.NotSame(first, second);
        _clock.Run(0.2);
        Assert.Equal((2, 2), (started, ended));

        // Ended or stopped, a run's body is free again once the scheduler has let go of it, so a lumberjack's
        // work routines, started over and over from enumerables made once, allocate nothing.
        _host.StartRoutine(work.GetEnumerator()).Stop();
        _clock.Frame();
        Assert.Equal(0, AllocationMeter.Measure(() =>
        {
            _host.StartRoutine(work.GetEnumerator());
            _clock.Run(0.1);
        }));
        // The run stopped above had started but never got past its wait, so started stays one
        // ahead. Each measured run adds one to both.
        Assert.Equal(started - 1, ended);
    }

    [Fact]
    public void A_stopped_body_whose_clean_up_throws_is_reported_as_its_error_and_the_others_run_on()
    {
        _scene.CatchErrors = true;
        IEnumerator Fragile()
        {
            try
            {
                yield return new WaitForSeconds(10f);
            }
            finally
            {
                CleanUp();
            }
        }
        // A clean-up that fails, as one touching something already gone would.
        static void CleanUp() => throw new InvalidOperationException("clean-up failed");
        // The body is already suspended inside its try when it is stopped, so disposing it runs
        // the finally block, which throws.
        var fragile = _host.StartRoutine(Fragile());
        _host.StartRoutine(Wait("other", 0.05f));

        fragile.Stop();
        _clock.Run(0.2);
        var reused = _host.StartRoutine(Wait("reused", 0.05f));
        _clock.Run(0.2);

        // One error exactly: the failed clean-up is neither lost nor reported twice, and it names
        // the host object.
        var error = Assert.Single(_scene.Errors);
        Assert.Equal("clean-up failed", error.Message);
        Assert.Contains("host", error.Where);
        Assert.Equal(new[] { "other", "reused" }, _log);
        Assert.True(reused.IsFinished);
    }

    private static Body Use(Body body, int steps)
    {
        body.InUse = true;
        body.Steps = steps;
        return body;
    }

    /// <summary>
    /// A body written by hand, so that tests can refill it, start it again and count how often it
    /// was disposed.
    /// </summary>
    private sealed class Body : IEnumerator, IDisposable
    {
        public bool InUse;
        public int Steps;
        public int Disposals;

        public object? Current => null;

        /// <summary>
        /// With Steps at 3 this returns true three times and false on the fourth call.
        /// </summary>
        public bool MoveNext() => Steps-- > 0;

        public void Reset() => throw new NotSupportedException();

        public void Dispose()
        {
            Disposals++;
            InUse = false;
        }
    }

    public void Dispose() => _scene.Dispose();
}
