/*
 * Drives the board by key presses and checks the cursor's tile and ring, the drag state and the
 * counts of game events. Every test begins with Playing, and those that need units call Hire,
 * which returns only once the unit stands on a tile. From there Tab puts the cursor on a unit,
 * Space lifts it, the step keys or WalkCursorTo carry it, and Space or Enter drops it. The lift
 * shows up as Drag's CurrentDraggable and TileUnderDraggable, so the tests can follow the hold
 * from outside the cursor.
 */
using System.Numerics;
using Timberhex.Game.Board;
using Timberhex.Game.Events;
using Timberhex.Game.Lumberjacks;
using Timberhex.Game.Shop;
using Timberhex.Game.Tests.Fixtures;
using Timberhex.Platform.Input;

namespace Timberhex.Game.Tests.Input;

/// <summary>The whole game played on the board with the keys alone: the cursor, its lift and drop through the drag path.</summary>
public sealed class BoardCursorTests
{
    /// <summary>An island past the tutorial, started with Space, with money for hires.</summary>
    private static TestGame Playing()
    {
        var game = new TestGame(new() { LevelOverride = 3 });
        game.RunUntil(GameEvents.LoadingComplete);
        game.Press(Key.Space);
        // Space also lifts units, so this confirms that the first press went to starting the level
        // and later ones will act on the board.
        Assert.Equal(1, game.Count(GameEvents.PlayLevel));
        game.World.TotalMoney.Value = 10_000;
        return game;
    }

    /// <summary>
    /// Hires with the H key and finds the new unit as the one active controller missing from the
    /// list taken before the press. The order of waits matters: the button must be clickable and an
    /// earlier hire finished or the key would do nothing, then the creation event must come, then
    /// the unit must have landed, because callers read its tile at once. Each wait fails the test
    /// after 5 seconds.
    /// </summary>
    private static LumberjackController Hire(TestGame game)
    {
        var before = game.Count(GameEvents.LumberjackCreated);
        var crew = game.Scene.FindAll<LumberjackController>().Where(u => u.SceneObject.ActiveInHierarchy).ToList();
        var button = game.Scene.FindFirst<UpgradeView>()!.GetComponent<Platform.UI.Button>()!;
        Assert.True(game.Clock.RunUntil(() => button.CanClick && !game.Hiring.PerformingHire, 5));
        game.Press(Key.H);
        Assert.True(game.Clock.RunUntil(() => game.Count(GameEvents.LumberjackCreated) > before, 5));
        var unit = game.Scene.FindAll<LumberjackController>().Single(u => u.SceneObject.ActiveInHierarchy && !crew.Contains(u));
        Assert.True(game.Clock.RunUntil(() => !unit.IsDropping && Tile.GetTile(unit) is not null, 5));
        return unit;
    }

    /// <summary>
    /// Picks the free, unconnected tile whose distance from the given one is closest to 4, not the
    /// farthest. Distances of 2.5, 3.8 and 5 score 1.5, 0.2 and 1, so the one at 3.8 wins. First
    /// throws if no tile qualifies.
    /// </summary>
    private static Tile FreeTileAwayFrom(TestGame game, Tile from) =>
        game.Tiles().Where(t => !t.IsOccupied && t.Connections.Count == 0)
            .OrderBy(t => MathF.Abs(Vector3.Distance(t.Transform.Position, from.Transform.Position) - 4f)).First();

    [Fact]
    public void Tab_finds_a_lumberjack_space_lifts_it_the_arrows_carry_it_and_space_puts_it_down_where_the_ring_is()
    {
        using var game = Playing();
        var cursor = game.Cursor();
        Assert.False(cursor.Ring!.ActiveSelf);
        var unit = Hire(game);
        var home = Tile.GetTile(unit)!;

        game.Press(Key.Tab);
        Assert.Same(home, cursor.Tile);
        Assert.True(cursor.Ring.ActiveSelf);
        Assert.Equal(home.Transform.Position.X, cursor.Ring.Transform.Position.X, 3);

        game.Press(Key.Space);
        Assert.Equal(1, game.Count(GameEvents.UnitPickedUp));
        Assert.Same(unit, game.Drag().CurrentDraggable);
        // Tells a hold by keys from one by pointer; both go through the same drag object.
        Assert.True(game.Drag().HeldByKeys);

        var target = FreeTileAwayFrom(game, home);
        game.WalkCursorTo(target);
        Assert.Same(target, game.Drag().TileUnderDraggable);
        Assert.True(target._highlightEffect!.Highlighted);
        // Gives the held unit time to reach its place over the new tile before its position is
        // measured.
        game.Clock.Run(0.5);
        // It floats over the ring on the screen, as under a pointer held there.
        var seen = game.ScreenOf(unit.Rigidbody.Transform.Position);
        Assert.True(Vector2.Distance(seen, game.ScreenOf(target)) < 20f, $"held at {seen}, the ring at {game.ScreenOf(target)}");
        // A unit lying on the tile would pass the screen distance check as well, so the height
        // proves that it is really lifted.
        Assert.True(unit.Rigidbody.Transform.Position.Y > 2f);

        game.Press(Key.Enter);
        Assert.Equal(1, game.Count(GameEvents.UnitDropped));
        Assert.Null(game.Drag().CurrentDraggable);
        Assert.Same(target, Tile.GetTile(unit));
        Assert.False(target._highlightEffect!.Highlighted);
        Assert.Empty(game.Scene.Errors);
    }

    [Fact]
    public void Carried_onto_a_lumberjack_of_its_class_it_merges_and_tab_puts_full_ones_first()
    {
        using var game = Playing();
        var first = Hire(game);
        var second = Hire(game);
        var third = Hire(game);
        // The unit hired last is filled, so reaching it with the first Tab can only come from its
        // load and not from the order of hiring.
        third.LogCount = third.LumberjackClass.stats.maxCapacity;

        game.Press(Key.Tab);
        Assert.Same(Tile.GetTile(third), game.Cursor().Tile);
        // Tab goes round, Shift+Tab back.
        game.Press(Key.Tab);
        // Remembered to prove the order is stable: forward to this tile, back to the full unit,
        // and forward must land here again.
        var next = game.Cursor().Tile;
        game.Keyboard.Hold(Key.Shift);
        game.Press(Key.Tab);
        game.Keyboard.LetGo(Key.Shift);
        Assert.Same(Tile.GetTile(third), game.Cursor().Tile);
        game.Press(Key.Tab);
        Assert.Same(next, game.Cursor().Tile);

        // Which of the two unfilled units Tab reaches second is left open, so the roles are taken
        // from where the cursor stands.
        var lifted = next == Tile.GetTile(first) ? first : second;
        var staying = ReferenceEquals(lifted, first) ? second : first;
        // Read before the drop, since the merge raises the class level of the unit that stays.
        var level = staying.LumberjackClass.level;
        game.Press(Key.Space);
        Assert.Same(lifted, game.Drag().CurrentDraggable);
        // While it is held, Tab skips it and lands on the others.
        while (!ReferenceEquals(game.Cursor().Tile, Tile.GetTile(staying))) game.Press(Key.Tab);
        game.Press(Key.Space);
        Assert.Equal(1, game.Count(GameEvents.LumberjacksMerged));
        Assert.Equal(level + 1, staying.LumberjackClass.level);
        // Three were hired and the merge leaves two active, so the lifted one is gone from the
        // board.
        Assert.Equal(2, game.Scene.FindAll<LumberjackController>().Count(u => u.SceneObject.ActiveInHierarchy));
        Assert.Empty(game.Scene.Errors);
    }

    [Fact]
    public void A_full_lumberjack_dropped_on_the_shop_goes_to_the_shop_ring_and_sells()
    {
        using var game = Playing();
        var unit = Hire(game);
        // Filled directly, which spares the test the chopping and gives the shop something to buy.
        unit.LogCount = unit.LumberjackClass.stats.maxCapacity;
        var shop = game.Scene.FindFirst<ShopHandler>()!;
        game.Press(Key.Tab);
        game.Press(Key.Space);
        game.WalkCursorTo(shop.OccupiedTiles[0]);
        // The cursor stands on a tile the shop itself occupies, yet the drag must offer one of the
        // connected tiles around it, where a unit can stand.
        Assert.Contains(game.Drag().TileUnderDraggable as Tile, shop.ConnectedTiles);
        game.Press(Key.Space);
        Assert.Contains(Tile.GetTile(unit), shop.ConnectedTiles);
        game.RunUntil(GameEvents.CurrencyEarned, 20);
    }

    [Fact]
    public void Esc_puts_a_held_one_back_and_only_the_next_esc_pauses_and_a_pause_puts_one_back_too()
    {
        using var game = Playing();
        var unit = Hire(game);
        var home = Tile.GetTile(unit)!;
        game.Press(Key.Tab);
        game.Press(Key.Space);
        game.Press(Key.Right);
        game.Press(Key.Right);
        // Without this the return home below would prove nothing, as the cursor might not have
        // moved.
        Assert.NotSame(home, game.Cursor().Tile);

        game.Press(Key.Escape);
        Assert.Null(game.Drag().CurrentDraggable);
        Assert.Same(home, Tile.GetTile(unit));
        Assert.False(game.World.Pause.IsPaused);
        game.Press(Key.Escape);
        Assert.True(game.World.Pause.IsPaused);
        // Leaves the pause again, so that the keys of the second half reach the board.
        game.Press(Key.Escape);

        game.Press(Key.Tab);
        game.Press(Key.Space);
        game.Press(Key.Up);
        game.Press(Key.P);
        Assert.True(game.World.Pause.IsPaused);
        Assert.Null(game.Drag().CurrentDraggable);
        Assert.Same(home, Tile.GetTile(unit));
        // Keys on the paused board lift nothing.
        game.Press(Key.Down);
        // One lift from each half of the test; a third would mean that a key got through the
        // pause.
        Assert.Equal(2, game.Count(GameEvents.UnitPickedUp));
        Assert.Empty(game.Scene.Errors);
    }

    /// <summary>
    /// The two numbers give the wanted direction on the screen, with x to the right and y upwards.
    /// They need not have length 1, as the test normalizes them.
    /// </summary>
    [Theory]
    [InlineData(Key.Up, 0f, 1f)]
    [InlineData(Key.W, 0f, 1f)]
    [InlineData(Key.Down, 0f, -1f)]
    [InlineData(Key.S, 0f, -1f)]
    [InlineData(Key.Left, -1f, 0f)]
    [InlineData(Key.A, -1f, 0f)]
    [InlineData(Key.Right, 1f, 0f)]
    [InlineData(Key.D, 1f, 0f)]
    [InlineData(Key.Q, -1f, 1f)]
    [InlineData(Key.E, 1f, 1f)]
    [InlineData(Key.Z, -1f, -1f)]
    [InlineData(Key.C, 1f, -1f)]
    public void Each_key_steps_to_a_neighbour_that_way_on_the_screen_and_sideways_steps_keep_to_one_height(Key key, float x, float y)
    {
        using var game = Playing();
        var cursor = game.Cursor();
        // Starting near the middle leaves room for four steps in any of the directions before the
        // shore.
        cursor.MoveTo(game.TileNearest(0f, 0f));
        // The smallest distance to another tile is that between neighbours, so a step of this
        // length cannot have skipped a tile.
        var spacing = game.Tiles().Where(t => t != cursor.Tile).Min(t => Vector3.Distance(t.Transform.Position, cursor.Tile!.Transform.Position));
        var start = game.ScreenOf(cursor.Tile!);
        var wanted = Vector2.Normalize(new Vector2(x, y));
        for (var i = 0; i < 4; i++)
        {
            var from = cursor.Tile!;
            game.Press(key);
            Assert.NotSame(from, cursor.Tile);
            Assert.Equal(spacing, Vector3.Distance(from.Transform.Position, cursor.Tile!.Transform.Position), 2);
            var step = Vector2.Normalize(game.ScreenOf(cursor.Tile!) - game.ScreenOf(from));
            // The dot product of two unit vectors is the cosine of the angle between them, so 0.6
            // allows about 53 degrees. A step 30 degrees off gives 0.87 and passes; one 60 degrees
            // off gives 0.5 and fails.
            Assert.True(Vector2.Dot(step, wanted) > 0.6f, $"step {i} went {step}, wanted {wanted}");
        }
        // Single steps may lean and still pass the check above: four at 45 degrees, all the same
        // way, score 0.71 each but rise as far as they go sideways. Over the whole walk the drift
        // must stay under half the width.
        if (y == 0f) Assert.True(MathF.Abs(game.ScreenOf(cursor.Tile!).Y - start.Y) < 0.5f * MathF.Abs(game.ScreenOf(cursor.Tile!).X - start.X));
    }

    [Fact]
    public void A_held_key_repeats_the_pointer_hides_the_ring_and_its_clicks_leave_a_unit_held_by_keys_alone()
    {
        using var game = Playing();
        var cursor = game.Cursor();
        cursor.MoveTo(game.TileNearest(0f, 0f));
        var start = cursor.Tile;
        game.Keyboard.Hold(Key.Left);
        // The first step comes within one frame of the press. The two runs of 0.3 seconds then
        // place the first repeat after the first of them and before the end of the second.
        game.Clock.Frame();
        var afterOne = cursor.Tile;
        Assert.NotSame(start, afterOne);
        game.Clock.Run(0.3);
        Assert.Same(afterOne, cursor.Tile);
        game.Clock.Run(0.3);
        Assert.NotSame(afterOne, cursor.Tile);
        // Released before the hire, or the cursor would go on stepping while the test waits.
        game.Keyboard.LetGo(Key.Left);

        var unit = Hire(game);
        game.Press(Key.Tab);
        game.Press(Key.Space);
        game.Press(Key.Right);
        // A pointer tap hides the ring but must not drop the unit; the next Space does that and
        // brings the ring back.
        game.Tap(new Vector2(270f, 500f));
        Assert.Same(unit, game.Drag().CurrentDraggable);
        Assert.False(cursor.IsShown);
        game.Press(Key.Space);
        Assert.Null(game.Drag().CurrentDraggable);
        Assert.True(cursor.IsShown);
    }
}
