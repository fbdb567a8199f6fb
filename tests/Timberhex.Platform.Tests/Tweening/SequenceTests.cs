/*
 * Checks that a sequence places tweens, gaps and callbacks on one timeline and then owns them. The
 * tests run a small tween world to chosen moments and compare values with positions worked out by
 * hand. They also cover looping, killing with and without completion, and the refusal of outside
 * control over a tween that belongs to a sequence.
 */
using System.Numerics;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Tweening;

namespace Timberhex.Platform.Tests.Tweening;

public sealed class SequenceTests
{
    [Fact]
    public void Append_join_delays_and_intervals_place_the_tweens_on_one_timeline()
    {
        using var w = new TweenWorld();
        // NaN marks a value that no tween has written yet.
        float a = float.NaN, b = float.NaN, c = float.NaN;
        double calledAt = -1, doneAt = -1;
        var s = w.Scene;
        var sequence = Tween.Sequence(s).SetDelay(0.25f)
            .Append(Tween.Value(s, 0f, 1f, 1f, v => a = v).SetEase(Ease.Linear).SetDelay(0.5f)) // 0.5 .. 1.5
            .Join(Tween.Value(s, 0f, 1f, 0.5f, v => b = v).SetEase(Ease.Linear))                // 0.5 .. 1.0
            .AppendInterval(0.25f)                                                              // .. 1.75
            .AppendCallback(() => calledAt = s.Time.RealTime)                                   // 1.75
            .Append(Tween.Value(s, 0f, 1f, 0.5f, v => c = v).SetEase(Ease.Linear))              // 1.75 .. 2.25
            .OnComplete(() => doneAt = s.Time.RealTime);
        // 0.5 delay + 1 + 0.25 interval + 0.5 = 2.25. The sequence's own delay of 0.25 isn't
        // included.
        Assert.Equal(2.25f, sequence.Duration);

        // Real time 0.625 is 0.375 on the timeline after the sequence's delay, still before the
        // first tweens at 0.5.
        w.Run(0.625);
        Assert.True(float.IsNaN(a) && float.IsNaN(b), "nothing starts before its place");

        // Timeline 0.75: both tweens have run for 0.25 s, a quarter of the first and half of the
        // second.
        w.Run(0.375);
        Assert.Equal(0.25f, a, 4);
        Assert.Equal(0.5f, b, 4);

        w.Run(0.5);
        Assert.Equal(0.75f, a, 4);
        Assert.Equal(1f, b, 4);
        Assert.True(float.IsNaN(c));

        w.Run(2);
        // Timeline 1.75 plus the delay of 0.25. Completion follows at 2.25 + 0.25 = 2.5.
        Assert.Equal(2d, calledAt, 6);
        Assert.Equal(1f, c);
        Assert.Equal(2.5d, doneAt, 6);
    }

    [Fact]
    public void Restart_loops_replay_the_timeline_with_its_inner_delays()
    {
        using var w = new TweenWorld();
        var hand = w.NewTransform("hand");
        hand.LocalScale = Vector3.Zero;
        var cycles = 0;
        Tween.Sequence(w.Scene)
            .Append(hand.ScaleTo(1f, 0.25f).SetEase(Ease.Linear).SetDelay(0.25f))
            .Append(hand.ScaleTo(0f, 0.25f).SetEase(Ease.Linear))
            .AppendCallback(() => cycles++)
            .SetLoops(-1);

        // One cycle lasts 0.75 s: wait, grow, shrink, 0.25 s each. Time 0.875 is 0.125 into the
        // second cycle, so the value is 0 again while the inner delay repeats.
        var expected = new[] { 0f, 0.5f, 0.5f, 0f, 0.5f, 0.5f };
        var seen = new List<float>();
        foreach (var at in new[] { 0.125, 0.375, 0.625, 0.875, 1.125, 1.375 })
        {
            w.Run(at - w.Scene.Time.RealTime);
            seen.Add(MathF.Round(hand.LocalScale.X, 4));
        }

        Assert.Equal(expected, seen);
        // Three full cycles of 0.75 s end exactly here.
        w.Run(2.25 - w.Scene.Time.RealTime);
        Assert.Equal(3, cycles);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Killing_a_sequence_kills_or_completes_all_of_its_tweens(bool complete)
    {
        using var w = new TweenWorld();
        var body = w.NewTransform("body");
        body.Rotation = MathUtil.FromEuler(0, 120, 0);
        var inner = 0;
        var outer = 0;
        var sequence = Tween.Sequence(w.Scene)
            .Append(body.MoveTo(new(2, 0, 0), 1f).OnComplete(() => inner++))
            .Join(body.RotateTo(Quaternion.Identity, 1f).OnComplete(() => inner++))
            .Append(body.ScaleTo(2f, 1f).OnComplete(() => inner++))
            .OnComplete(() => outer++);
        // No tween has finished yet and the scale tween hasn't begun, so the completions counted
        // below come from the kill alone.
        w.Run(0.5);

        sequence.Kill(complete);
        // Time passes after the kill to show that nothing keeps moving or completes later.
        w.Run(3);

        Assert.Equal(complete ? 3 : 0, inner);
        Assert.Equal(complete ? 1 : 0, outer);
        Assert.Equal(complete, body.Position == new Vector3(2, 0, 0));
        Assert.Equal(complete, MathUtil.Angle(Quaternion.Identity, body.Rotation) < 0.01f);
        // Completing also applies the scale tween, whose place hadn't been reached.
        Assert.Equal(complete ? new Vector3(2) : Vector3.One, body.LocalScale);
        Assert.All(sequence.Tweens, t => Assert.False(t.IsAlive));
    }

    [Fact]
    public void A_tween_in_a_sequence_is_controlled_by_the_sequence_only()
    {
        using var w = new TweenWorld();
        var t = w.NewTransform();
        var move = t.MoveTo(Vector3.One, 1f);
        var sequence = Tween.Sequence(w.Scene).Append(move);
        w.Run(0.25);

        // The count is zero because a tween owned by a sequence is passed over when its target's
        // tweens are killed.
        Assert.Equal(0, t.KillTweens());
        Assert.Throws<InvalidOperationException>(() => move.Kill());
        // The sequence has already run for 0.25 s, so its timeline can't be extended any more.
        Assert.Throws<InvalidOperationException>(() => sequence.Append(Tween.DelayedCall(w.Scene, 1f, () => { })));
        // A tween belongs to one sequence at most.
        Assert.Throws<InvalidOperationException>(() => Tween.Sequence(w.Scene).Append(move));
        // The refused calls must leave both running.
        Assert.True(sequence.IsAlive && move.IsAlive);
    }
}
