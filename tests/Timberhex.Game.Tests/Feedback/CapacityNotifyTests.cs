/*
 * Plays the badge handler of a built test game through real capacity events and a simulated clock,
 * then reads its lumberjack-to-badge map, its pool and the badges' screen positions. Lumberjacks
 * start one log short of full; a forced last log makes the badge appear, and the "HasCapacity"
 * event starts its shrink. Map and pool are checked side by side, since a badge that left only one
 * of them would be lost or handed out twice. The run lengths matter: 0.25 seconds falls inside a
 * pop-in or a shrink, 0.55 seconds lies past the end of either.
 */
using System.Numerics;
using Timberhex.Game.Events;
using Timberhex.Game.Feedback;
using Timberhex.Game.Lumberjacks;
using Timberhex.Game.Tests.Fixtures;
using Timberhex.Platform.Events;
using Timberhex.Platform.Pooling;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Tests.Feedback;

/// <summary>The "FULL" badges: one per full lumberjack, following it on the screen, shrunk away once it has room.</summary>
public sealed class CapacityNotifyTests : IDisposable
{
    private readonly TestGame _w = new(TestGameOptions.Crew with { LevelRules = false });
    private readonly CapacityNotifyHandler _handler;
    private readonly ObjectPool _pool;

    public CapacityNotifyTests()
    {
        // Single throws unless the scene holds exactly one handler, so the map and pool read by
        // the tests belong to the one that answers the events.
        _handler = _w.Scene.FindAll<CapacityNotifyHandler>().Single();
        _pool = _handler._capacityNotifyPool!;
    }

    public void Dispose() => _w.Dispose();

    /// <summary>A lumberjack off the board, one log short of full.</summary>
    private LumberjackController AlmostFull(float x)
    {
        var lumberjackClass = _w.Classes[0];
        // One short, so that the single log of Fill reaches the limit: with a capacity of 5 it
        // starts with 4.
        return _w.PlaceAt(new Vector3(x, 0f, -20f), lumberjackClass, logs: lumberjackClass.stats.maxCapacity - 1);
    }

    // Forced, so a full lumberjack reports "CapacityReached" again, as one topped up by a merge does.
    private void Fill(LumberjackController unit) => unit.CollectLogs(1, forceCollect: true);

    private void Roomy(LumberjackController unit) => _w.Scene.Events.Send(GameEvents.HasCapacity, unit);

    /// <summary>
    /// Expects an entry for the lumberjack; tests that want no badge check that the map is empty
    /// instead.
    /// </summary>
    private SceneObject BadgeOf(LumberjackController unit) => _handler.Notifications[unit];

    private Vector2 ScreenOf(Vector3 world)
    {
        var p = _w.Scene.MainCamera()!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Uses the handler's own head offset, so retuning that value does not break the tests.
    /// </summary>
    private Vector2 HatOf(LumberjackController unit) => ScreenOf(unit.OverHead(_handler._overHead));

    /// <summary>The highest point on the screen of any part the lumberjack draws.</summary>
    private float TopOf(LumberjackController unit)
    {
        // If nothing is drawn this value is returned, and the gap computed from it is so large
        // that the range check fails.
        var top = float.MinValue;
        foreach (var part in unit.SceneObject.GetComponentsInChildren<MeshRenderer>())
        {
            if (!part.ShouldDraw || part.SceneObject.Name == "Log") continue;
            var b = part.WorldBounds;
            // The bits of k pick the corner: k = 5 is binary 101 and takes Max.X, Min.Y, Max.Z.
            // All eight are projected because the highest corner on the screen need not be the
            // highest in the world.
            for (var k = 0; k < 8; k++)
                top = MathF.Max(top, ScreenOf(new Vector3((k & 1) == 0 ? b.Min.X : b.Max.X, (k & 2) == 0 ? b.Min.Y : b.Max.Y, (k & 4) == 0 ? b.Min.Z : b.Max.Z)).Y);
        }
        return top;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(6)]
    public void Of_two_full_lumberjacks_one_behind_the_other_each_badge_sits_just_over_its_own_hat(int classLevel)
    {
        var lumberjackClass = _w.Classes[classLevel];
        var front = _w.Place(_w.TileAround(0f), classLevel, lumberjackClass.stats.maxCapacity - 1);
        var back = _w.Place(_w.TileAround(1.8f), classLevel, lumberjackClass.stats.maxCapacity - 1);
        Fill(front);
        Fill(back);
        _w.Clock.Run(0.6);

        // Checked both ways round, since two badges over the same hat would satisfy one of the
        // pairs.
        foreach (var (unit, other) in new[] { (front, back), (back, front) })
        {
            var badge = BadgeOf(unit).Transform.Position;
            var at = new Vector2(badge.X, badge.Y);
            Assert.True(Vector2.Distance(at, HatOf(unit)) < Vector2.Distance(at, HatOf(other)), "a badge nearer the other lumberjack's hat than its own");
            // Over the figure, not floating far above it.
            var gap = badge.Y - TopOf(unit);
            // Screen y grows upwards: with the figure's top at 500, the badge may stand from 490
            // to 545.
            Assert.InRange(gap, -10f, 45f);
        }
    }

    [Fact]
    public void Two_full_lumberjacks_get_a_badge_each_that_pops_in_and_follows_its_lumberjack()
    {
        var a = AlmostFull(-2f);
        var b = AlmostFull(2f);
        Fill(a);
        Fill(b);
        Fill(b); // still full: no second badge

        Assert.Equal(2, _handler.Notifications.Count);
        Assert.NotSame(BadgeOf(a), BadgeOf(b));
        // The pool would also show a badge that was taken for the repeated event but never entered
        // in the map.
        Assert.Equal(2, _pool.ActiveObjects.Count);
        Assert.Same(_w.World.BadgeLayer, BadgeOf(a).Transform.Parent);
        // No frame has run since the event, so the badge must start at nothing and not flash at
        // full size.
        Assert.Equal(Vector3.Zero, BadgeOf(a).Transform.LocalScale);

        _w.Clock.Run(0.25);
        // Above 1 is allowed because the pop-in may overshoot before it settles.
        Assert.InRange(BadgeOf(a).Transform.LocalScale.X, 0.2f, 1.2f);
        _w.Clock.Run(0.3);
        Assert.Equal(Vector3.One, BadgeOf(a).Transform.LocalScale);

        // The lumberjack moves; its badge keeps its authored offset over its hat.
        a.Rigidbody.Transform.Position += new Vector3(1f, 0f, 1f);
        // The handler needs a frame to place the badge again after the move.
        _w.Clock.Frame();
        // The offset is in canvas units and the positions are in pixels: at a scale factor of 0.5,
        // an offset of 10 is 5 pixels.
        var scale = _w.World.Canvas.SceneObject.GetComponent<Platform.UI.Canvas>()!.ScaleFactor;
        foreach (var unit in new[] { a, b })
        {
            var badge = BadgeOf(unit).Transform.Position;
            var expected = HatOf(unit) + _handler._notificationOffset * scale;
            Assert.Equal(expected.X, badge.X, 2);
            Assert.Equal(expected.Y, badge.Y, 2);
        }
    }

    [Fact]
    public void Room_again_shrinks_the_badge_away_once_and_a_badge_given_after_that_stays()
    {
        var unit = AlmostFull(0f);
        Fill(unit);
        _w.Clock.Run(0.6);
        var badge = BadgeOf(unit);

        Roomy(unit);
        _w.Clock.Run(0.25);
        // Shrinking: still its badge, and neither a second "HasCapacity" nor a "CapacityReached" changes that.
        Roomy(unit);
        _w.Scene.Events.Send(GameEvents.CapacityReached, unit);
        Assert.Same(badge, BadgeOf(unit));
        Assert.InRange(badge.Transform.LocalScale.X, 0.01f, 0.99f);

        // Together with the 0.25 seconds before, 0.55 have passed since the first "HasCapacity".
        _w.Clock.Run(0.3);
        Assert.Empty(_handler.Notifications);
        Assert.Empty(_pool.ActiveObjects);

        // Full again right after: the pool hands out the same badge, and no late shrink takes it away.
        Fill(unit);
        Assert.Same(badge, BadgeOf(unit));
        // Longer than a whole shrink, so one left running from before would have released the
        // badge by now.
        _w.Clock.Run(1.0);
        Assert.Same(badge, BadgeOf(unit));
        Assert.Equal(Vector3.One, badge.Transform.LocalScale);
        Assert.Contains(badge, _pool.ActiveObjects);
    }

    [Theory]
    [InlineData(GameEvents.LoadLevel)]
    [InlineData(GameEvents.LevelComplete)]
    [InlineData(GameEvents.LevelFailed)]
    public void A_level_change_releases_every_badge_at_once_shrinking_ones_included(string change)
    {
        var units = new[] { AlmostFull(-3f), AlmostFull(0f), AlmostFull(3f) };
        foreach (var unit in units) Fill(unit);
        _w.Clock.Run(0.6);
        Roomy(units[0]);
        // Short enough that the first badge is still shrinking when the level changes, while the
        // other two stand at full size.
        _w.Clock.Run(0.1);

        // No frame runs between this and the checks, so the release has to happen while the event
        // is being sent.
        _w.Scene.Events.Send(change);
        Assert.Empty(_handler.Notifications);
        Assert.Empty(_pool.ActiveObjects);

        // The stopped shrink does not come back to release the badge the next full lumberjack gets.
        var next = AlmostFull(6f);
        Fill(next);
        var kept = BadgeOf(next);
        _w.Clock.Run(1.0);
        Assert.Contains(kept, _pool.ActiveObjects);
    }

    [Fact]
    public void Events_without_a_lumberjack_change_nothing()
    {
        var unit = AlmostFull(0f);
        Fill(unit);
        // One full lumberjack is present, so a wrongly handled event would show as an extra badge
        // or as the loss of this one.
        _w.Scene.Events.Send(GameEvents.CapacityReached);
        _w.Scene.Events.Send(GameEvents.HasCapacity);
        _w.Clock.Run(1.0);
        Assert.Single(_handler.Notifications);
        Assert.Equal(Vector3.One, BadgeOf(unit).Transform.LocalScale);
    }
}
