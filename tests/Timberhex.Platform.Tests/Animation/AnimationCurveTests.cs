using Timberhex.Platform.Animation;

namespace Timberhex.Platform.Tests.Animation;

public sealed class AnimationCurveTests
{
    public static TheoryData<string, float, float> Points => new()
    {
        // curve, time, value
        { "linear", 0.25f, 2.5f },
        { "linear", -1f, 0f },       // held before the first key
        { "linear", 3f, 10f },       // and after the last
        { "ease", 0.5f, 5f },        // symmetric about the middle
        { "ease", 0.25f, 1.5625f },  // 10 * (3s^2 - 2s^3) at s = 0.25: slow start
        { "three", 1f, 4f },         // exactly on the middle key
        { "three", 1.5f, 3f },       // flat tangents: halfway between 4 and 2 at the segment's middle
        { "constant", 7f, 3f },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void Curves_pass_through_their_keys_and_hold_beyond_them(string curve, float time, float expected)
    {
        var c = curve switch
        {
            "linear" => AnimationCurve.Linear(0f, 0f, 1f, 10f),
            "ease" => AnimationCurve.EaseInOut(0f, 0f, 1f, 10f),
            "three" => new AnimationCurve(new Keyframe(2f, 2f), new Keyframe(0f, 0f), new Keyframe(1f, 4f)),
            _ => AnimationCurve.Constant(3f),
        };
        Assert.Equal(expected, c.Evaluate(time), 4);
    }

    [Fact]
    public void Two_keys_at_one_time_are_refused()
    {
        Assert.Throws<ArgumentException>(() => new AnimationCurve(new Keyframe(1f, 0f), new Keyframe(1f, 2f)));
    }
}
