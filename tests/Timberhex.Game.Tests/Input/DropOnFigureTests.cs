/*
 * Plays whole drags on a loaded island and releases them over a part of another lumberjack's
 * figure. Island loads the level, Beside picks the resident's tile next to the hut, Start picks
 * where the held one begins, and Drag carries it with the pointer left down. Each test first reads
 * the aim and the cue while the unit is held, then releases and checks where both lumberjacks
 * ended up. The game returned by Island belongs to the test, which has to dispose it.
 */
using System.Numerics;
using Timberhex.Game.Board;
using Timberhex.Game.Events;
using Timberhex.Game.Feedback;
using Timberhex.Game.Input;
using Timberhex.Game.Lumberjacks;
using Timberhex.Game.Shop;
using Timberhex.Game.Tests.Fixtures;
using Timberhex.Platform.Rendering;

namespace Timberhex.Game.Tests.Input;

/// <summary>
/// A release over a lumberjack's figure aims at that lumberjack, wherever the ray meets the ground behind it: a
/// merge when the classes match, even in front of the hut with logs to sell; a refusal and a placement beside when not.
/// </summary>
public sealed class DropOnFigureTests
{
    /// <summary>
    /// Looks parts up by the name of their scene object and throws when the figure has no such
    /// part, so a renamed part fails the test at once.
    /// </summary>
    private static MeshRenderer Part(LumberjackController unit, string name) =>
        unit.SceneObject.GetComponentsInChildren<MeshRenderer>().First(r => r.SceneObject.Name == name);

    /// <summary>Island 4 loaded and playing, its hut found; nothing chops (no trees in reach matter here).</summary>
    private static (TestGame Game, ShopHandler Shop) Island()
    {
        // The override counts from zero, so 3 loads the fourth island.
        var game = new TestGame(new() { Screens = false, LevelOverride = 3 });
        game.Send(GameEvents.LoadLevel);
        game.RunUntil(GameEvents.LoadingComplete);
        game.Clock.Run(1.5);
        return (game, game.Scene.FindFirst<ShopHandler>()!);
    }

    /// <summary>The free land tile next to the hut's ring, lowest (in front) or highest (behind) on the screen.</summary>
    private static Tile Beside(TestGame game, ShopHandler shop, bool front)
    {
        // Screen y grows upwards, so the smallest y is the tile nearest the viewer. With every
        // ring tile taken the result is null in spite of the null-forgiving return.
        var ring = shop.ConnectedTiles.Where(t => !t.IsOccupied).ToList();
        var pick = front ? ring.MinBy(t => game.ScreenOf(t).Y) : ring.MaxBy(t => game.ScreenOf(t).Y);
        return pick!;
    }

    /// <summary>A free tile away from the hut and from <paramref name="other"/>, where the held one starts.</summary>
    private static Tile Start(TestGame game, ShopHandler shop, Tile other) =>
        game.Tiles().Where(t => !t.IsOccupied && !shop.ConnectedTiles.Contains(t))
            .Where(t => Vector3.Distance(t.Transform.Position, other.Transform.Position) > 2.5f)
            .MinBy(t => Vector3.Distance(t.Transform.Position, other.Transform.Position))!;

    /// <summary>
    /// Leaves the pointer pressed at the end point so that the caller can inspect the held state
    /// before releasing.
    /// </summary>
    private static void Drag(TestGame game, Vector2 from, Vector2 to)
    {
        game.Pointer.Press(from);
        game.Clock.Frame();
        for (var i = 1; i <= 24; i++)
        {
            // Counting from 1 to 24 makes the last step i / 24 = 1, which puts the pointer exactly
            // on the end point; step 12 is halfway.
            game.Pointer.Move(Vector2.Lerp(from, to, i / 24f));
            game.Clock.Frame();
        }
        game.Clock.Frames(2);
    }

    /// <summary>
    /// Two sides times four parts give eight rows, where the held one carries three logs in front
    /// of the hut and none behind it. The two extra rows swap that: no logs in front, two logs
    /// behind.
    /// </summary>
    public static TheoryData<bool, string, int> Releases()
    {
        var data = new TheoryData<bool, string, int>();
        foreach (var front in new[] { true, false })
            foreach (var part in new[] { "Bobble", "Hat", "Face", "Torso" })
                data.Add(front, part, front ? 3 : 0);
        data.Add(true, "Face", 0);
        data.Add(false, "Hat", 2);
        return data;
    }

    [Theory]
    [MemberData(nameof(Releases))]
    public void A_release_over_a_same_class_figure_merges_into_it(bool frontOfHut, string part, int heldLogs)
    {
        var (game, shop) = Island();
        // Deconstructing the tuple disposes nothing, so this second variable ties the game's
        // lifetime to the test.
        using var _ = game;
        var home = Beside(game, shop, frontOfHut);
        var resident = game.Place(home);
        var held = game.Place(Start(game, shop, home), logs: heldLogs);
        // Both are stopped before any position is read, so that neither is at work on a tree
        // during the drag.
        resident.StopChopping();
        held.StopChopping();
        game.Clock.Frames(3);

        // The centre of the part's bounds lies above the tile, so the ray through it can meet the
        // ground on a different tile. The aim must still be the resident's own tile.
        var point = game.ScreenOf(Part(resident, part).WorldBounds.Center);
        Drag(game, game.ScreenOf(held.Rigidbody.Transform.Position + Vector3.UnitY * 0.5f), point);
        var drag = game.Scene.FindFirst<DragInputHandler>()!;
        Assert.Same(held, drag.CurrentDraggable);
        Assert.Equal(DropAim.Merge, drag.Aim);
        Assert.Same(home, drag.TileUnderDraggable);
        Assert.Equal(DropCueHandler.MergeText, game.Scene.FindFirst<DropCueHandler>()!.Shown);

        game.Pointer.Release(point);
        game.Clock.Run(0.6);
        Assert.Equal(1, game.Count(GameEvents.LumberjacksMerged, resident));
        // Both start at class 0, and the merge raises the resident by one while the held one
        // leaves the crew.
        Assert.Equal(1, resident.LumberjackClass.level);
        Assert.Same(home, Tile.GetTile(resident));
        Assert.DoesNotContain(held, game.Hiring.Lumberjacks);
    }

    /// <summary>
    /// The first two rows mismatch the classes in both directions. In the third both are class 6
    /// and equal, yet refused, because the top class has nothing to merge into.
    /// </summary>
    [Theory]
    [InlineData(1, 0, DropCueHandler.SameClassText)]
    [InlineData(0, 1, DropCueHandler.SameClassText)]
    [InlineData(6, 6, DropCueHandler.TopClassText)]
    public void A_release_over_a_figure_it_cannot_merge_with_says_why_and_sets_it_down_beside(int residentClass, int heldClass, string cue)
    {
        var (game, shop) = Island();
        using var _ = game;
        var home = Beside(game, shop, front: true);
        var resident = game.Place(home, residentClass);
        var start = Start(game, shop, home);
        var held = game.Place(start, heldClass);
        resident.StopChopping();
        held.StopChopping();
        game.Clock.Frames(3);

        var point = game.ScreenOf(Part(resident, "Face").WorldBounds.Center);
        Drag(game, game.ScreenOf(held.Rigidbody.Transform.Position + Vector3.UnitY * 0.5f), point);
        var drag = game.Scene.FindFirst<DragInputHandler>()!;
        var cues = game.Scene.FindFirst<DropCueHandler>()!;
        // The refused figure is remembered separately from the aim, which by then points at some
        // other placement.
        Assert.Same(resident, drag.RefusedFigure);
        Assert.Equal(cue, cues.Shown);
        Assert.NotEqual(DropAim.Merge, drag.Aim);

        game.Pointer.Release(point);
        game.Clock.Frames(2);
        // The cue stays a moment after the drop, then goes.
        Assert.Equal(cue, cues.Shown);
        // The extra 0.2 seconds takes the clock clearly past the end of the cue's time.
        game.Clock.Run(DropCueHandler.RefusalSeconds + 0.2);
        Assert.Null(cues.Shown);

        Assert.Equal(0, game.Count(GameEvents.LumberjacksMerged));
        Assert.Same(home, Tile.GetTile(resident));
        var landed = Tile.GetTile(held);
        Assert.NotNull(landed);
        // Staying on the resident's tile or going back to the start would both be wrong: the unit
        // has to land on a third tile, within 2.2 units of the resident.
        Assert.NotSame(home, landed);
        Assert.NotSame(start, landed);
        Assert.True(Vector3.Distance(landed.Transform.Position, home.Transform.Position) < 2.2f, "set down far from where it was let go");
    }
}
