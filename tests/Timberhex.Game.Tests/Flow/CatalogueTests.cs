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

    private static (GameManager manager, Scene scene) Manager(params LevelCollection[] collections)
    {
        var scene = new Scene();
        var manager = new SceneObject(scene, "gm").AddComponent<GameManager>();
        manager._levelCollections = collections.ToList();
        return (manager, scene);
    }

    private static string Pick(GameManager m, int index)
    {
        m.SetLevelCollectionFromLevelIndex(index);
        return $"{m._currentLevelCollection.Value?.levelListName} {m._currentLevelCollectionLevelIndex.Value}";
    }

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
        var (m, scene) = Manager(Collection("A", 3, false), Collection("B", 5, true), Collection("C", 2, true));
        using (scene) Assert.Equal(expected, Pick(m, index));
    }

    [Fact]
    public void A_looping_collection_before_a_non_looping_one_repeats_alone_and_empty_collections_are_skipped()
    {
        var (m, scene) = Manager(Collection("L", 2, true), Collection("E", 0, true), Collection("N", 3, false));
        using (scene)
        {
            Assert.Equal("N 0", Pick(m, 2));
            Assert.Equal("L 0", Pick(m, 5));
            Assert.Equal("L 1", Pick(m, 6));
            Assert.Equal("L 0", Pick(m, 7));
        }
    }

    [Fact]
    public void A_negative_index_keeps_the_previous_choice()
    {
        var (m, scene) = Manager(Collection("A", 3, true));
        using (scene)
        {
            Assert.Equal("A 1", Pick(m, 1));
            Assert.Equal("A 1", Pick(m, -4));
        }
    }

    [Theory]
    [InlineData(3, "A 0")]
    [InlineData(7, "A 1")]
    public void With_nothing_looping_the_game_goes_on_by_replaying_the_whole_catalogue(int index, string expected)
    {
        var (m, scene) = Manager(Collection("A", 2, false), Collection("B", 1, false));
        using (scene) Assert.Equal(expected, Pick(m, index));
    }
}
