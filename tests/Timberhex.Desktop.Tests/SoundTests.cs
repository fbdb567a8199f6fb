/*
 * Renders each sound cue to 16-bit samples and checks length, loudness, ends and repeatability on
 * the numbers alone. A last test plays half a second of the game headless and checks that it was
 * given the silent sound service.
 */
using Timberhex.Desktop.Audio;
using Timberhex.Desktop.CommandLine;
using Timberhex.Desktop.Running;
using Timberhex.Game.Feedback;
using Timberhex.Platform.Services;

namespace Timberhex.Desktop.Tests;

/// <summary>The sound effects as made at start-up, checked as sample buffers (no audio device is opened), and a headless run's silence.</summary>
public sealed class SoundTests
{
    public static TheoryData<string> Cues => new(SoundCues.All);

    /// <summary>
    /// Widened to int first, because Math.Abs throws on short.MinValue, which has no positive
    /// counterpart in 16 bits.
    /// </summary>
    private static int Peak(short[] samples) => samples.Max(s => Math.Abs((int)s));

    [Theory]
    [MemberData(nameof(Cues))]
    public void Every_cue_is_short_audible_unclipped_and_silent_at_both_ends(string cue)
    {
        var samples = SoundSynth.Render(cue);

        Assert.True(SoundSynth.Knows(cue));
        // From a fiftieth of a second to one and a half seconds: at 48000 samples a second, 960 to
        // 72000.
        Assert.InRange(samples.Length, SoundSynth.SampleRate / 50, SoundSynth.SampleRate * 3 / 2);
        var peak = Peak(samples);
        // At least a tenth of full scale, so it can be heard, and at most the headroom, with one
        // step allowed for rounding.
        Assert.InRange(peak, short.MaxValue / 10, (int)(SoundSynth.Headroom * short.MaxValue) + 1);
        Assert.DoesNotContain(samples, s => s == short.MinValue || s == short.MaxValue);
        Assert.Equal(0, samples[0]);
        Assert.Equal(0, samples[^1]);
        // The first and last millisecond ramp from and to nothing: no click where the sound starts or stops.
        var ms = SoundSynth.SampleRate / 1000;
        Assert.All(samples.Take(ms).Concat(samples.TakeLast(ms)), s => Assert.InRange(Math.Abs((int)s), 0, peak / 2));
        // A second rendering must give the same samples, so a cue can't depend on unseeded chance.
        Assert.Equal(samples, SoundSynth.Render(cue));
    }

    [Fact]
    public void The_frequent_small_cues_are_quieter_than_the_rare_big_ones_and_an_unknown_cue_is_nothing()
    {
        var coin = Peak(SoundSynth.Render(SoundCues.Coin));
        var click = Peak(SoundSynth.Render(SoundCues.Click));
        Assert.True(coin < Peak(SoundSynth.Render(SoundCues.LevelComplete)));
        Assert.True(click < Peak(SoundSynth.Render(SoundCues.TreeFall)));

        Assert.False(SoundSynth.Knows("Trumpet"));
        Assert.Empty(SoundSynth.Render("Trumpet"));
    }

    [Fact]
    public void A_headless_run_is_silent_without_touching_the_audio_device()
    {
        using var folder = new TempFolder();
        // The run advances by the fixed FrameTime per call, so the half second is game time.
        using var run = HeadlessRunner.Create(new RunOptions { SaveFolder = folder.Path, Seed = 5, Headless = true, Seconds = 0.5 });
        Assert.IsType<SilentSoundEffects>(run.Services.Sound);
        run.Start();
        while (!run.TimeIsUp) run.Frame(HeadlessRunner.FrameTime, null);
        Assert.False(run.Failed);
    }
}
