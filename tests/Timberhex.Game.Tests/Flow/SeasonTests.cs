using Timberhex.Game.Events;
using Timberhex.Game.Flow;
using Timberhex.Game.Tests.Fixtures;
using Timberhex.Game.Tuning;

namespace Timberhex.Game.Tests.Flow;

/// <summary>The islands pass through seasons: each sets its colours and light when its island is built, and the start card says what is new.</summary>
public sealed class SeasonTests
{
    private static readonly GameData Data = GameData.LoadShipped();
    private static readonly List<LevelTuning> Levels = Data.Catalogue.SelectMany(c => c.Levels).ToList();

    private static SeasonTuning SeasonOf(int level) => Data.Seasons.Single(s => s.Name == Levels[level].Season);

    /// <summary>The first level (from 0) of the first season after the first that recolours the sand.</summary>
    private static int FirstOfASandySeason() =>
        Enumerable.Range(1, 99).First(i => Levels[i].Season != Levels[i - 1].Season && SeasonOf(i).Colors.ContainsKey("Sand"));

    private static void Load(TestGame game)
    {
        var loads = game.Count(GameEvents.LoadingComplete);
        if (loads > 0) game.Send(GameEvents.LevelComplete);
        game.Send(GameEvents.LoadLevel);
        Assert.True(game.Clock.RunUntil(() => game.Count(GameEvents.LoadingComplete) > loads, 5));
    }

    [Fact]
    public void The_hundred_levels_pass_through_at_least_five_seasons_each_lasting_about_ten_levels()
    {
        var runs = new List<int> { 1 };
        for (var i = 1; i < 100; i++)
            if (Levels[i].Season == Levels[i - 1].Season) runs[^1]++;
            else runs.Add(1);
        Assert.True(Levels.Take(100).Select(l => l.Season).Distinct().Count() >= 5);
        Assert.All(runs, r => Assert.InRange(r, 8, 15));
    }

    [Fact]
    public void A_new_season_recolours_the_island_sets_its_light_and_is_announced_on_its_first_island_only()
    {
        var first = FirstOfASandySeason();
        using var game = new TestGame(new() { LevelOverride = first });
        Load(game);
        game.Clock.Frame();
        var season = SeasonOf(first);
        var palette = game.World.Palette;
        Assert.Equal(season.Colors["Sand"], palette.Sand.Color);
        Assert.Equal(season.Sky, game.Camera.BackgroundColor);
        Assert.Equal(season.Sun, game.Camera.SunTint);
        var card = game.Scene.FindFirst<IslandCard>()!;
        Assert.Contains("A new season: " + season.Name, card.News);
        Assert.Contains(season.Name, card.Title);
        Assert.True(game.World.Screens.IsStartShown);

        // The next island of the same season says nothing of it.
        Load(game);
        Assert.Equal(first + 1, game.World.GameManager.CurrentLevelIndex);
        Assert.DoesNotContain("season", card.News ?? "");
        Assert.Equal(season.Colors["Sand"], palette.Sand.Color);
    }

    [Fact]
    public void A_colour_a_season_leaves_alone_is_the_materials_own_again_after_one_that_changed_it()
    {
        // A season that recolours the reeds, then a later one that does not.
        var changes = Enumerable.Range(0, 100).First(i => SeasonOf(i).Colors.ContainsKey("Reed"));
        var leaves = Enumerable.Range(changes, 100 - changes).First(i => !SeasonOf(i).Colors.ContainsKey("Reed"));
        using var game = new TestGame(new() { Screens = false, LevelOverride = changes });
        var own = game.World.Palette.Reed.Color;
        Load(game);
        Assert.Equal(SeasonOf(changes).Colors["Reed"], game.World.Palette.Reed.Color);
        Assert.NotEqual(own, game.World.Palette.Reed.Color);
        // On to the later island, as Next after the one before it would.
        game.World.GameManager._currentLevelIndex.Value = leaves - 1;
        Load(game);
        Assert.Equal(leaves, game.World.GameManager.CurrentLevelIndex);
        Assert.Equal(own, game.World.Palette.Reed.Color);
    }

    [Fact]
    public void A_kind_of_tree_is_announced_on_the_first_island_it_grows_on_and_not_when_the_levels_come_round_again()
    {
        using var game = new TestGame(new() { LevelOverride = 2 });
        Load(game);
        var card = game.Scene.FindFirst<IslandCard>()!;
        // The third island is the first with old trees.
        Assert.Contains("New tree: Old Tree", card.News);
        Load(game);
        Assert.DoesNotContain("New tree", card.News ?? "");

        // Past the hundredth level the looping ones come again: nothing is new there.
        var total = game.World.GameManager.CatalogueLength;
        using var again = new TestGame(new() { LevelOverride = total });
        Load(again);
        var replay = again.Scene.FindFirst<IslandCard>()!;
        Assert.DoesNotContain("New tree", replay.News ?? "");
        Assert.NotEmpty(replay.Title!);
    }
}
