/*
 * Checks when the level is saved, what the record contains and how a new game starts from it. The
 * timing tests count SavesWritten around requests and window messages. The restart tests run two
 * games one after the other on the same folder: the first saves and is disposed, and the second
 * has to rebuild its level from that folder alone. Games without screens need LoadLevel sent by
 * hand, while games with screens ask for the level themselves. Folders made by a test are removed
 * even if it fails.
 */
using System.Numerics;
using Timberhex.Game.Events;
using Timberhex.Game.SaveRecords;
using Timberhex.Game.Tests.Fixtures;

namespace Timberhex.Game.Tests.Flow;

public sealed class SavingTests
{
    /// <summary>
    /// Waits for loading and then a while longer, so the tests begin on a level that stands and is
    /// being played.
    /// </summary>
    private static TestGame Loaded(bool tempFolder = false)
    {
        var game = new TestGame(new() { Screens = false, TempSaveFolder = tempFolder });
        game.Send(GameEvents.LoadLevel);
        game.RunUntil(GameEvents.LoadingComplete);
        game.Clock.Run(1.5);
        return game;
    }

    /// <summary>
    /// Requests are gathered, not carried out one by one. The ten span 0.5 seconds, all within a
    /// second of the direct save, so they wait together and end in a single save once that second
    /// is up.
    /// </summary>
    [Fact]
    public void Ten_requests_within_half_a_second_give_one_save_a_second_after_the_previous_one()
    {
        using var game = Loaded();
        var manager = game.World.GameManager;
        manager.SaveLevelState();
        var savedAt = game.Scene.Time.Time;
        var before = manager.SavesWritten;
        var times = new List<float>();
        for (var i = 0; i < 10; i++)
        {
            manager.RequestSave();
            game.Clock.Run(0.05);
        }
        Assert.Equal(before, manager.SavesWritten);
        Assert.True(game.Clock.RunUntil(() => manager.SavesWritten > before, 2));
        // Measured in game time from the direct save: no earlier than one second, with a
        // thousandth for rounding, and no later than about 0.02 seconds beyond it.
        Assert.InRange(game.Scene.Time.Time - savedAt, 1.0f - 1e-3f, 1.0f + 0.02f + 1e-3f);
        // Two more seconds would show a second save if any of the ten requests were still waiting.
        game.Clock.Run(2);
        Assert.Equal(before + 1, manager.SavesWritten);
    }

    /// <summary>
    /// Only 0.2 seconds after a save a plain request would have to wait, but the window's messages
    /// do not. Pause, lost focus and quit save once each, which makes three, and coming back adds
    /// none.
    /// </summary>
    [Fact]
    public void Pausing_right_after_a_save_saves_again_at_once()
    {
        using var game = Loaded();
        var manager = game.World.GameManager;
        manager.SaveLevelState();
        game.Clock.Run(0.2);
        var before = manager.SavesWritten;
        game.Scene.SendApplicationPause(true);
        Assert.Equal(before + 1, manager.SavesWritten);
        game.Scene.SendApplicationFocus(false);
        game.Scene.SendApplicationQuit();
        Assert.Equal(before + 3, manager.SavesWritten);
        game.Scene.SendApplicationPause(false);
        game.Scene.SendApplicationFocus(true);
        Assert.Equal(before + 3, manager.SavesWritten);
    }

    [Fact]
    public void A_full_save_writes_the_level_record_with_the_board_in_order()
    {
        using var game = Loaded();
        for (var i = 0; i < 2; i++)
        {
            game.World.HiringHandler.HireNewLumberjack(costOverride: 0);
            game.Clock.Run(1);
        }
        game.World.GameManager.SaveLevelState();
        var record = SaveFormat.LevelState.Load(game.Scene.SaveStore, game.Scene.Log)!;
        Assert.Equal(0, record.levelIndex);
        Assert.Equal(game.World.HexGridSpawner.TileCount, record.tiles.Count);
        Assert.Contains(record.tiles, t => t.type.Contains("Sand"));
        Assert.Equal(Vector3.Zero, record.shopPosition);
        Assert.Contains("--- SAVED GAME STATE! ---", game.Scene.Log.Lines);

        // Every occupant names the tile it stands on, by its place in the saved board.
        var board = game.World.HexGridSpawner.HexTiles.SelectMany(row => row).ToList();
        // The loops below pass on empty lists, so the lists are checked first.
        Assert.NotEmpty(record.lumberjacks);
        Assert.NotEmpty(record.trees);
        foreach (var unit in record.lumberjacks)
            Assert.Equal(board[unit.tileIndex].Transform.Position, record.tiles[unit.tileIndex].position);
        var units = game.World.HiringHandler.Lumberjacks;
        Assert.Equal(2, record.lumberjacks.Count);
        // Compares by index: record i must be unit i, so the crew keeps its order in the save as
        // well as its tiles.
        for (var i = 0; i < units.Count; i++)
            Assert.Equal(board.FindIndex(t => ReferenceEquals(t.OccupyingObject, units[i])), record.lumberjacks[i].tileIndex);
        // Trees that stand on no tile have a negative index and are left out, as it would not be a
        // valid place in the list. The others may stand a little off the centre of their tile, but
        // by less than one unit.
        foreach (var tree in record.trees.Where(t => t.tileIndex >= 0))
            Assert.True(Vector3.Distance(tree.position, record.tiles[tree.tileIndex].position) < 1f);
    }

    /// <summary>
    /// Saves a handmade board of three tiles, far smaller than a real island, so the tile count
    /// alone tells whether a later game used the record or built its own level.
    /// </summary>
    [Fact]
    public void A_saved_board_is_restored_for_its_level_with_its_sand_and_a_record_of_another_level_is_ignored()
    {
        string folder;
        int tiles;
        using (var first = Loaded(tempFolder: true))
        {
            folder = first.SaveFolder!;
            var record = new LevelStateData { levelIndex = 0 };
            record.tiles.Add(new TileData(new Vector3(1.5f, 0, -0.2f), "Grass (Instance)"));
            record.tiles.Add(new TileData(new Vector3(-1.5f, 0, -0.2f), "Sand (Instance)"));
            record.tiles.Add(new TileData(new Vector3(0, 0, -2.8f), "Grass (Instance)"));
            SaveFormat.LevelState.Save(first.Scene.SaveStore, record);
            // The record has to be in the file before the folder is copied; until the flush it is
            // only in the store.
            first.Scene.SaveStore.FlushNow();
            tiles = record.tiles.Count;
            // Keep the folder: the fixture would delete it.
            CopyFolder(folder, folder + "-kept");
        }
        // From here the name means the copy, since the first game's own folder goes when that game
        // is disposed.
        folder += "-kept";
        try
        {
            using (var again = new TestGame(new() { Screens = false, SaveFolder = folder }))
            {
                again.Send(GameEvents.LoadLevel);
                again.RunUntil(GameEvents.LoadingComplete);
                again.Clock.Frame();
                var board = again.World.HexGridSpawner.HexTiles.Single();
                Assert.Equal(tiles, board.Count);
                // The pattern grass, sand, grass shows that the order of the tiles is kept along
                // with their material.
                Assert.Equal(new[] { false, true, false }, board.Select(t => t.Material!.Name.Contains("Sand")).ToArray());
                Assert.Equal(Vector3.Zero, again.World.SceneShop?.Transform.Position ?? Vector3.Zero);
            }
            // The record is for level 0 and this game is put on level 1, so it has to build the
            // full island and ends up with more than three tiles.
            using (var later = new TestGame(new() { Screens = false, SaveFolder = folder, LevelOverride = 1 }))
            {
                later.Send(GameEvents.LoadLevel);
                later.RunUntil(GameEvents.LoadingComplete);
                Assert.True(later.World.HexGridSpawner.TileCount > tiles);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The cases go from a file that breaks off in the middle or is no JSON, through JSON with the
    /// wrong types or the wrong root, to well-formed records with impossible values: negative money
    /// and level, an unknown tree, a class level of 99 and a coordinate of 1e39, which is beyond
    /// the range of a float.
    /// </summary>
    [Theory]
    [InlineData("{\"totalMoney\": 40, \"currentLevelIndex\": 0, \"levelStateData\": {\"levelIndex\": 0, \"tiles\": [")]
    [InlineData("this is not json at all")]
    [InlineData("{\"totalMoney\": \"lots\", \"currentLevelIndex\": [1], \"levelStateData\": 7}")]
    [InlineData("{\"totalMoney\": -50, \"currentLevelIndex\": -3, \"levelStateData\": {\"levelIndex\": 0, \"tiles\": [{\"position\": {\"x\": 1e39, \"y\": 0, \"z\": 0}, \"type\": 3}, {\"position\": {\"x\": 0, \"y\": 0, \"z\": 0}, \"type\": \"Sand\"}], \"trees\": [{\"treeType\": \"Nope\", \"position\": {\"x\": 0, \"y\": 0, \"z\": 0}, \"health\": 50}], \"lumberjacks\": [{\"position\": {\"x\": 0, \"y\": 0, \"z\": 0}, \"lumberjackClassLevel\": 99, \"logCount\": -4}]}}")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void A_broken_or_hostile_save_file_starts_the_game_cleanly(string contents)
    {
        // The random part of the name keeps cases that run at the same time out of each other's
        // folders.
        var folder = Path.Combine(Path.GetTempPath(), "timberhex-hostile-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "save.json"), contents);
        try
        {
            using var game = new TestGame(new() { SaveFolder = folder });
            // Neither number may come through negative, which the case with -50 and -3 would show.
            Assert.InRange(game.World.TotalMoney.Value, 0, int.MaxValue);
            Assert.InRange(game.World.GameManager.CurrentLevelIndex, 0, int.MaxValue);
            game.RunUntil(GameEvents.LoadingComplete);
            game.World.Screens.StartButton!.Clicked.Invoke();
            game.Clock.Run(2);
            Assert.Empty(game.Scene.Errors);
            Assert.True(game.World.HexGridSpawner.TileCount > 0);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>What a player would see of a level: its board, forest, crew, money and hire price.</summary>
    private static string Snapshot(TestGame game)
    {
        var w = game.World;
        static string P(Vector3 v) => $"{v.X:0.00},{v.Z:0.00}";
        // Each list is turned into text and sorted, so two levels compare equal even if their
        // objects were created in another order. Positions are rounded to two decimals, and sand
        // tiles carry an s so that a change of material shows.
        var tiles = w.HexGridSpawner.HexTiles.SelectMany(r => r).Select(t => P(t.Transform.Position) + (t.Material!.Name.Contains("Sand") ? "s" : "")).Order();
        var trees = w.TreeSpawner.Trees.Where(t => !t.IsCompletelyDestroyed).Select(t => $"{t.TreeName}@{P(t.Transform.Position)}:{t.Health}").Order();
        var crew = w.HiringHandler.Lumberjacks.Select(u => $"{w.HiringHandler.GetLumberjackClassLevel(u.LumberjackClass)}@{P(u.Transform.Position)}:{u.LogCount}").Order();
        var shop = game.Scene.FindFirst<Timberhex.Game.Shop.ShopHandler>()!.Transform.Position;
        return string.Join("|", tiles) + "\n" + string.Join("|", trees) + "\n" + string.Join("|", crew)
            + $"\nshop {P(shop)} money {w.TotalMoney.Value} hire {w.HiringHandler.HireCost.Value} level {w.GameManager.CurrentLevelIndex}";
    }

    [Theory]
    [InlineData(0)] // a hand-made island
    [InlineData(3)] // a generated one, whose shop is the scene's own at the origin
    public void Quitting_and_starting_again_rebuilds_the_same_level(int level)
    {
        var folder = Path.Combine(Path.GetTempPath(), "timberhex-roundtrip-" + Guid.NewGuid().ToString("N"));
        try
        {
            string before;
            using (var first = new TestGame(new() { Screens = false, SaveFolder = folder, LevelOverride = level }))
            {
                first.Send(GameEvents.LoadLevel);
                first.RunUntil(GameEvents.LoadingComplete);
                // Enough money for the three hires, which are paid for here so that the money and
                // the hire price in the save differ from those of a new game.
                first.World.TotalMoney.Value = 1000;
                for (var i = 0; i < 3; i++)
                {
                    first.World.HiringHandler.HireNewLumberjack();
                    first.Clock.Run(0.6);
                }
                var crew = first.World.HiringHandler.Lumberjacks;
                Assert.Equal(3, crew.Count);
                // Logs carried and a tree at half its health are details that a level built afresh
                // would lack, so the comparison fails if the second game does not really restore
                // them.
                crew[0].LogCount = 3;
                var tree = first.World.TreeSpawner.Trees.First(t => !t.IsCompletelyDestroyed);
                tree.ApplyDamage(tree.Health / 2, tree.SceneObject);
                first.Clock.Frame();
                first.Scene.SendApplicationQuit();
                // Taken after the quit has saved, with no frame run in between, so it describes
                // the same moment as the record.
                before = Snapshot(first);
                Assert.Contains(":3", before);
            }
            // Given no level override, so the level number too has to come from the save.
            using var again = new TestGame(new() { Screens = false, SaveFolder = folder });
            again.Send(GameEvents.LoadLevel);
            again.RunUntil(GameEvents.LoadingComplete);
            again.Clock.Frame();
            Assert.Equal(before, Snapshot(again));
            again.Clock.Run(1);
            Assert.Empty(again.Scene.Errors);
        }
        finally
        {
            // The test itself never creates the folder, so it may be missing if the first game
            // failed early.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Losing_focus_before_the_first_level_stands_keeps_an_empty_board_out_of_the_save()
    {
        // Declared before the second game, so it is disposed after it and the folder outlives both
        // games.
        using var folder = new TempSaveFolder();
        using (var game = new TestGame(new() { SaveFolder = folder.Path }))
        {
            // The screens ask for the first level; the window loses focus while it loads (it may even start unfocused).
            game.Clock.Frame();
            game.Scene.SendApplicationFocus(false);
            // The focus loss paused the game; the player comes back and resumes.
            game.World.Pause.Resume();
            // Loading needs game time, which the pause would stop; that is why the resume comes
            // first.
            game.RunUntil(GameEvents.LoadingComplete);
            Assert.True(game.World.HexGridSpawner.TileCount > 0);
            Assert.NotEmpty(game.World.TreeSpawner.Trees);
            game.Scene.SendApplicationQuit();
        }
        using var again = new TestGame(new() { SaveFolder = folder.Path });
        again.RunUntil(GameEvents.LoadingComplete);
        Assert.True(again.World.HexGridSpawner.TileCount > 0);
        Assert.NotEmpty(again.World.TreeSpawner.Trees);
    }

    /// <summary>
    /// Quits in the gap between two levels, when the old forest is gone and the new one is not
    /// finished. The next start has to be on level 1 with trees standing, not on a cleared board.
    /// </summary>
    [Fact]
    public void Quitting_while_the_next_level_loads_starts_that_level_fresh_next_time()
    {
        using var folder = new TempSaveFolder();
        using (var game = new TestGame(new() { Screens = false, SaveFolder = folder.Path }))
        {
            game.Send(GameEvents.LoadLevel);
            game.RunUntil(GameEvents.LoadingComplete);
            // Cutting trees may change the spawner's list, so the loop goes over a copy.
            foreach (var tree in game.World.TreeSpawner.Trees.ToList()) tree.ApplyDamage(tree.Health, tree.SceneObject);
            game.RunUntil(GameEvents.LevelComplete);
            game.Send(GameEvents.LoadLevel);
            game.Clock.Run(0.2);
            game.Scene.SendApplicationQuit();
        }
        using var again = new TestGame(new() { Screens = false, SaveFolder = folder.Path });
        again.Send(GameEvents.LoadLevel);
        again.RunUntil(GameEvents.LoadingComplete);
        again.Clock.Run(2);
        Assert.Equal(1, again.World.GameManager.CurrentLevelIndex);
        Assert.Contains(again.World.TreeSpawner.Trees, t => !t.IsCompletelyDestroyed);
        // A leftover record without trees could end the level at once; two seconds of play without
        // that event rule it out.
        Assert.Equal(0, again.Count(GameEvents.LevelComplete));
    }

    /// <summary>
    /// Copies only the files directly in the folder, not its subfolders. File.Copy throws if the
    /// target already exists, so the destination should be new.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }
}
