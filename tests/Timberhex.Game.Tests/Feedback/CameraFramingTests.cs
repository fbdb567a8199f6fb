/*
 * Plays the real game through its pointer and measures what the camera shows by projecting world
 * points to the screen. Most tests go through StartPlaying, then Hire, then let the clock run so
 * that the camera has settled before anything is measured. The free frame is the screen less the
 * rig's top and bottom insets, and tiles, trees and crew are held against it. Other tests cover
 * the camera's stillness during a drag, the class badges and the markers that point to trees out
 * of view.
 */
using System.Numerics;
using Timberhex.Game.Board;
using Timberhex.Game.Events;
using Timberhex.Game.Feedback;
using Timberhex.Game.Lumberjacks;
using Timberhex.Game.Tests.Fixtures;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Services;
using Timberhex.Platform.UI;

namespace Timberhex.Game.Tests.Feedback;

/// <summary>The authored camera rig over the real game: what it keeps in view, and when it keeps still.</summary>
public sealed class CameraFramingTests
{
    /// <summary>
    /// X and Y are pixels, with Y growing upwards; Z is the depth, and the checks ask for Z above 0
    /// because a point behind the camera can still project to plausible pixels.
    /// </summary>
    private static Vector3 Screen(TestGame game, Vector3 world) => game.Scene.MainCamera()!.WorldToScreenPoint(world);

    /// <summary>
    /// Loading must be over before the tap in the middle of the screen, which starts the level. The
    /// count of exactly one shows that the tap was taken, and taken once.
    /// </summary>
    private static void StartPlaying(TestGame game)
    {
        game.RunUntil(GameEvents.LoadingComplete);
        game.Clock.Frame();
        game.Pointer.Tap(new Vector2(game.Scene.Services.Screen.Width / 2f, game.Scene.Services.Screen.Height / 2f));
        game.Clock.Frames(2);
        Assert.Equal(1, game.Count(GameEvents.PlayLevel));
    }

    /// <summary>
    /// Hires through the button as a player would, and returns the lumberjack carried by the latest
    /// creation event. Money is only ever raised, to at least 100, so a richer test keeps what it
    /// has. The events are counted before the tap, so that an earlier hire cannot pass for this
    /// one, and the last 1.5 seconds let the newcomer and the camera settle.
    /// </summary>
    private static LumberjackController Hire(TestGame game)
    {
        game.World.TotalMoney.Value = Math.Max(game.World.TotalMoney.Value, 100);
        var button = game.Scene.FindFirst<UpgradeView>()!.GetComponent<Button>()!;
        var before = game.Count(GameEvents.LumberjackCreated);
        game.Pointer.Tap(button.RectTransform!.ScreenRect.Center);
        game.Clock.Frames(2);
        Assert.True(game.Clock.RunUntil(() => game.Count(GameEvents.LumberjackCreated) > before, 5));
        game.Clock.Run(1.5);
        return (LumberjackController)game.Journal.Last(e => e.Name == GameEvents.LumberjackCreated).Event.Payload!;
    }

    /// <summary>Every corner of the tile's top within the part of the screen the HUD leaves free.</summary>
    private static void AssertInFreeFrame(TestGame game, Tile tile, int width, int height)
    {
        // The insets are fractions of the screen's height, so they are multiplied by it to get
        // pixels; the checks on Y allow one pixel for rounding.
        var rig = game.Scene.MainCamera()!.GetComponent<FramingCamera>()!;
        for (var k = 0; k < 6; k++)
        {
            // Corners lie 60 degrees apart, starting on the x axis: k = 0 gives (0.9, 0) and k = 1
            // about (0.45, 0.78) in x and z.
            var (s, c) = MathF.SinCos(k * MathF.PI / 3f);
            var p = Screen(game, tile.Transform.Position + new Vector3(c, 0f, s) * 0.9f);
            Assert.True(p.Z > 0 && p.X >= 0 && p.X <= width, $"tile {tile.Transform.Position} at x {p.X} of {width}");
            Assert.True(p.Y >= rig.BottomInset * height - 1f && p.Y <= height * (1f - rig.TopInset) + 1f,
                $"tile {tile.Transform.Position} at y {p.Y} of {height}, free from {rig.BottomInset * height} to {height * (1f - rig.TopInset)}");
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    public void The_whole_first_island_is_in_the_frame_at_start_and_stays_there_with_a_crew(int width, int height)
    {
        using var game = new TestGame(new() { Screen = new FixedScreen(width, height) });
        StartPlaying(game);
        game.Clock.Run(1.5);
        var tiles = game.World.HexGridSpawner.HexTiles.SelectMany(r => r).ToList();
        Assert.NotEmpty(tiles);
        foreach (var tile in tiles) AssertInFreeFrame(game, tile, width, height);

        // With a lumberjack the group is the crew; the small island still fits whole, the HUD clear of it.
        Hire(game);
        // The framed group has changed, so the camera gets time to ease to its new place before
        // the tiles are measured again.
        game.Clock.Run(3);
        foreach (var tile in tiles) AssertInFreeFrame(game, tile, width, height);
    }

    [Fact]
    public void The_camera_keeps_still_while_a_lumberjack_is_held_and_eases_after_the_drop()
    {
        using var game = new TestGame(new() { LevelOverride = 4 });
        StartPlaying(game);
        var unit = Hire(game);
        game.Clock.Run(2);
        var camera = game.Scene.MainCamera()!.Transform;
        var start = Screen(game, unit.Rigidbody.Transform.Position);

        // Ten pixels above the projected position, so that the press lands on the figure rather
        // than at its feet.
        game.Pointer.Press(new Vector2(start.X, start.Y + 10f));
        game.Clock.Frame();
        Assert.Equal(1, game.Count(GameEvents.UnitPickedUp));
        // Taken after the frame that picked the unit up: from here until the release the position
        // must stay exactly equal, with no tolerance.
        var held = camera.Position;
        var far = new Vector2(start.X + 160f, start.Y + 260f);
        // Forty small moves, one a frame, carry the pointer all the way to the drop point, and the
        // camera is checked after each, so even a brief drift fails.
        for (var i = 1; i <= 40; i++)
        {
            game.Pointer.Move(Vector2.Lerp(new Vector2(start.X, start.Y), far, i / 40f));
            game.Clock.Frame();
            Assert.Equal(held, camera.Position);
        }
        game.Pointer.Release(far);
        game.Clock.Frame();
        Assert.Equal(1, game.Count(GameEvents.UnitDropped));

        // No jump: the first frame after the drop moves a little of the way, then it settles.
        game.Clock.Frame();
        // Measured from the held position, so it also includes anything the camera moved in the
        // frame of the drop itself.
        var firstStep = Vector3.Distance(held, camera.Position);
        game.Clock.Run(4);
        var settled = Vector3.Distance(held, camera.Position);
        // The limit grows with the whole way travelled: a settled distance of 2 allows 0.2 * 2 +
        // 0.05 = 0.45. Below 0.5 it stays at 0.15, so that a very short move does not fail on a
        // tiny step.
        Assert.True(firstStep < 0.2f * MathF.Max(settled, 0.5f) + 0.05f, $"moved {firstStep} in one frame of {settled}");
    }

    [Fact]
    public void Every_lumberjack_wears_its_class_number_and_a_merge_names_the_new_class()
    {
        using var game = new TestGame();
        StartPlaying(game);
        var a = Hire(game);
        var b = Hire(game);
        var badges = game.Scene.FindFirst<ClassBadgeHandler>()!;
        game.Clock.Frame();
        Assert.Equal("1", badges.BadgeText(a));
        Assert.Equal("1", badges.BadgeText(b));

        // The unit merged into survives and takes the next class, while the other loses its badge,
        // for which BadgeText then gives null.
        a.Merge(b);
        game.Clock.Frame();
        Assert.Equal("2", badges.BadgeText(a));
        Assert.Null(badges.BadgeText(b));
        Assert.Equal(a.LumberjackClass.name, badges.PopupText(a));
        // The popup is timed, so the clock runs just past its lifetime before it must be gone.
        game.Clock.Run(ClassBadgeHandler.PopupSeconds + 0.2);
        Assert.Null(badges.PopupText(a));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void Every_marker_lies_on_the_edge_band_inside_the_hud_margins(int width, int height)
    {
        using var game = new TestGame(new() { LevelOverride = 90, Screen = new FixedScreen(width, height) });
        StartPlaying(game);
        Hire(game);
        game.Clock.Run(3);
        var handler = game.Scene.FindFirst<TreeIndicatorHandler>()!;
        Assert.True(handler.TreeIndicators.Count > 0, $"no marker: {handler.TreesOutOfView.Count} trees out of view of {game.World.TreeSpawner.Trees.Count}, {game.World.HexGridSpawner.TileCount} tiles");
        // The handler's paddings are in canvas units; the scale factor turns them into the pixels
        // in which the markers are placed.
        var scale = game.World.Canvas.SceneObject.GetComponent<Canvas>()!.ScaleFactor;
        float left = handler._indicatorPaddingX * scale, right = width - handler._indicatorPaddingX * scale;
        float bottom = handler._indicatorPaddingBottom * scale, top = height - handler._indicatorPaddingTop * scale;
        game.Clock.Run(2);
        foreach (var (direction, marker) in handler.TreeIndicators)
        {
            var p = marker.targetPosition;
            Assert.InRange(p.X, left - 0.5f, right + 0.5f);
            Assert.InRange(p.Y, bottom - 0.5f, top + 0.5f);
            // The distance to the nearest of the four sides: a marker on the left side gives 0
            // whatever its height, while one floating in the middle of the screen gives a large
            // number and fails.
            var toEdge = MathF.Min(MathF.Min(p.X - left, right - p.X), MathF.Min(p.Y - bottom, top - p.Y));
            Assert.True(toEdge <= 0.5f, $"the {direction} marker at {p} is {toEdge} px inside the edge band");
            // And the marker itself has glided there.
            var at = marker.indicatorObject.Transform.Position;
            // The target is set at once but the marker glides towards it, hence the wider
            // tolerance of 8 pixels here.
            Assert.True(Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(p.X, p.Y)) < 8f, $"the {direction} marker is at {at}, heading for {p}");
        }

        // With trees in reach the markers only remind: they fade, and come back when the crew runs out of work.
        var busy = game.World.TreeSpawner.Trees.Any(t => !t.IsCompletelyDestroyed && game.World.GameManager.Units.Any(u =>
            Vector3.Distance(u.Rigidbody.Transform.Position, t.Transform.Position) <= u.LumberjackClass.stats.hitRange + 1.2f));
        // Guards the next check: without a tree in reach the markers would rightly be at full
        // strength, and the fade would not be tested.
        Assert.True(busy, "the hired lumberjack has no tree in reach");
        Assert.True(handler.MarkerAlpha < 0.5f, $"markers at {handler.MarkerAlpha} with the crew at work");
        // Switching the trees off leaves the crew without work at a stroke, and the markers must
        // be back to full strength within a second.
        foreach (var tree in game.World.TreeSpawner.Trees) tree.SceneObject.SetActive(false);
        game.Clock.Run(1);
        Assert.Equal(1f, handler.MarkerAlpha, 3);
    }

    /// <summary>Every corner of every part the lumberjack draws inside the screen's free window.</summary>
    private static void AssertWhole(TestGame game, LumberjackController unit, int width, int height)
    {
        var rig = game.Scene.MainCamera()!.GetComponent<FramingCamera>()!;
        foreach (var part in unit.SceneObject.GetComponentsInChildren<MeshRenderer>())
        {
            // Parts that are not drawn cannot be cut off, and their bounds must not count.
            if (!part.ShouldDraw) continue;
            var b = part.WorldBounds;
            // The three bits of k choose minimum or maximum for X, Y and Z, which gives all eight
            // corners of the box: k = 5 takes the largest X, the smallest Y and the largest Z.
            for (var k = 0; k < 8; k++)
            {
                var corner = new Vector3((k & 1) == 0 ? b.Min.X : b.Max.X, (k & 2) == 0 ? b.Min.Y : b.Max.Y, (k & 4) == 0 ? b.Min.Z : b.Max.Z);
                var p = Screen(game, corner);
                Assert.True(p.Z > 0 && p.X >= 0 && p.X <= width && p.Y >= rig.BottomInset * height - 1f && p.Y <= height * (1f - rig.TopInset) + 1f,
                    $"{unit.LumberjackClass.name}'s {part.SceneObject.Name} at {p} is cut off ({width}x{height})");
            }
        }
    }

    [Theory]
    [InlineData(8, 0, 0)]
    [InlineData(45, 6, 0)]
    [InlineData(70, 0, 6)]
    [InlineData(90, 3, 4)]
    [InlineData(90, 6, 2)]
    public void With_no_tree_left_in_reach_the_frame_takes_in_the_nearest_standing_tree_and_the_crew_whole(int level, int bigClass, int kept)
    {
        const int width = 540, height = 960;
        using var game = new TestGame(new() { LevelOverride = level, Screen = new FixedScreen(width, height) });
        StartPlaying(game);
        // On an island at or below this size the camera frames the whole board, so the rule for
        // the nearest tree would not be put to the test.
        Assert.True(game.World.HexGridSpawner.TileCount > CameraHandler.SmallIslandTiles, "a small island is framed whole");
        var first = Hire(game);
        var second = Hire(game);
        // A tall figure in the crew, with a back of logs.
        for (var c = 0; c < bigClass; c++) second.LevelUpClass();
        // Loaded after the class changes, because the capacity that is halved belongs to the class
        // it has by then.
        second.CollectLogs(second.LumberjackClass.stats.maxCapacity / 2, true);
        game.Clock.Run(1);

        // The last trees in reach fall; with kept given, all but the kept farthest ones, far off the crew's view.
        var trees = game.World.TreeSpawner.Trees;
        // Clears the trees around each unit, with 1.8 added to the hit range so that those just
        // past the edge fall too. ToList fixes the selection before the first tree is damaged, so
        // felling cannot disturb the query.
        foreach (var unit in new[] { first, second })
            foreach (var tree in trees.Where(t => !t.IsCompletelyDestroyed && Vector3.Distance(t.Transform.Position, unit.Rigidbody.Transform.Position) <= unit.LumberjackClass.stats.hitRange + 1.8f).ToList())
                tree.ApplyDamage(1_000_000, unit.Animator.SceneObject);
        // Sorted farthest first, so skipping the first ones spares them and fells the rest: with
        // kept at 2 only the two farthest from the first unit stand. With kept at 0 this step is
        // left out and the trees beyond reach remain.
        if (kept > 0)
            foreach (var tree in trees.Where(t => !t.IsCompletelyDestroyed).OrderByDescending(t => Vector3.Distance(t.Transform.Position, first.Rigidbody.Transform.Position)).Skip(kept).ToList())
                tree.ApplyDamage(1_000_000, first.Animator.SceneObject);
        game.Clock.Run(4);

        var crew = game.World.GameManager.Units;
        // A tree's distance is that to its closest crew member: one 5 away from the first and 9
        // from the second counts as 5.
        var nearest = trees.Where(t => t.IsPresent() && !t.IsCompletelyDestroyed)
            .MinBy(t => crew.Min(u => Vector3.Distance(u.Rigidbody.Transform.Position, t.Transform.Position)));
        Assert.True(nearest is not null, $"no tree left standing of {trees.Count}, crew {crew.Count}, levels completed {game.Count(GameEvents.LevelComplete)}");
        var rig = game.Scene.MainCamera()!.GetComponent<FramingCamera>()!;
        // Both the foot of the tree and a point 1.5 above it must show, so a trunk cut off by the
        // top inset fails as well.
        foreach (var y in new[] { 0f, 1.5f })
        {
            var p = Screen(game, nearest.Transform.Position + Vector3.UnitY * y);
            Assert.True(p.Z > 0 && p.X >= 0 && p.X <= width && p.Y >= rig.BottomInset * height && p.Y <= height * (1f - rig.TopInset),
                $"the nearest standing tree, at {p}, is off the frame");
        }
        foreach (var unit in crew) AssertWhole(game, unit, width, height);
    }
}
