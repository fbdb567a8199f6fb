/*
 * Sends game events and counts what the recording haptics service was asked to play. The handler
 * answers on fixed steps and not inside the event, so the tests must run frames before they look.
 * One test checks the spacing and the end of a burst, the other which events vibrate at all.
 */
using Timberhex.Game.Events;
using Timberhex.Game.Feedback;
using Timberhex.Game.Tests.Fixtures;
using Timberhex.Platform.Events;
using Timberhex.Platform.Services;

namespace Timberhex.Game.Tests.Feedback;

/// <summary>Vibrations for chopping, selling and dragging, at most one per quarter second of game time.</summary>
public sealed class HapticTests : IDisposable
{
    private readonly TestGame _w = new(TestGameOptions.Crew with { LevelRules = false });
    private readonly RecordingHaptics _haptics;

    public HapticTests()
    {
        _haptics = (RecordingHaptics)_w.Scene.Services.Haptics;
        // Longer than the quarter-second gap, so the first event of a test is not held back by
        // anything from the start of the scene.
        _w.Clock.Run(0.5);
    }

    public void Dispose() => _w.Dispose();

    [Fact]
    public void A_burst_of_events_gives_a_steady_pulse_not_a_buzz()
    {
        var played = new List<float>();
        var start = _w.Scene.Time.Time;
        var sent = 0;
        // Twenty logs collected within one second, then a quiet second.
        while (_w.Scene.Time.Time - start < 2f)
        {
            // Event number n is due at n × 0.05 seconds, so the last, n = 19, goes out at about
            // 0.95.
            if (sent < 20 && _w.Scene.Time.Time - start >= sent * 0.05f)
            {
                _w.Scene.Events.Send(GameEvents.TreePartCollected);
                sent++;
            }
            var before = _haptics.Played.Count;
            _w.Clock.Frame();
            if (_haptics.Played.Count > before) played.Add(_w.Scene.Time.Time);
        }

        Assert.All(_haptics.Played, p => Assert.Equal(HapticHandler.LightImpact, p));
        // Pulses at 0, 0.25, 0.5 and 0.75 make four; waiting for the next fixed step can push the
        // last one out of the second.
        Assert.InRange(played.Count(t => t - start < 1f), 3, 4);
        // Seen at frame ends: a fixed step may fall anywhere within its frame.
        Assert.True(played.Zip(played.Skip(1), (a, b) => b - a).All(gap => gap > 0.25f - _w.Clock.FrameTime), string.Join(", ", played));
        // A request from 0.95 waits at most until about 1.2. The loop runs on to 2 seconds, so a
        // later pulse would be caught here.
        Assert.True(played[^1] - start < 1.3f, "the pending request is played soon after the burst, then nothing more");
    }

    [Theory]
    [InlineData(GameEvents.TreePartCollected, true)]
    [InlineData(GameEvents.TreePartSold, true)]
    [InlineData(GameEvents.TreePartDetatched, true)]
    [InlineData(GameEvents.UnitPickedUp, true)]
    [InlineData(GameEvents.UnitDropped, true)]
    [InlineData(GameEvents.CurrencyEarnedEnd, true)]
    [InlineData(GameEvents.TreeDestroyed, false)]
    [InlineData(GameEvents.CurrencyEarned, false)]
    public void A_single_event_after_a_quiet_while_vibrates_at_the_next_fixed_step(string name, bool vibrates)
    {
        _w.Scene.Events.Send(name);
        // A frame may hold no fixed step, so frames are run until the count changes.
        var steps = _w.Scene.Time.FixedStepCount;
        while (_w.Scene.Time.FixedStepCount == steps) _w.Clock.Frame();
        Assert.Equal(vibrates ? 1 : 0, _haptics.Played.Count);
    }
}
