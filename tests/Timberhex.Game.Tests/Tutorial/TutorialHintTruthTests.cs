/*
 * Plays the shipped first island and checks that the hint text and the pointing hands follow what
 * the lumberjack is really doing. StartPlaying gets past the start card, TapHire hires through the
 * button, and UpToTheSellHint combines them and waits for a full lumberjack. From there the tests
 * use Teleport to put it on a chosen tile, then run frames and compare Shown and the hands with
 * the expected hint.
 */
using System.Numerics;
using Timberhex.Game.Authoring;
using Timberhex.Game.Board;
using Timberhex.Game.Events;
using Timberhex.Game.Lumberjacks;
using Timberhex.Game.Shop;
using Timberhex.Game.Tests.Fixtures;
using Timberhex.Game.Tuning;
using Timberhex.Game.Tutorial;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.UI;

namespace Timberhex.Game.Tests.Tutorial;

/// <summary>The first island's hints survive a restart, leave once what they say is no longer so, and never sit over the end panel.</summary>
public sealed class TutorialHintTruthTests
{
    /// <summary>
    /// Taken from the shipped data, so the checks hold when the wording of a hint is changed there.
    /// </summary>
    private static readonly TutorialTexts Texts = GameData.LoadShipped().Tutorial;

    private static TutorialHint Hint(TestGame game) => game.Scene.FindFirst<TutorialHint>()!;
    /// <summary>
    /// Gives null while the hint is hidden, even if Message still holds a text. A NotEqual check on
    /// it thus passes both for a hidden hint and for a different one.
    /// </summary>
    private static string? Shown(TestGame game) => Hint(game).IsShown ? Hint(game).Message : null;
    /// <summary>
    /// Single makes the test fail if no drag tutorial, or more than one, leads to that end point.
    /// </summary>
    private static DragTutorial HandTo(TestGame game, string endPointName) =>
        game.Scene.FindAll<DragTutorial>().Single(d => d.EndPointName == endPointName);
    private static bool AnyHandShown(TestGame game) => game.Scene.FindAll<DragTutorial>().Any(d => d.Hand is { ActiveSelf: true });

    private static void TapHire(TestGame game)
    {
        var button = game.Scene.FindFirst<UpgradeView>()!.GetComponent<Button>()!;
        // Checked first, so that a button that can't be clicked fails here and not later as a
        // missing lumberjack.
        Assert.True(button.CanClick);
        game.Tap(button.RectTransform!.ScreenRect.Center);
    }

    private static void StartPlaying(TestGame game)
    {
        game.RunUntil(GameEvents.LoadingComplete);
        game.Clock.Frame();
        // The start card isn't expected in every run, so the tap is made only when it is up;
        // GameActive is what has to hold either way.
        if (game.World.Screens.IsStartShown) game.Tap(new Vector2(270f, 480f));
        Assert.True(game.World.GameManager.GameActive);
    }

    /// <summary>Hired, read the chopping hint, full: the hint says to bring it to the shop.</summary>
    private static LumberjackController UpToTheSellHint(TestGame game)
    {
        StartPlaying(game);
        TapHire(game);
        var unit = Assert.Single(game.World.HiringHandler.Lumberjacks);
        game.RunUntil(GameEvents.CapacityReached, 90);
        Assert.Equal(Texts.Sell, Shown(game));
        return unit;
    }

    private static void Teleport(LumberjackController unit, Tile to)
    {
        // The order matters: chopping stops and the old tile is released while the unit still
        // stands there, and Init runs last, once the new position is set. GetTile may give null,
        // and then there is nothing to release.
        unit.StopChopping();
        Tile.GetTile(unit)?.Unoccupy();
        unit.Transform.Position = to.Transform.Position;
        unit.Init(0f);
    }

    [Fact]
    public void After_a_restart_on_the_first_island_the_hand_still_shows_the_way_to_the_shop()
    {
        using var folder = new TempSaveFolder();
        using (var first = new TestGame(new() { SaveFolder = folder.Path }))
        {
            StartPlaying(first);
            TapHire(first);
            // Runs half a second past the reading time, so the game quits after that hint has had
            // its turn.
            first.Clock.Run(TutorialAuthoring.ReadSeconds + 0.5);
            first.Scene.SendApplicationQuit();
        }

        using var again = new TestGame(new() { SaveFolder = folder.Path });
        again.RunUntil(GameEvents.LoadingComplete);
        // Nobody is hired in this run: the lumberjack that fills up is the one restored from the
        // save.
        again.RunUntil(GameEvents.CapacityReached, 90);
        Assert.Equal(Texts.Sell, Shown(again));
        var toShop = HandTo(again, TutorialAuthoring.ShopName);
        again.Clock.Run(1);
        Assert.True(toShop.Hand!.ActiveSelf, "the hand to the shop is not shown");
        Assert.Same(again.Scene.FindFirst<ShopHandler>()!.Transform, toShop.EndPoint);
    }

    [Fact]
    public void The_full_hint_leaves_as_soon_as_the_lumberjack_sells_by_itself()
    {
        using var game = new TestGame();
        var unit = UpToTheSellHint(game);
        var sales = game.Count(GameEvents.CurrencyEarned);

        // Put down beside the shop without a drop: it starts selling by itself.
        var shop = game.Scene.FindFirst<ShopHandler>()!;
        Teleport(unit, shop.ConnectedTiles.First(t => !t.IsOccupied));
        game.Clock.Frames(2);
        Assert.True(unit.IsSelling);
        // No sale has been counted yet, so the hint leaves when selling begins and not when the
        // first money comes in.
        Assert.Equal(sales, game.Count(GameEvents.CurrencyEarned));
        Assert.NotEqual(Texts.Sell, Shown(game));
        Assert.False(HandTo(game, TutorialAuthoring.ShopName).Hand!.ActiveSelf);
    }

    [Fact]
    public void The_drag_back_hint_leaves_when_another_lumberjack_is_hired_instead()
    {
        using var game = new TestGame();
        var unit = UpToTheSellHint(game);
        var shop = game.Scene.FindFirst<ShopHandler>()!;
        // The tile has to be free and more than the hit range plus 1 away from each standing tree.
        // Otherwise the lumberjack would find something to chop after selling, and the drag-back
        // hint would not be due.
        Teleport(unit, shop.ConnectedTiles.First(t => !t.IsOccupied && game.World.TreeSpawner.Trees.All(tree =>
            !tree.IsPresent() || tree.IsCompletelyDestroyed || Vector3.Distance(tree.Transform.Position, t.Transform.Position) > unit.LumberjackClass.stats.hitRange + 1f)));
        game.RunUntil(GameEvents.SoldAllLogs, 30);
        game.Clock.Frames(2);
        Assert.Equal(Texts.Drag, Shown(game));

        // Set directly so that the cost can't stop the hire, which goes through the handler and
        // not the button.
        game.World.TotalMoney.Value = 1000;
        game.World.HiringHandler.HireNewLumberjack();
        game.Clock.Frames(2);
        Assert.Equal(2, game.World.HiringHandler.Lumberjacks.Count);
        Assert.NotEqual(Texts.Drag, Shown(game));
        Assert.False(HandTo(game, TutorialAuthoring.DragTargetName).Hand!.ActiveSelf);
    }

    [Fact]
    public void Sold_out_beside_a_tree_it_chops_that_tree_first_and_is_then_sent_back_to_the_forest()
    {
        using var game = new TestGame();
        var unit = UpToTheSellHint(game);
        var shop = game.Scene.FindFirst<ShopHandler>()!;
        // A tile beside the shop with a tree in reach, as a drop onto the shop's roof may choose.
        Tile? besideATree = null;
        // ToList fixes the candidates up front, because each Teleport changes which tiles are
        // occupied. The loop stops with the lumberjack standing on the tile it found.
        foreach (var tile in shop.ConnectedTiles.Where(t => !t.IsOccupied).ToList())
        {
            Teleport(unit, tile);
            game.Clock.Frame();
            if (unit.GetNeighboringTrees().Any(tree => !tree.IsCompletelyDestroyed)) { besideATree = tile; break; }
        }
        Assert.NotNull(besideATree);
        game.RunUntil(GameEvents.SoldAllLogs, 30);

        // It chops what is in reach, sells that too, and then has nothing left to do where it stands.
        Assert.True(game.Clock.RunUntil(() => unit.LogCount == 0 && !unit.IsChopping && !unit.IsSelling
            && unit.GetNeighboringTrees().All(tree => tree.IsCompletelyDestroyed), 60), "it never ran out of trees beside the shop");
        // Waiting for the log count, chopping, selling and nearby trees together rules out a pause
        // between two swings; the extra second gives the hint time to appear.
        game.Clock.Run(1);
        Assert.Equal(Texts.Drag, Shown(game));
        Assert.True(HandTo(game, TutorialAuthoring.DragTargetName).Hand!.ActiveSelf, "no hand shows the way back to the trees");
    }

    [Fact]
    public void No_hint_hand_or_prompt_stays_over_the_level_complete_panel()
    {
        using var game = new TestGame();
        UpToTheSellHint(game);
        game.Clock.Run(1);
        // Makes sure a hand is showing beforehand, as its absence later would otherwise prove
        // nothing.
        Assert.True(AnyHandShown(game));

        // The island is cleared with the lumberjack still full: it is sent to sell, sells out, and the level ends.
        foreach (var tree in game.World.TreeSpawner.Trees.ToList())
            if (tree.IsPresent() && !tree.IsCompletelyDestroyed) tree.ApplyDamage(tree.Health, tree.SceneObject);
        game.RunUntil(GameEvents.LevelComplete, 30);
        // Checked on each of 120 frames and not just at the end, so a hint or hand that appears
        // for a single frame is caught too.
        for (var i = 0; i < 120; i++)
        {
            game.Clock.Frame();
            Assert.True(game.World.Screens.IsCompleteShown);
            Assert.Null(Shown(game));
            Assert.False(AnyHandShown(game));
            Assert.False(game.Scene.FindFirst<TapPromptHandler>()!.TapPromptUI!.ActiveSelf);
        }
    }
}
