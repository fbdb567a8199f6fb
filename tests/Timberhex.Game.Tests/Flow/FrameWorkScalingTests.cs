using System.Numerics;
using Timberhex.Game.Events;
using Timberhex.Game.Tests.Fixtures;
using Timberhex.Game.Tuning;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Tweening;

namespace Timberhex.Game.Tests.Flow;

/// <summary>
/// A frame's work grows with the island and with the crew, each on its own, never with the one times the other: a
/// 300-tile island with 40 lumberjacks costs a small island's frame plus what its tiles and its crew add, at the
/// rates a tile and a lumberjack cost anywhere. Counted in visits (hooks called, placements read, presence tests,
/// physics syncs; see <see cref="WorkCounts"/>), not timed, so a scan of every tree for every lumberjack, or of every
/// tile in every frame, fails it on any machine.
/// </summary>
public sealed class FrameWorkScalingTests
{
    // Visits a tile (with its share of the forest: sway, chop bars, off-screen markers) may add to a frame.
    private const double PerTile = 12;
    // Visits a lumberjack (its hooks, animation, badges, the camera's look at the trees round it) may add to a frame.
    private const double PerUnit = 200;
    private const int Frames = 120;

    private sealed record Sample(int Tiles, int Units, double Visits);

    /// <summary>Visits per frame of play on a generated island of this radius with this many lumberjacks, after a few seconds.</summary>
    private static Sample Measure(float radius, int crew)
    {
        var data = GameData.LoadShipped() with
        {
            Catalogue = [new CollectionTuning("Scale", true, [new LevelTuning(null, false, radius, 1f, [new TreeShare("Pine", 1f)])])],
        };
        using var game = new TestGame(new() { Data = data });
        game.RunUntil(GameEvents.LoadingComplete);
        game.Clock.Frame();
        game.Tap(new Vector2(270f, 480f));
        Assert.Equal(1, game.Count(GameEvents.PlayLevel));
        var hiring = game.World.HiringHandler;
        while (hiring.Lumberjacks.Count < crew)
        {
            var before = hiring.Lumberjacks.Count;
            hiring.HireNewLumberjack(costOverride: 0);
            game.Scene.Tweens.KillAll(complete: true);
            game.Clock.Frame();
            Assert.True(hiring.Lumberjacks.Count > before, "no free tile for the crew");
        }
        game.Clock.Run(3);
        var visits = game.Scene.Work.Total;
        game.Clock.Frames(Frames);
        Assert.Empty(game.Scene.Errors);
        Assert.True(game.World.TreeSpawner.Trees.Any(t => !t.IsCompletelyDestroyed), "the forest was gone before the measure");
        return new Sample(game.Tiles().Count, hiring.Lumberjacks.Count, (game.Scene.Work.Total - visits) / (double)Frames);
    }

    [Fact]
    public void A_300_tile_island_with_40_lumberjacks_costs_what_its_tiles_and_crew_add_to_a_small_islands_frame()
    {
        Assert.True(WorkCounts.Enabled, "the test project counts visits (its runtime option Timberhex.CountWork)");
        var small = Measure(7f, 2);
        var smallCrew = Measure(7f, 10);
        var big = Measure(16f, 2);
        var bigCrew = Measure(16f, 40);
        Assert.InRange(small.Tiles, 40, 80);
        Assert.InRange(big.Tiles, 280, 340);

        var perTile = (big.Visits - small.Visits) / (big.Tiles - small.Tiles);
        var perUnitSmall = (smallCrew.Visits - small.Visits) / (smallCrew.Units - small.Units);
        var perUnitBig = (bigCrew.Visits - big.Visits) / (bigCrew.Units - big.Units);
        var said = $"visits per frame: {small}, {smallCrew}, {big}, {bigCrew}; per tile {perTile:F1}, per lumberjack {perUnitSmall:F1} on the small island, {perUnitBig:F1} on the big one";
        Assert.True(perTile <= PerTile, said);
        // A lumberjack costs no more on a big island than on a small one: nothing of its looks at the whole board.
        Assert.True(perUnitBig <= 1.5 * perUnitSmall, said);
        Assert.True(bigCrew.Visits <= small.Visits + PerTile * (big.Tiles - small.Tiles) + PerUnit * (bigCrew.Units - small.Units), said);
    }
}
