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

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 300; i++) s.Tweens.Update(1f / 60f, 1f / 60f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(7, s.Tweens.ActiveCount);
        Assert.True(calls > 300);
    }
}
