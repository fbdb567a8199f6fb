/*
 * Checks how the save's version is read on opening and what happens to a file from a newer game.
 * The first test opens small files through SaveFormat.Open alone and looks at the returned
 * version, the log and the store. The second runs a whole game on a version 7 file, loads its
 * level, quits, and then inspects both the save written on quitting and the copy kept aside.
 */
using System.Text.Json.Nodes;
using Timberhex.Game.Events;
using Timberhex.Game.SaveRecords;
using Timberhex.Game.Tests.Fixtures;
using Timberhex.Platform.Saving;

namespace Timberhex.Game.Tests.SaveRecords;

/// <summary>The format's version, written with every save: files from before it, from a newer game, or with a broken one.</summary>
public sealed class SaveVersionTests
{
    /// <summary>
    /// Four tiles, and a tree standing at the position of the last one, index 3. The record's own
    /// closing brace is left off: whoever uses this text has to add it.
    /// </summary>
    private const string Board = "{\"levelIndex\": 5, \"tiles\": [{\"position\": {\"x\": 0, \"y\": 0, \"z\": 0}, \"type\": \"Grass\"}, "
        + "{\"position\": {\"x\": 1.5, \"y\": 0, \"z\": 0.8660254}, \"type\": \"Grass\"}, {\"position\": {\"x\": 3, \"y\": 0, \"z\": 0}, \"type\": \"Grass\"}, "
        + "{\"position\": {\"x\": 1.5, \"y\": 0, \"z\": 2.598076}, \"type\": \"Grass\"}], \"trees\": [{\"treeType\": \"Pine\", "
        + "\"position\": {\"x\": 1.5, \"y\": 0, \"z\": 2.598076}, \"health\": 40, \"tileIndex\": 3, \"rings\": 12}]";

    /// <summary>
    /// An unusable version reads as 1 with a warning, and 1.5 counts as unusable rather than being
    /// rounded. A newer version is returned as it stands, 7, and is logged too.
    /// </summary>
    [Theory]
    // A file from before the version was kept, one of this version, versions the game cannot use, and a newer game's.
    [InlineData("", 1, false)]
    [InlineData("\"saveVersion\": 1, ", 1, false)]
    [InlineData("\"saveVersion\": \"two\", ", 1, true)]
    [InlineData("\"saveVersion\": 0, ", 1, true)]
    [InlineData("\"saveVersion\": 1.5, ", 1, true)]
    [InlineData("\"saveVersion\": 7, ", 7, true)]
    public void The_files_version_is_read_once_and_this_versions_stored_in_its_place(string version, int read, bool logged)
    {
        using var folder = new TempSaveFolder("{" + version + "\"totalMoney\": 345}");
        using var scene = new Platform.SceneGraph.Scene();
        scene.SaveStore.Initialise(folder.Path);
        Assert.Equal(read, SaveFormat.Open(scene.SaveStore, scene.Log));
        Assert.Equal(logged, scene.Log.WarningCount > 0);
        // The default of 0 makes a missing key fail here. Even for the file of version 7, the
        // store now holds this game's version.
        Assert.Equal(SaveFormat.Version, scene.SaveStore.LoadInt(SaveFormat.SaveVersion.Name, 0));
        Assert.Equal(345, SaveFormat.TotalMoney.Load(scene.SaveStore, scene.Log));
    }

    [Fact]
    public void A_newer_games_file_starts_with_what_this_version_reads_keeps_the_keys_it_does_not_know_and_the_file_as_it_was()
    {
        // The first closing brace ends the record in Board, the second the file.
        var original = "{\"saveVersion\": 7, \"currentLevelIndex\": 5, \"totalMoney\": 345, \"futureKey\": {\"a\": [1, 2]}, \"levelStateData\": " + Board + "}}";
        using var folder = new TempSaveFolder(original);
        using (var game = new TestGame(new() { Screens = false, SaveFolder = folder.Path }))
        {
            Assert.Equal((5, 345), (game.World.GameManager.CurrentLevelIndex, game.World.TotalMoney.Value));
            game.Send(GameEvents.LoadLevel);
            game.RunUntil(GameEvents.LoadingComplete);
            Assert.Equal(4, game.World.HexGridSpawner.TileCount);
            Assert.Equal(40, Assert.Single(game.World.TreeSpawner.Trees).Health);
            Assert.Single(game.Scene.Log.Lines, l => l.Contains("newer version"));
            // Quitting is what makes the game save. The file is read only after the block has
            // disposed the game.
            game.Scene.SendApplicationQuit();
        }

        var written = JsonNode.Parse(File.ReadAllText(Path.Combine(folder.Path, SaveStore.FileName)))!.AsObject();
        Assert.Equal(SaveFormat.Version, (int)written[SaveFormat.SaveVersion.Name]!);
        Assert.Equal(345, (int)written[SaveFormat.TotalMoney.Name]!);
        // ToJsonString writes without spaces, so this compares the unknown key's content and not
        // its original spacing.
        Assert.Equal("{\"a\":[1,2]}", written["futureKey"]!.ToJsonString());
        // The newer game's record in full, what this version cannot write back included.
        Assert.Equal(original, File.ReadAllText(Path.Combine(folder.Path, SaveStore.FileName + SaveStore.CorruptSuffix)));
    }
}
