/*
 * Checks shakes and punches by stepping a simulated clock frame by frame and reading the transform
 * after each frame. The tests share one pattern: start a tween, call Clock.Frame while it is
 * alive, then compare what was seen with the start pose. The loops end only when the tween dies,
 * so an endless tween would hang them. ShakeTrace packs that pattern for the seed and fade tests,
 * which need the whole path.
 */
using System.Numerics;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Tweening;

namespace Timberhex.Platform.Tests.Tweening;

public sealed class ShakeAndPunchTests
{
    private static readonly Vector3 Start = new(1, 2, 3);

    /// <summary>
    /// Builds its own world per call, so two traces with one seed draw the same random numbers. A
    /// position is added after each frame, including the one that ends the shake, so the last entry
    /// is where the shake left the transform.
    /// </summary>
    private static List<Vector3> ShakeTrace(int seed, bool fadeOut = true)
    {
        using var w = new TweenWorld(frameTime: 1f / 60f, seed: seed);
        var t = w.NewTransform();
        t.LocalPosition = Start;
        var shake = t.ShakePosition(1f, 0.5f, vibrato: 10, randomness: 90f, snapping: false, fadeOut: fadeOut);
        var trace = new List<Vector3>();
        while (shake.IsAlive)
        {
            w.Clock.Frame();
            trace.Add(t.LocalPosition);
        }
        return trace;
    }

    [Fact]
    public void A_shake_is_the_same_for_a_seed_and_returns_to_its_start()
    {
        var first = ShakeTrace(7);

        Assert.Equal(first, ShakeTrace(7));
        Assert.NotEqual(first, ShakeTrace(8));
        Assert.Equal(Start, first[^1]);
        // The strength bounds each axis by itself, not the distance: an offset of (0.5, 0.5, 0.5)
        // passes although it is about 0.87 long.
        Assert.All(first, p =>
        {
            var d = Vector3.Abs(p - Start);
            Assert.True(d.X <= 0.5f + 1e-5f && d.Y <= 0.5f + 1e-5f && d.Z <= 0.5f + 1e-5f, $"{p} is past the strength");
        });
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Fading_out_makes_the_end_of_a_shake_gentler(bool fadeOut)
    {
        var trace = ShakeTrace(3, fadeOut);
        // One second at 60 frames a second gives about 60 entries, so a fifth is about 12. The
        // late window drops the final entry because that is the resting place, not a shake sample.
        var fifth = trace.Count / 5;
        var early = trace.Take(fifth).Max(p => Vector3.Distance(p, Start));
        var late = trace.Skip(trace.Count - fifth).SkipLast(1).Max(p => Vector3.Distance(p, Start));

        Assert.Equal(fadeOut, late < early * 0.5f);
    }

    [Fact]
    public void A_snapping_shake_moves_by_whole_units()
    {
        using var w = new TweenWorld(frameTime: 1f / 60f);
        var t = w.NewTransform();
        t.LocalPosition = new(2, 0, -1);
        var shake = t.ShakePosition(0.5f, 3f, snapping: true);
        while (shake.IsAlive)
        {
            w.Clock.Frame();
            var p = t.LocalPosition;
            // Comparing positions with their rounded selves works only because the start (2, 0,
            // -1) is whole too.
            Assert.Equal(new Vector3(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z)), p);
        }
        Assert.Equal(new Vector3(2, 0, -1), t.LocalPosition);
    }

    [Fact]
    public void A_rotation_shake_returns_to_its_start()
    {
        using var w = new TweenWorld(frameTime: 1f / 60f);
        var t = w.NewTransform();
        var start = MathUtil.FromEuler(0, 30, 0);
        t.LocalRotation = start;
        var shake = t.ShakeRotation(0.35f, 20f, vibrato: 10, randomness: 90f, fadeOut: true);
        var widest = 0f;
        while (shake.IsAlive)
        {
            w.Clock.Frame();
            widest = MathF.Max(widest, MathUtil.Angle(start, t.LocalRotation));
        }

        // The lower bound proves that the shake turned the object at all; a tween that did nothing
        // would still pass the check on the end rotation.
        Assert.InRange(widest, 5f, 60f);
        Near.Equal(start, t.LocalRotation, 1e-3f);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void A_punch_springs_back_past_its_start_only_with_elasticity(float elasticity, bool goesBelow)
    {
        using var w = new TweenWorld(frameTime: 1f / 60f);
        var t = w.NewTransform();
        var punch = t.PunchScale(new Vector3(0.5f), 0.3f, vibrato: 5, elasticity: elasticity);
        float low = 1f, high = 1f;
        while (punch.IsAlive)
        {
            w.Clock.Frame();
            low = MathF.Min(low, t.LocalScale.X);
            high = MathF.Max(high, t.LocalScale.X);
        }

        Assert.True(high > 1.3f, $"peak {high}");
        // Elasticity 1 must swing below 0.8 and elasticity 0 must not. Either way a punch of 0.5
        // from scale 1 may not go below 0.5.
        Assert.Equal(goesBelow, low < 0.8f);
        Assert.True(low > 1f - 0.5f - 1e-5f);
        Assert.Equal(Vector3.One, t.LocalScale);
    }
}
