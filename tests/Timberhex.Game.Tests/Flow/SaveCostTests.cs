/*
 * Measures saving from the outside: what a record holds when read back, how much a save allocates
 * and on which thread it is written, and when a save leaves the store with nothing to write. A
 * save has two stages that the tests keep apart: SaveLevelState puts the record into the store,
 * and a flush then takes the store to the disk. IsDirty tells whether a flush is still due, and
 * Load reads from the store, so it sees values that no flush has written yet. Each test starts
 * from its own running level with two lumberjacks hired.
 */
using Timberhex.Game.Events;
using Timberhex.Game.SaveRecords;
using Timberhex.Game.Tests.Fixtures;

namespace Timberhex.Game.Tests.Flow;

/// <summary>What a full save costs the main thread, and where the disk's share goes.</summary>
public sealed class SaveCostTests
{
    /// <summary>
    /// With the screens off nothing asks for a level, so LoadLevel is sent by hand. The hires wait
    /// for the end of loading, because they need a board to stand on.
    /// </summary>
    private static TestGame Playing()
    {
        var game = new TestGame(new() { Screens = false, TempSaveFolder = true, LevelOverride = 8 });
        game.Send(GameEvents.LoadLevel);
        game.RunUntil(GameEvents.LoadingComplete);
        game.World.HiringHandler.HireNewLumberjack();
        game.World.HiringHandler.HireNewLumberjack();
        game.Clock.Run(2);
        return game;
    }

    [Fact]
    public void The_saved_record_reads_back_as_the_standing_level()
    {
        using var game = Playing();
        var w = game.World;
        w.LevelTally.Continue(37, 754.25);
        w.HiringHandler.Lumberjacks[0].LogCount = 2;
        w.GameManager.SaveLevelState();

        var read = SaveFormat.LevelState.Load(game.Scene.SaveStore, game.Scene.Log)!;

        var tiles = w.HexGridSpawner.HexTiles.SelectMany(r => r).ToList();
        Assert.Equal(tiles.Select(t => (t.Transform.Position, t.Material!.Name)), read.tiles.Select(t => (t.position, t.type)));
        // The place of the occupied tile in the flattened board, or -1 for something that stands
        // on no tile, which is the same numbering the record uses.
        int TileOf(object o) => tiles.FindIndex(t => ReferenceEquals(t.OccupyingObject, o));
        Assert.Equal(w.TreeSpawner.Trees.Select(t => (t.TreeName, t.Transform.Position, t.Health, TileOf(t))),
            read.trees.Select(t => (t.treeType, t.position, t.health, t.tileIndex)));
        Assert.Equal(w.HiringHandler.Lumberjacks.Select(l => (l.Transform.Position, w.HiringHandler.GetLumberjackClassLevel(l.LumberjackClass), l.LogCount, TileOf(l))),
            read.lumberjacks.Select(l => (l.position, l.lumberjackClassLevel, l.logCount, l.tileIndex)));
        // Without this, a record and a board that both gave -1 throughout would match.
        Assert.Contains(read.lumberjacks, l => l.tileIndex >= 0);
        Assert.Equal((w.GameManager.CurrentLevelIndex, 37, 754.25), (read.levelIndex, read.coinsEarned, read.playSeconds));
        Assert.Equal(0, game.Scene.Log.WarningCount);
    }

    [Fact]
    public void A_full_save_and_handing_it_to_the_disk_allocate_nothing_once_warm_and_the_disk_work_is_on_another_thread()
    {
        using var game = Playing();
        var manager = game.World.GameManager;
        var store = game.Scene.SaveStore;
        var main = Environment.CurrentManagedThreadId;
        // Starts as the main thread's id, so the check at the end also fails if the hook never
        // runs.
        var writingThread = main;
        store.BeforeRename = () => writingThread = Environment.CurrentManagedThreadId;

        void SaveRound(int i)
        {
            // Something changes each time, so every round writes a file.
            game.World.TotalMoney.Value = 100 + i;
            manager.SaveLevelState();
            store.FlushInBackground();
            // Waiting in every round keeps the writes apart, so that each round counts as one
            // file.
            store.WaitForWrites();
        }
        for (var i = 0; i < 5; i++) SaveRound(i);
        // The log keeps its recent lines up to a bound; in steady play it is full, and stays so.
        for (var i = 0; i < 5000; i++) game.Scene.Log.Debug("warm-up");
        var written = store.WriteCount;

        // Goes on counting from the warm-up, so every money value is new and no round is skipped
        // as unchanged. Twenty rounds take the money from 105 to 124.
        var round = 5;
        var allocated = AllocationMeter.Measure(() =>
        {
            for (var i = 0; i < 20; i++) SaveRound(round++);
        });

        // Works from the round counter, not from a fixed 20, so it fits however many rounds were
        // really run.
        Assert.Equal(written + round - 5, store.WriteCount);
        Assert.Equal(0, allocated);
        Assert.NotEqual(main, writingThread);
        Assert.Equal(100 + round - 1, store.LoadInt(SaveFormat.TotalMoney.Name, 0));
    }

    [Fact]
    public void An_unchanged_level_marks_nothing_for_writing()
    {
        using var game = Playing();
        var store = game.Scene.SaveStore;
        game.World.GameManager.SaveLevelState();
        store.FlushNow();
        game.World.GameManager.SaveLevelState();
        Assert.False(store.IsDirty);
    }

    /// <summary>
    /// Follows the play time through three saves: alone it is left out, with changed money it is
    /// stored too, and on quitting it is stored by itself. The clock does not run in between, so
    /// the 5 and 2 seconds added by hand make up the 7 checked at the end.
    /// </summary>
    [Fact]
    public void Time_played_alone_writes_no_file_it_rides_along_with_any_other_change_and_a_quit_saves_it()
    {
        using var game = Playing();
        var manager = game.World.GameManager;
        var store = game.Scene.SaveStore;
        var tally = game.World.LevelTally;
        double Stored() => SaveFormat.LevelState.Load(store, game.Scene.Log)!.playSeconds;
        manager.SaveLevelState();
        store.FlushNow();
        var saved = Stored();

        tally.AddSeconds(5f);
        manager.SaveLevelState();
        Assert.False(store.IsDirty);
        Assert.Equal(saved, Stored());

        game.World.TotalMoney.Value += 3;
        manager.SaveLevelState();
        Assert.True(store.IsDirty);
        // Read before the flush: the store already holds the new time, although the file does not
        // have to yet.
        Assert.Equal(tally.PlaySeconds, Stored());
        store.FlushNow();

        tally.AddSeconds(2f);
        game.Scene.SendApplicationQuit();
        Assert.Equal(tally.PlaySeconds, Stored());
        Assert.Equal(saved + 7.0, Stored(), 3);
    }
}
