/*
 * Exercises how a running level index is turned into a collection and a level inside it. The tests
 * build small catalogues with Collection, and Pick turns the picker's out values into text such as
 * "B 4", or "none" when TryPick returns false. One test also goes through GameManager, to see what
 * a rejected index does to a choice already made.
 */
using Timberhex.Game.Flow;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Tests.Flow;

public sealed class CatalogueTests
{
    private static LevelCollection Collection(string name, int levels, bool loop)
    {
        var c = new LevelCollection { levelListName = name, loop = loop };
        for (var i = 0; i < levels; i++) c.levels.Add(new LevelCollection.Level());
        return c;
    }

    private static string Pick(LevelCollection[] catalogue, int index) =>
        LevelPicker.TryPick(catalogue, index, out var collection, out var level)
            ? $"{catalogue[collection].levelListName} {level}"
            : "none";

    [Theory]
    [InlineData(0, "A 0")]
    [InlineData(2, "A 2")]
    [InlineData(3, "B 0")]
    [InlineData(7, "B 4")]
    [InlineData(8, "C 0")]
    [InlineData(9, "C 1")]
    [InlineData(10, "B 0")]
    [InlineData(14, "B 4")]
    [InlineData(15, "C 0")]
    [InlineData(16, "C 1")]
    [InlineData(17, "B 0")]
    public void The_catalogue_is_played_through_once_and_then_only_its_looping_collections_repeat(int index, string expected)
    {
        // A, B and C hold 10 levels, so indexes 0 to 9 run straight through. From 10 on only B and
        // C count, 7 levels together: 14 is 4 past the start, giving B 4, and 17 is 7 past it,
        // giving B 0 again.
        var catalogue = new[] { Collection("A", 3, false), Collection("B", 5, true), Collection("C", 2, true) };
        Assert.Equal(expected, Pick(catalogue, index));
    }

    [Fact]
    public void A_looping_collection_before_a_non_looping_one_repeats_alone_and_empty_collections_are_skipped()
    {
        // One pass is 2 + 0 + 3 = 5 levels. Index 2 steps over the empty E to N 0, and from 5 on
        // only L's two levels alternate.
        var catalogue = new[] { Collection("L", 2, true), Collection("E", 0, true), Collection("N", 3, false) };
        Assert.Equal("N 0", Pick(catalogue, 2));
        Assert.Equal("L 0", Pick(catalogue, 5));
        Assert.Equal("L 1", Pick(catalogue, 6));
        Assert.Equal("L 0", Pick(catalogue, 7));
    }

    [Fact]
    public void A_negative_index_or_an_empty_catalogue_picks_nothing_and_the_manager_keeps_its_choice()
    {
        Assert.Equal("none", Pick([Collection("A", 3, true)], -4));
        Assert.Equal("none", Pick([Collection("E", 0, true)], 0));

        using var scene = new Scene();
        var manager = new SceneObject(scene, "gm").AddComponent<GameManager>();
        manager._levelCollections = [Collection("A", 3, true)];
        // A valid choice has to be in place first, or the negative index would have nothing to
        // preserve.
        manager.SetLevelCollectionFromLevelIndex(1);
        manager.SetLevelCollectionFromLevelIndex(-4);
        Assert.Equal("A", manager._currentLevelCollection.Value?.levelListName);
        Assert.Equal(1, manager._currentLevelCollectionLevelIndex.Value);
    }

    [Theory]
    [InlineData(3, "A 0")]
    [InlineData(7, "A 1")]
    public void With_nothing_looping_the_game_goes_on_by_replaying_the_whole_catalogue(int index, string expected)
    {
        // One pass is 3 levels, so index 7 is 7 mod 3 = 1, the second level of A.
        Assert.Equal(expected, Pick([Collection("A", 2, false), Collection("B", 1, false)], index));
    }
}
