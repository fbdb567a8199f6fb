/*
 * Checks how real frame time turns into game time, fixed steps, waits and tweens. A simulated
 * clock feeds frames of a set length to the scene, while a counting component and small routines
 * record what happened. Scaling, capping and pausing affect game time, and real time keeps running
 * through all of them.
 */
using Timberhex.Platform.Routines;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Timing;
using Timberhex.Platform.Tweening;

namespace Timberhex.Platform.Tests.Timing;

public sealed class ClockTests
{
    private sealed class FixedCounter : Component
    {
        public int Steps;
        protected internal override void OnFixedStep() => Steps++;
    }

    /// <summary>
    /// Each row covers one second, for example 20 frames of 0.05 s, which holds 50 fixed steps of
    /// 0.02 s.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 60, 50)]
    [InlineData(0.02f, 50, 50)]
    [InlineData(0.05f, 20, 50)]
    [InlineData(1f / 144f, 144, 50)]
    public void Fixed_steps_follow_game_time_at_any_frame_time(float frame, int frames, int expectedSteps)
    {
        using var scene = new Scene();
        var counter = new SceneObject(scene, "c").AddComponent<FixedCounter>();
        new SimulatedClock(scene, frame).Frames(frames);
        // Summed float frame times may end just short of a full second, so one step fewer is
        // accepted.
        Assert.InRange(counter.Steps, expectedSteps - 1, expectedSteps);
    }

    [Fact]
    public void A_long_frame_is_capped_at_a_third_of_a_second_of_game_time()
    {
        using var scene = new Scene();
        var counter = new SceneObject(scene, "c").AddComponent<FixedCounter>();
        scene.RunFrame(2f);
        Assert.Equal(1f / 3f, scene.Time.Time, 4);
        Assert.Equal(2.0, scene.Time.RealTime, 4);
        // A third of a second holds 16 whole steps of 0.02 s (0.32 s), and the remainder is too
        // short for another.
        Assert.Equal(16, counter.Steps);
    }

    [Fact]
    public void Time_scale_slows_game_time_and_game_waits_but_not_real_time_waits()
    {
        using var scene = new Scene();
        scene.Time.TimeScale = 0.5f;
        var host = new SceneObject(scene, "host").AddComponent<Host>();
        var gameDone = 0.0;
        var realDone = 0.0;
        host.StartRoutine(Wait(new WaitForSeconds(1f), () => gameDone = scene.Time.RealTime));
        host.StartRoutine(Wait(new WaitForSecondsRealtime(1f), () => realDone = scene.Time.RealTime));
        new SimulatedClock(scene, 0.01f).Run(3);
        Assert.Equal(1.0, realDone, 1);
        // At half speed, one second of game time takes two seconds of real time.
        Assert.Equal(2.0, gameDone, 1);
    }

    [Fact]
    public void A_pause_holds_game_time_fixed_steps_game_waits_and_every_tween_and_delayed_call_but_not_real_time()
    {
        using var scene = new Scene();
        var counter = new SceneObject(scene, "c").AddComponent<FixedCounter>();
        var host = new SceneObject(scene, "host").AddComponent<Host>();
        var clock = new SimulatedClock(scene, 0.01f);
        var waited = false;
        var called = false;
        var gameTween = 0f;
        var realTween = 0f;
        host.StartRoutine(Wait(new WaitForSeconds(0.5f), () => waited = true));
        Tween.DelayedCall(scene, 0.5f, () => called = true);
        Tween.Value(scene, 0f, 1f, 1f, v => gameTween = v);
        Tween.Value(scene, 0f, 1f, 1f, v => realTween = v).SetRealTime();
        // Stops at 0.2 s, before the wait and the call are due at 0.5 s, so both are pending when
        // the pause begins.
        clock.Run(0.2);
        var (time, steps, g, r) = (scene.Time.Time, counter.Steps, gameTween, realTween);

        scene.Time.Paused = true;
        clock.Run(2);
        Assert.Equal(time, scene.Time.Time);
        Assert.Equal(0f, scene.Time.DeltaTime);
        Assert.Equal(steps, counter.Steps);
        Assert.False(waited || called);
        // The pause holds the real-time tween too, although such a tween is set not to follow game
        // time.
        Assert.Equal((g, r), (gameTween, realTween));
        Assert.Equal(2.2, scene.Time.RealTime, 3);

        scene.Time.Paused = false;
        // Brings game time to about 0.55 s, just past the 0.5 s mark. The two paused seconds don't
        // count.
        clock.Run(0.35);
        Assert.True(waited && called);
        // Pausing is separate from the time scale, which keeps its value.
        Assert.Equal(1f, scene.Time.TimeScale);
    }

    /// <summary>
    /// Runs the callback once the yielded wait is over, so the callback can record the moment.
    /// </summary>
    private static System.Collections.IEnumerator Wait(object wait, Action done)
    {
        yield return wait;
        done();
    }

    internal sealed class Host : Component { }
}
