/*
 * Checks easing curves both through running tweens and by direct evaluation. Known values fix the
 * shape of chosen curves, and a sweep over the whole enum checks the end points and continuity.
 */
using Timberhex.Platform.Tweening;

namespace Timberhex.Platform.Tests.Tweening;

public sealed class EasingTests
{
    /// <summary>
    /// The time is also the fraction, since the tween lasts one second. At 0.25, InQuad gives 0.25²
    /// = 0.0625 and OutQuad 1 - 0.75² = 0.4375. The Back curves leave the range 0 to 1 on purpose.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.Linear, 0.75f, 0.75f)]
    [InlineData(Ease.InQuad, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuad, 0.75f, 0.5625f)]
    [InlineData(Ease.OutQuad, 0.25f, 0.4375f)]
    [InlineData(Ease.OutQuad, 0.75f, 0.9375f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InOutQuart, 0.25f, 0.03125f)]
    [InlineData(Ease.InOutQuart, 0.75f, 0.96875f)]
    [InlineData(Ease.InBack, 0.25f, -0.0641366f)]
    [InlineData(Ease.InBack, 0.75f, 0.1825903f)]
    [InlineData(Ease.OutBack, 0.25f, 0.8174097f)]
    [InlineData(Ease.OutBack, 0.75f, 1.0641366f)]
    public void A_value_tween_follows_its_ease(Ease ease, float at, float expected)
    {
        using var w = new TweenWorld();
        var value = float.NaN;
        Tween.Value(w.Scene, 10f, 20f, 1f, v => value = v).SetEase(ease);

        w.Run(at);

        // Maps the eased fraction to the range 10 to 20: InBack at 0.25 gives about 9.36, below
        // the start, so values must not be clamped.
        Assert.Equal(10f + 10f * expected, value, 4);
    }

    [Fact]
    public void The_default_ease_is_out_quad()
    {
        using var w = new TweenWorld();
        var value = float.NaN;
        var tween = Tween.Value(w.Scene, 0f, 1f, 1f, v => value = v);

        w.Run(0.25);

        Assert.Equal(Ease.OutQuad, tween.Ease);
        Assert.Equal(0.4375f, value, 5);
    }

    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        // Reads the enum itself, so a newly added ease is tested without changing this list.
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_runs_from_0_to_1_without_a_jump(Ease ease)
    {
        // The ends must be exact, so that a finished tween lands on its target.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        var previous = 0f;
        for (var i = 1; i <= 1000; i++)
        {
            var v = Easing.Evaluate(ease, i / 1000f);
            // With steps of 0.001, the limit allows slopes up to 20, enough for steep curves but
            // not for a break between two pieces.
            Assert.True(MathF.Abs(v - previous) < 0.02f, $"{ease} jumps from {previous} to {v} at {i / 1000f}");
            previous = v;
        }
    }
}
