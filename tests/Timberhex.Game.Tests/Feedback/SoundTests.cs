/*
 * Sends named events into a running game and reads back the cues and pitches its Sound recorded.
 * Most tests start from Quiet, which settles the game and clears that record, so their counts
 * begin at zero; the played level starts from loading instead, and its steps build on one another.
 * Cues that follow too closely are thinned, so the clock is run between sends to decide whether a
 * repeat should sound.
 */
using System.Numerics;
using Timberhex.Game.Events;
using Timberhex.Game.Feedback;
using Timberhex.Game.Lumberjacks;
using Timberhex.Game.Shop;
using Timberhex.Game.Tests.Fixtures;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.UI;

namespace Timberhex.Game.Tests.Feedback;

/// <summary>The game's sound effects: which cue each event plays, how bursts are thinned, and pitches that repeat under a seed.</summary>
public sealed class SoundTests
{
    /// <summary>
    /// The furthest a pitch strays from 1, so 0.94 to 1.06, before the rise that a run of coins
    /// adds.
    /// </summary>
    private const float Variation = 0.06f;

    /// <summary>The authored game with no level asked for, settled, and nothing played yet.</summary>
    private static TestGame Quiet(int seed = 7)
    {
        var game = new TestGame(new() { Screens = false, Seed = seed });
        game.Clock.Run(0.5);
        game.Sound.Clear();
        return game;
    }

    private static List<string> Cues(TestGame game) => game.Sound.Played.Select(p => p.Cue).ToList();

    [Theory]
    [InlineData(GameEvents.TreePartDetatched, SoundCues.AxeHit)]
    [InlineData(GameEvents.TreeDestroyed, SoundCues.TreeFall)]
    [InlineData(GameEvents.CurrencyEarned, SoundCues.Coin)]
    [InlineData(GameEvents.UnitPickedUp, SoundCues.PickUp)]
    [InlineData(GameEvents.UnitDropped, SoundCues.Drop)]
    [InlineData(GameEvents.LumberjackCreated, SoundCues.Hire)]
    [InlineData(GameEvents.LumberjacksMerged, SoundCues.Merge)]
    [InlineData(GameEvents.LevelComplete, SoundCues.LevelComplete)]
    [InlineData(GameEvents.TreePartCollected, null)]
    [InlineData(GameEvents.CapacityReached, null)]
    public void Each_event_plays_its_cue_once(string name, string? cue)
    {
        using var game = Quiet();
        game.Send(name);
        game.Clock.Frame();
        // A null cue expects an empty list: the event was sent and a frame run, and nothing may
        // have sounded.
        Assert.Equal(cue is null ? [] : new[] { cue }, Cues(game));
    }

    [Fact]
    public void A_played_level_clicks_its_buttons_chops_falls_drags_and_ticks_coins_but_no_axe_for_a_log_sold()
    {
        using var game = new TestGame();
        game.RunUntil(GameEvents.LoadingComplete);
        game.Clock.Frame();
        game.Pointer.Tap(new Vector2(270f, 480f));
        game.Clock.Frames(2);
        // The record was not cleared here, so this also shows that loading played nothing before
        // the tap.
        Assert.Equal([SoundCues.Click], Cues(game));

        game.Clock.Run(0.5);
        // This tap adds its click to the one already recorded, which is why two clicks are
        // expected below.
        var hire = game.Scene.FindFirst<UpgradeView>()!.GetComponent<Button>()!;
        game.Pointer.Tap(hire.RectTransform!.ScreenRect.Center);
        game.Clock.Frames(2);
        // The hire and its click sound together, in whichever order the button calls them.
        Assert.Equal(new[] { SoundCues.Click, SoundCues.Click, SoundCues.Hire }.Order(), Cues(game).Order());

        game.RunUntil(GameEvents.TreePartDetatched, 30);
        Assert.Contains(SoundCues.AxeHit, Cues(game));
        game.RunUntil(GameEvents.TreeDestroyed, 60);
        Assert.Contains(SoundCues.TreeFall, Cues(game));

        // Full: to the shop, where every log sold also announces a detached part.
        game.RunUntil(GameEvents.CapacityReached, 90);
        // One lumberjack was hired, so Single would fail on a second.
        var unit = game.World.HiringHandler.Lumberjacks.Single();
        var shop = game.Scene.FindFirst<ShopHandler>()!;
        var besideShop = game.World.HexGridSpawner.GetClosestUnoccupiedTileToPosition(shop.Transform.Position)!;
        var camera = game.Scene.MainCamera()!;
        // The pointer works in screen pixels, so world points are projected and their depth
        // dropped.
        Vector2 Screen(Vector3 p) { var s = camera.WorldToScreenPoint(p); return new Vector2(s.X, s.Y); }
        game.Pointer.Press(Screen(unit.Rigidbody.Transform.Position));
        game.Clock.Frame();
        for (var i = 1; i <= 20; i++)
        {
            // The start is projected again each frame because the held unit moves; at i = 20 the
            // fraction is 1, so the last move lands on the tile wherever the unit is.
            game.Pointer.Move(Vector2.Lerp(Screen(unit.Rigidbody.Transform.Position), Screen(besideShop.Transform.Position), i / 20f));
            game.Clock.Frame();
        }
        game.Pointer.Release(Screen(besideShop.Transform.Position));
        game.Clock.Frame();
        Assert.Equal([SoundCues.PickUp, SoundCues.Drop], Cues(game).Where(c => c is SoundCues.PickUp or SoundCues.Drop));

        // Both counts are taken just before the sale, so that Skip leaves only what came after the
        // drop.
        var playedBefore = game.Sound.Played.Count;
        var journalBefore = game.Journal.Count;
        game.RunUntil(GameEvents.SoldAllLogs, 30);
        var sale = game.Sound.Played.Skip(playedBefore).Select(p => p.Cue).ToList();
        var events = game.Journal.Skip(journalBefore).ToList();
        var sold = events.Count(e => e.Name == GameEvents.CurrencyEarned);
        var detached = events.Count(e => e.Name == GameEvents.TreePartDetatched);
        Assert.True(sold > 1);
        Assert.Contains(SoundCues.Coin, sale);
        // Each log sold announces a detached part as well as a coin, so detached minus sold is the
        // number of real chops. With 5 sold and 6 detached, one axe cue at most may sound; fewer
        // is fine, since bursts are thinned.
        Assert.True(sale.Count(c => c == SoundCues.AxeHit) <= detached - sold, $"{sold} sold, {detached} detached, played {string.Join(", ", sale)}");
        Assert.Empty(game.Scene.Errors);
    }

    [Fact]
    public void Many_events_in_one_frame_play_one_cue_and_the_cue_plays_again_a_moment_later()
    {
        using var game = Quiet();
        for (var i = 0; i < 6; i++) game.Send(GameEvents.TreePartDetatched);
        for (var i = 0; i < 400; i++) game.Send(GameEvents.CurrencyEarned);
        game.Clock.Frame();
        Assert.Equal([SoundCues.AxeHit, SoundCues.Coin], Cues(game));

        // One frame after the first hit is still too soon and the count stays at 1; a further 0.1
        // s is enough.
        game.Send(GameEvents.TreePartDetatched);
        game.Clock.Frame();
        Assert.Equal(1, Cues(game).Count(c => c == SoundCues.AxeHit));
        game.Clock.Run(0.1);
        game.Send(GameEvents.TreePartDetatched);
        // No frame runs between the send and this count, so the cue is recorded within Send.
        Assert.Equal(2, Cues(game).Count(c => c == SoundCues.AxeHit));
    }

    [Fact]
    public void A_steady_run_of_sales_ticks_at_a_measured_pace_rising_in_pitch_and_starts_low_again_after_a_pause()
    {
        using var game = Quiet();
        var ticks = new List<(double Time, float Pitch)>();
        void SellFor(double seconds)
        {
            var end = game.Scene.Time.RealTime + seconds;
            while (game.Scene.Time.RealTime < end)
            {
                // A sale ticks within Send or not at all, so a grown count means the last entry is
                // this sale's tick.
                var before = game.Sound.Played.Count;
                game.Send(GameEvents.CurrencyEarned);
                if (game.Sound.Played.Count > before) ticks.Add((game.Scene.Time.RealTime, game.Sound.Played[^1].Pitch));
                game.Clock.Frame();
            }
        }

        // A log a frame, sixty a second.
        SellFor(2);
        Assert.All(game.Sound.Played, p => Assert.Equal(SoundCues.Coin, p.Cue));
        // Gaps of at least 0.09 s fit 22 times into 2 s, which with the first tick makes 23 at
        // most; the lower bound catches thinning that swallows too much.
        Assert.InRange(ticks.Count, 15, 23);
        Assert.All(ticks.Zip(ticks.Skip(1), (a, b) => b.Time - a.Time), gap => Assert.True(gap >= 0.09 - 1e-6, $"{gap}"));
        // Averages make the random offset of one tick count for less against the climb.
        Assert.True(ticks.TakeLast(5).Average(t => t.Pitch) > ticks.Take(2).Average(t => t.Pitch) + 0.1f);

        game.Clock.Run(1);
        ticks.Clear();
        // Shorter than the 0.09 s gap, yet long enough for the first tick, the one that must be
        // low again.
        SellFor(0.05);
        Assert.InRange(ticks[0].Pitch, 1f - Variation, 1f + Variation);
    }

    /// <summary>The same script of events, with the pitches and the next draw of the game's own random source.</summary>
    private static (List<float> Pitches, uint NextGameDraw) Script(int seed, bool withEvents)
    {
        using var game = Quiet(seed);
        for (var i = 0; i < 12; i++)
        {
            if (withEvents)
            {
                game.Send(GameEvents.TreePartDetatched);
                game.Send(GameEvents.UnitPickedUp);
                game.Send(GameEvents.UnitDropped);
            }
            // Runs with or without events, so that both variants take the game through the same
            // time. The 0.1 s also keeps each cue clear of its own last one, so none is thinned.
            game.Clock.Run(0.1);
        }
        // The draw is taken after the whole run, so a pitch that had used the game's source would
        // have shifted it.
        return (game.Sound.Played.Select(p => p.Pitch).ToList(), game.Scene.Random.NextUInt());
    }

    [Fact]
    public void Pitches_vary_a_little_repeat_under_a_seed_and_draw_nothing_from_the_games_random_source()
    {
        var first = Script(seed: 3, withEvents: true);
        var again = Script(seed: 3, withEvents: true);
        var other = Script(seed: 4, withEvents: true);
        var silent = Script(seed: 3, withEvents: false);

        // Twelve rounds of three events, each heard.
        Assert.Equal(36, first.Pitches.Count);
        Assert.All(first.Pitches, p => Assert.InRange(p, 1f - Variation, 1f + Variation));
        Assert.True(first.Pitches.Distinct().Count() > 30, "repeats do not all sound the same");
        Assert.Equal(first.Pitches, again.Pitches);
        Assert.NotEqual(first.Pitches, other.Pitches);
        Assert.Equal(silent.NextGameDraw, first.NextGameDraw);
    }
}
