using Timberhex.Game.Flow;
using Timberhex.Game.Tests.Tutorial;
using Timberhex.Platform.Scene;

namespace Timberhex.Game.Tests.Flow;

/// <summary>The saved level record read back from a save file someone else may have written.</summary>
public sealed class LevelStateReaderTests
{
    /// <summary>
    /// A valid entry at (1, 0, 2). The tests add it so that the record has a readable tile and only
    /// the part under test is unusual.
    /// </summary>
    private const string Tile = "{\"position\": {\"x\": 1, \"y\": 0, \"z\": 2}, \"type\": \"Grass\"}";

    /// <summary>
    /// Wraps the text as the "levelStateData" member of a save file. The folder is disposed on
    /// return, so the load has to happen in here. The scene is handed on undisposed because callers
    /// read its log; each caller disposes it.
    /// </summary>
    private static (LevelStateData? Record, Scene Scene) Read(string levelStateData)
    {
        using var folder = new TempSaveFolder("{\"levelStateData\": " + levelStateData + "}");
        var scene = new Scene();
        scene.SaveStore.Initialise(folder.Path);
        return (LevelStateReader.Load(scene.SaveStore, GameManager.LevelStateDataKey, scene.Log), scene);
    }

    [Theory]
    // A member named twice inside one entry: that entry is unreadable, the others are kept.
    [InlineData("{\"levelIndex\": 2, \"tiles\": [{\"position\": {\"x\": 0, \"x\": 1, \"y\": 0, \"z\": 0}, \"type\": \"Sand\"}, " + Tile + "]}", 2, 1)]
    [InlineData("{\"levelIndex\": 2, \"tiles\": [{\"type\": \"Sand\", \"type\": \"Grass\", \"position\": {\"x\": 0, \"y\": 0, \"z\": 0}}, " + Tile + "]}", 2, 1)]
    // Named twice in the record itself: which index it belongs to cannot be told, so nothing is restored.
    [InlineData("{\"levelIndex\": 2, \"levelIndex\": 3, \"tiles\": [" + Tile + "]}", null, 0)]
    public void A_member_named_twice_is_logged_and_skipped_without_a_crash(string record, int? levelIndex, int tiles)
    {
        var (read, scene) = Read(record);
        using var _ = scene;
        Assert.Equal(levelIndex, read?.levelIndex);
        Assert.Equal(tiles, read?.tiles.Count ?? 0);
        if (read is not null) Assert.Equal(new System.Numerics.Vector3(1, 0, 2), read.tiles[0].position);
        Assert.True(scene.Log.WarningCount > 0);
    }

    [Theory]
    [InlineData("\"here\"")]
    [InlineData("[1, 2]")]
    [InlineData("{\"x\": 1, \"x\": 2, \"y\": 0, \"z\": 0}")]
    public void A_shop_position_that_is_not_a_vector_is_logged_and_defaults_to_the_origin(string shopPosition)
    {
        var (read, scene) = Read("{\"levelIndex\": 1, \"shopPosition\": " + shopPosition + ", \"tiles\": [" + Tile + "]}");
        using var _ = scene;
        Assert.Equal(System.Numerics.Vector3.Zero, read!.shopPosition);
        Assert.Single(read.tiles);
        Assert.Contains(scene.Log.Lines, l => l.Contains("shopPosition"));
    }
}
