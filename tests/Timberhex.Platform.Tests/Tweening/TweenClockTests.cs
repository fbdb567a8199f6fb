/*
 * Checks how tweens keep time: delays, loops, time scale, killing, completing and callbacks that
 * throw. Most tests use the default frame of 0.125 s, so frame counts and linear values come out
 * as round numbers. Run advances the scene's clock, and the callbacks record values, counts or the
 * real time at which they ran. OnFirstUpdate lets a test start a tween from inside a frame, where
 * the order of component and tween updates matters.
 */
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Tweening;

namespace Timberhex.Platform.Tests.Tweening;

public sealed class TweenClockTests
{
    [Theory]
    [InlineData(false, 5f, 0)]
    [InlineData(true, 10f, 1)]
    public void Kill_stops_where_it_is_or_jumps_to_the_end_and_completes(bool complete, float expectedValue, int expectedCompletions)
    {
        using var w = new TweenWorld();
        var value = 0f;
        var completions = 0;
        var tween = Tween.Value(w.Scene, 0f, 10f, 1f, v => value = v).SetEase(Ease.Linear).OnComplete(() => completions++);
        w.Run(0.5);

        tween.Kill(complete);
        // The second call meets a dead tween and must change nothing: with complete set, the
        // completion count stays at 1.
        tween.Kill(complete);
        w.Run(1);

        Assert.Equal(expectedValue, value, 4);
        Assert.Equal(expectedCompletions, completions);
        Assert.False(tween.IsAlive);
        Assert.Equal(complete, tween.IsCompleted);
    }

    [Fact]
    public void Completing_before_the_delay_is_over_still_reads_the_start_and_lands_on_the_end()
    {
        using var w = new TweenWorld();
        var t = w.NewTransform();
        t.Position = new(1, 2, 3);
        var tween = t.MoveTo(new(4, 5, 6), 1f).SetDelay(2f);
        w.Run(0.5);

        // The tween is 0.5 s into a 2 s delay and has not moved yet, so completing must begin and
        // finish it in one call.
        tween.Complete();

        Assert.Equal(new(4, 5, 6), t.Position);
    }

    /// <summary>
    /// At 1.25 s the second cycle is a quarter done: Restart has climbed from 0 to 0.25, while Yoyo
    /// is on its way back from 1 and stands at 0.75.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 0.25f)]
    [InlineData(LoopType.Yoyo, 0.75f)]
    public void Loops_run_the_cycles_and_complete_once_after_the_last(LoopType type, float valueInSecondCycle)
    {
        using var w = new TweenWorld();
        var value = 0f;
        var completions = 0;
        var tween = Tween.Value(w.Scene, 0f, 1f, 1f, v => value = v).SetEase(Ease.Linear)
            .SetLoops(3, type).OnComplete(() => completions++);

        w.Run(1.25);
        Assert.Equal(valueInSecondCycle, value, 4);
        Assert.True(tween.IsAlive);

        // 1.25 + 1.625 is 2.875 s, one frame short of three cycles, so nothing may have completed.
        // The next 0.125 s reaches exactly 3 s.
        w.Run(1.625);
        Assert.Equal(0, completions);
        w.Run(0.125);
        Assert.Equal(1, completions);
        Assert.False(tween.IsAlive);
        Assert.Equal(1f, value, 4); // an odd number of yoyo cycles ends at the end too
    }

    [Fact]
    public void Endless_loops_keep_cycling()
    {
        using var w = new TweenWorld();
        var value = 0f;
        var tween = Tween.Value(w.Scene, 0f, 1f, 1f, v => value = v).SetEase(Ease.Linear).SetLoops(-1);

        // Twenty whole cycles and a half, so the value is back at 0.5. A tween that stopped after
        // some cycle would rest at an end value.
        w.Run(20.5);

        Assert.True(tween.IsAlive);
        Assert.Equal(0.5f, value, 3);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void Game_time_tweens_follow_the_time_scale_and_real_time_ones_do_not(float timeScale)
    {
        using var w = new TweenWorld();
        w.Scene.Time.TimeScale = timeScale;
        var game = 0f;
        var real = 0f;
        Tween.Value(w.Scene, 0f, 1f, 1f, v => game = v).SetEase(Ease.Linear);
        Tween.Value(w.Scene, 0f, 1f, 1f, v => real = v).SetEase(Ease.Linear).SetRealTime();

        w.Run(0.5);

        Assert.Equal(0.5f * timeScale, game, 4);
        Assert.Equal(0.5f, real, 4);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void A_delayed_call_runs_after_its_real_time_whatever_the_time_scale(float timeScale)
    {
        using var w = new TweenWorld();
        w.Scene.Time.TimeScale = timeScale;
        var calledAt = -1d;
        // The -1 start value means "not called". With a time scale of 0 game time stands still, so
        // the call can arrive only if it counts real time.
        Tween.DelayedCall(w.Scene, 1f, () => calledAt = w.Scene.Time.RealTime);

        w.Run(3);

        Assert.Equal(1d, calledAt, 6);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tween_clock_starts_at_the_tween_update_of_the_frame_it_was_made_in(bool madeInsideAFrame)
    {
        using var w = new TweenWorld(frameTime: 1f / 60f);
        w.Clock.Frames(3);
        var madeAt = -1d;
        var calledAt = -1d;
        void Make()
        {
            madeAt = w.Scene.Time.RealTime;
            Tween.DelayedCall(w.Scene, 1f, () => calledAt = w.Scene.Time.RealTime);
        }
        // Made from a component's update, the call is already known to the tween update of that
        // same frame. If that frame's 1/60 s were counted, the call would come one frame early;
        // made between frames, the next frame does count.
        if (madeInsideAFrame) new SceneObject(w.Scene, "maker").AddComponent(new OnFirstUpdate(Make));
        else Make();

        w.Run(3);

        Assert.Equal(1d, calledAt - madeAt, 4);
    }

    [Fact]
    public void A_delayed_call_of_zero_runs_at_the_next_tween_update()
    {
        using var w = new TweenWorld();
        var calls = 0;
        // One frame both makes the call and runs it, which holds only because tweens update after
        // components within a frame.
        new SceneObject(w.Scene, "maker").AddComponent(new OnFirstUpdate(() => Tween.DelayedCall(w.Scene, 0f, () => calls++)));

        w.Clock.Frame();

        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_delayed_call_can_be_cancelled_or_run_at_once()
    {
        using var w = new TweenWorld();
        var cancelled = 0;
        var hurried = 0;
        var cancel = Tween.DelayedCall(w.Scene, 1f, () => cancelled++);
        var hurry = Tween.DelayedCall(w.Scene, 1f, () => hurried++);
        w.Run(0.5);

        cancel.Kill();
        // Completing runs the callback before returning, as the next line checks without a frame.
        // The later Run passes the 1 s due time to show that it does not run again.
        hurry.Complete();
        Assert.Equal(1, hurried);
        w.Run(2);

        Assert.Equal(0, cancelled);
        Assert.Equal(1, hurried);
        Assert.Equal(0, w.Scene.Tweens.ActiveCount);
    }

    [Fact]
    public void A_throwing_callback_is_reported_and_the_other_tweens_go_on()
    {
        using var w = new TweenWorld();
        w.Scene.CatchErrors = true;
        var completed = false;
        var steps = 0;
        // A throwing step does not end its tween: 0.5 s at 0.125 s a frame gives 4 steps, each
        // reported. With the one error from the delayed call that makes 5.
        Tween.Value(w.Scene, 0f, 1f, 0.5f, _ => { steps++; throw new InvalidOperationException("step"); });
        Tween.DelayedCall(w.Scene, 0.25f, () => throw new InvalidOperationException("call"));
        Tween.Value(w.Scene, 0f, 1f, 1f, _ => { }).OnComplete(() => completed = true);

        w.Run(1.5);

        Assert.True(completed);
        Assert.Equal(4, steps);
        Assert.Equal(5, w.Scene.Errors.Count);
        Assert.Contains(w.Scene.Errors, e => e.Message == "call");
    }

    /// <summary>
    /// Runs the action once, from the component's first update, so that it happens in the middle of
    /// a frame.
    /// </summary>
    private sealed class OnFirstUpdate(Action action) : Component
    {
        private bool _done;

        protected internal override void OnUpdate()
        {
            if (_done) return;
            // Set before the action runs, so an action that throws is not tried again on the next
            // frame.
            _done = true;
            action();
        }
    }
}
