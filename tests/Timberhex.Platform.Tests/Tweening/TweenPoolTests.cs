/*
 * Checks that finished tweens go back to a pool and come out again without their earlier users
 * noticing. A TweenWorld steps a scene frame by frame; the tests keep a handle or a reference
 * across the end of a tween, start another and see whether the old one still has any effect. The
 * rest covers when a tween may be released and that reuse leaves nothing to allocate.
 */
using System.Numerics;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Tweening;

namespace Timberhex.Platform.Tests.Tweening;

/// <summary>Dead tweens are reused by later ones; what callers keep of a dead one must not reach its successor.</summary>
public sealed class TweenPoolTests
{
    public static TheoryData<string> Kinds => new() { "call", "move", "shake", "value", "sequence" };

    /// <summary>
    /// Each kind lasts one second and calls done at its end, so a test can treat them alike. The
    /// sequence is the default arm.
    /// </summary>
    private static Tween Make(string kind, Scene scene, Transform t, Action done) => kind switch
    {
        "call" => Tween.DelayedCall(scene, 1f, done),
        "move" => t.MoveTo(new Vector3(3, 0, 0), 1f).OnComplete(done),
        "shake" => t.ShakePosition(1f, 0.5f).OnComplete(done),
        "value" => Tween.Value(scene, 0f, 1f, 1f, _ => { }).OnComplete(done),
        _ => Tween.Sequence(scene).Append(t.ScaleTo(2f, 1f)).AppendCallback(() => { }).OnComplete(done),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_handle_kept_past_its_tween_neither_kills_nor_completes_nor_sees_the_tween_that_reuses_the_object(string kind)
    {
        using var w = new TweenWorld();
        var t = w.NewTransform();
        var firstDone = 0;
        var secondDone = 0;
        var first = Make(kind, w.Scene, t, () => firstDone++);
        TweenHandle kept = first;
        // Ten frames of 0.125 s: the tween ends with the eighth, and the others leave time for its
        // clean-up.
        w.Run(1.25);
        Assert.Equal(1, firstDone);
        Assert.False(kept.IsAlive);
        Assert.False(kept.TryGet(out _));

        var second = Make(kind, w.Scene, t, () => secondDone++);
        // The very same object, so the handle itself has to tell the old use from the new one.
        Assert.Same(first, second);

        kept.Kill();
        kept.Complete();
        Assert.False(kept.IsAlive);
        Assert.False(kept.IsCompleted);
        Assert.True(second.IsAlive);
        Assert.Equal(0, secondDone);

        w.Run(1.25);
        Assert.Equal(1, secondDone);
        Assert.Equal(1, firstDone);
        // The second tween has now completed, and the old handle must not report that as its own.
        Assert.False(kept.IsCompleted);
    }

    [Fact]
    public void A_live_handle_controls_its_tween_and_reads_how_it_ended_until_the_object_is_reused()
    {
        using var w = new TweenWorld();
        var t = w.NewTransform();
        TweenHandle handle = t.MoveTo(new Vector3(3, 0, 0), 1f);
        w.Run(0.5);
        Assert.True(handle.IsAlive);

        handle.Complete();

        // Completing at half time jumps to the end value instead of stopping at 1.5.
        Assert.Equal(new Vector3(3, 0, 0), t.Position);
        Assert.False(handle.IsAlive);
        Assert.True(handle.IsCompleted);
        // Until the object is reused, the handle still reaches it and can tell how it ended.
        Assert.True(handle.TryGet(out var same) && same.IsCompleted);
        Assert.Equal(default, default(TweenHandle));
        Assert.False(default(TweenHandle).IsAlive);
        // A handle that never had a tween accepts the call and does nothing.
        default(TweenHandle).Kill();
    }

    [Fact]
    public void Releasing_twice_a_tween_alive_or_one_inside_a_sequence_is_refused()
    {
        using var w = new TweenWorld();
        var t = w.NewTransform();
        var tweens = w.Scene.Tweens;
        var alive = t.MoveTo(Vector3.One, 1f);
        var inner = t.ScaleTo(2f, 1f);
        var sequence = Tween.Sequence(w.Scene).Append(inner);
        Assert.Throws<InvalidOperationException>(() => tweens.Release(alive));

        sequence.Kill();
        // Killed along with its sequence, but still owned by it, so it cannot be released alone.
        Assert.Throws<InvalidOperationException>(() => tweens.Release(inner));
        var pooled = tweens.PooledCount;
        tweens.Release(sequence);
        // Releasing the sequence returns its inner tween too, hence two.
        Assert.Equal(pooled + 2, tweens.PooledCount);
        Assert.Throws<InvalidOperationException>(() => tweens.Release(sequence));
        Assert.Throws<InvalidOperationException>(() => tweens.Release(inner));
        // The frame's own clean-up leaves the pool as it is: nothing goes in twice.
        w.Clock.Frame();
        // The move of one second is still running after this frame, so it adds nothing to the
        // pool.
        Assert.Equal(pooled + 2, tweens.PooledCount);
        Assert.Same(sequence, Tween.Sequence(w.Scene));
        Assert.Same(inner, t.ScaleTo(1f, 1f));
    }

    [Fact]
    public void Completions_and_calls_that_carry_their_state_run_with_it_and_once_warm_allocate_nothing()
    {
        using var w = new TweenWorld(frameTime: 1f / 60f);
        var s = w.Scene;
        var t = w.NewTransform();
        var marker = new SceneObject(s, "marker");
        // Sized beyond the 360 entries that 120 frames of three can add, so the list never grows
        // while allocations are measured.
        var arrived = new List<SceneObject>(1000);
        // One delegate made up front; creating it inside the loop would itself allocate.
        Action<SceneObject> arrive = arrived.Add;
        // A move ended and a call made every frame, as a busy shop's flying logs and credits are.
        void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                t.MoveTo(new Vector3(i, 0, 0), 0.2f).SetEase(Ease.InOutSine).OnComplete(arrive, marker);
                s.Tweens.CallLater(0.1f, arrive, marker);
                Tween.DelayedCall(s, 0.1f, arrive, marker);
                w.Clock.Frame();
            }
        }
        // Fills the pools and gets the code compiled before the measure.
        Frames(60);
        var warm = arrived.Count;
        Assert.True(warm > 100);

        var allocated = AllocationMeter.Measure(() => Frames(60));

        Assert.Equal(0, allocated);
        Assert.All(arrived, o => Assert.Same(marker, o));
        // Tweens left in flight by the warm-up end during the measured frames and make up for
        // those still running at its end, so at least three arrive per frame.
        Assert.True(arrived.Count >= warm + 60 * 3);
    }
}
