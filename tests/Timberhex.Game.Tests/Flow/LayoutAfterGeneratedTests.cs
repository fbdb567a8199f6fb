/*
 * Plays a generated island and then a hand-made one in the same game, and checks that the second
 * keeps its trees and tiles. The catalogue is replaced by a collection of just these two levels,
 * and the test sends the load and completion events itself, because the screens are switched off.
 */
using Timberhex.Game.Board;
using Timberhex.Game.Events;
using Timberhex.Game.Tests.Fixtures;
using Timberhex.Game.Tuning;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Tests.Flow;

public sealed class LayoutAfterGeneratedTests
{
    [Fact]
    public void A_hand_made_island_after_a_generated_one_keeps_all_its_trees_on_its_own_tiles()
    {
        var shipped = GameData.LoadShipped();
        var layout = new IslandLayout("Test Grove", 5.6f, 5f, 2.6f, 3, [new TreeBand(0f, ["Pine", "Oak"])]);
        var data = shipped with
        {
            Catalogue =
            [
                new CollectionTuning("Test", true,
                [
                    new LevelTuning(null, false, 9f, 0.8f, [new TreeShare("Pine", 1f)]),
                    new LevelTuning(layout, false, 0f, 0f, []),
                ]),
            ],
        };
        using var game = new TestGame(new() { Screens = false, Data = data });
        game.Send(GameEvents.LoadLevel);
        game.RunUntil(GameEvents.LoadingComplete);
        Assert.NotEmpty(game.World.TreeSpawner.Trees);

        game.Send(GameEvents.LevelComplete);
        game.Send(GameEvents.LoadLevel);
        // Events are counted over the whole game, so the second island is ready when the count
        // reaches 2.
        Assert.True(game.Clock.RunUntil(() => game.Count(GameEvents.LoadingComplete) == 2, 5));
        // The extra second lets any delayed removal left over from the first island run, so that a
        // tree or tile it took would be missed below.
        game.Clock.Run(1);

        var trees = game.World.TreeSpawner.Trees;
        var tiles = game.World.HexGridSpawner.HexTiles.SelectMany(r => r).ToList();
        // The layout's own: 12 trees on 37 tiles, every one of them standing on a listed tile.
        Assert.Equal(12, trees.Count);
        Assert.All(trees, t => Assert.True(t.IsPresent() && !t.IsCompletelyDestroyed, "a tree of the layout was lost"));
        Assert.All(tiles, t => Assert.True(t.IsPresent()));
        Assert.All(trees, t => Assert.Contains(t.Transform.Parent!.SceneObject.GetComponent<Tile>(), tiles));
    }
}
