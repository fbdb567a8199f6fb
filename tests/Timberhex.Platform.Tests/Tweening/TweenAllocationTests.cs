/*
 * Measures that tween updates and deferred calls allocate no managed memory once warmed up. Each
 * test first runs frames so that pools and lists reach their working size, then compares the
 * thread's allocated byte count before and after a long stretch. Counters and call lists filled by
 * the callbacks show that the work really ran during the measurement. Anything that allocates in
 * the measured stretch, the test's own code included, fails the check.
 */
using System.Numerics;
using Timberhex.Platform.Tweening;

namespace Timberhex.Platform.Tests.Tweening;

public sealed class TweenAllocationTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_per_frame_update_allocates_nothing(bool catchErrors)
    {
        using var w = new TweenWorld(frameTime: 1f / 60f);
        var s = w.Scene;
        s.CatchErrors = catchErrors;
        var a = w.NewTransform("a");
        var b = w.NewTransform("b");
        var sum = 0f;
        var calls = 0;
        // The seven tweens started from here loop endlessly, so they outlast the measurement and
        // make up the final ActiveCount of 7. The sequence counts as one; its children are not
        // counted.
        Tween.Value(s, 0f, 1f, 0.5f, v => sum += v).SetLoops(-1).OnUpdate(() => calls++);
        a.MoveTo(new(3, 0, 0), 0.7f).SetLoops(-1, LoopType.Yoyo);
        a.RotateTo(new Vector3(0, 90, 0), 0.4f).SetLoops(-1);
        b.ShakePosition(0.3f, 0.2f).SetLoops(-1);
        b.PunchScale(new Vector3(0.1f), 0.3f).SetLoops(-1).SetRealTime();
        Tween.DelayedCall(s, 0.1f, () => calls++).SetLoops(-1);
        Tween.Sequence(s)
            .Append(b.LocalMoveTo(Vector3.One, 0.2f))
            .Join(b.LookAtYOnly(new(5, 0, 5), 0.2f))
            .AppendCallback(() => calls++)
            .AppendInterval(0.1f)
            .SetLoops(-1);
        w.Clock.Frames(5);
        // These end while measuring, so removal of dead tweens is measured too.
        for (var i = 0; i < 10; i++) Tween.Value(s, 0f, 1f, 0.1f * i, _ => { });
        w.Clock.Frame();

        // The updates are called directly, so the rest of the scene's frame is left out. 300
        // updates of 1/60 s cover 5 s, enough for the longest of the short tweens, 0.9 s, to end.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 300; i++) s.Tweens.Update(1f / 60f, 1f / 60f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(7, s.Tweens.ActiveCount);
        Assert.True(calls > 300);
    }

    [Fact]
    public void Fire_and_forget_calls_come_when_due_and_once_warm_allocate_nothing()
    {
        using var w = new TweenWorld(frameTime: 1f / 60f);
        var s = w.Scene;
        var calls = new List<int>();
        // Made once and reused, because a lambda written inside the loop could allocate a delegate
        // on each pass.
        Action call = () => calls.Add(s.Time.FrameCount);
        // One call asked every frame, each due a quarter second later: as a busy shop asks for its credit.
        void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                s.Tweens.CallLater(0.25f, call);
                w.Clock.Frame();
            }
        }
        var asked = s.Time.FrameCount + 1;
        Frames(60);
        // Each comes a quarter second (15 frames) after it was asked, one a frame.
        var lag = calls[0] - asked;
        Assert.InRange(lag, 14, 16);
        // The frame numbers must run on without a gap or a repeat: one call asked each frame gives
        // one call each frame.
        Assert.Equal(Enumerable.Range(calls[0], calls.Count), calls);
        Assert.Equal(s.Time.FrameCount - calls[0] + 1, calls.Count);
        // Room for the 300 further entries is reserved now, or the list's own growth would be
        // counted as an allocation.
        calls.Capacity = 1000;

        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(Enumerable.Range(calls[0], calls.Count), calls);
        Assert.Equal(s.Time.FrameCount - lag - asked + 1, calls.Count);

        // Killed with the rest, and never confused with a tween someone holds.
        var held = Tween.DelayedCall(s, 10f, call);
        // About 15 calls are still waiting here. After the kill one new call is asked, and 31
        // frames are enough for it to arrive, so the count may grow by exactly one.
        s.Tweens.KillAll();
        var afterKill = calls.Count;
        Frames(1);
        w.Clock.Frames(30);
        Assert.False(held.IsAlive);
        Assert.Equal(afterKill + 1, calls.Count);
    }
}
