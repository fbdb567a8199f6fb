using System.Buffers;
using System.Text.Json;
using Timberhex.Game.Events;
using Timberhex.Game.Flow;
using Timberhex.Game.Lumberjacks;
using Timberhex.Game.SaveRecords;
using Timberhex.Game.Tests.Fixtures;
using Timberhex.Game.Trees;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Tweening;

namespace Timberhex.Game.Tests.Flow;

/// <summary>
/// A save writes the level record's JSON only when something in it changed, and never misses a change: whatever
/// changes in play reaches the disk at the end of the frame that saves it, exactly as a record built and written
/// whole from the scene at that moment.
/// </summary>
public sealed class SaveChangesTests
{
    private static TestGame Playing(int hires = 3)
    {
        var game = new TestGame(new() { Screens = false, TempSaveFolder = true, LevelOverride = 8 });
        game.Send(GameEvents.LoadLevel);
        game.RunUntil(GameEvents.LoadingComplete);
        for (var i = 0; i < hires; i++)
        {
            game.World.HiringHandler.HireNewLumberjack(costOverride: 0);
            game.Scene.Tweens.KillAll(complete: true);
            game.Clock.Frame();
        }
        game.Clock.Run(2);
        return game;
    }

    private static LumberjackController Unit(TestGame game, int i) => game.World.HiringHandler.Lumberjacks[i];

    private static DestructableTree Standing(TestGame game) => game.World.TreeSpawner.Trees.First(t => t.IsPresent() && t.Health > 1);

    public static TheoryData<string> Changes => new()
    {
        "a log picked up", "logs dropped", "a tree damaged", "a tree cut down", "a lumberjack moved", "two lumberjacks merged",
        "a lumberjack hired", "a tile turned to sand", "coins credited on the level", "money", "an upgrade bought",
    };

    private static void Change(TestGame game, string change)
    {
        var w = game.World;
        switch (change)
        {
            case "a log picked up":
                Unit(game, 0).CollectLogs(1, forceCollect: true);
                break;
            case "logs dropped":
                Unit(game, 1).CollectLogs(2, forceCollect: true);
                w.GameManager.SaveLevelState();
                game.Clock.Run(0.5);
                Unit(game, 1).ClearLogs();
                break;
            case "a tree damaged":
                var tree = Standing(game);
                tree.ApplyDamage(1, Unit(game, 0).SceneObject);
                break;
            case "a tree cut down":
                var felled = Standing(game);
                felled.ApplyDamage(felled.Health, Unit(game, 0).SceneObject);
                break;
            case "a lumberjack moved":
                Unit(game, 0).Drop(game.Tiles().First(t => t.OccupyingObject is null && t.IsPresent()));
                break;
            case "two lumberjacks merged":
                Unit(game, 0).Merge(Unit(game, 1));
                break;
            case "a lumberjack hired":
                w.HiringHandler.HireNewLumberjack(costOverride: 0);
                game.Scene.Tweens.KillAll(complete: true);
                break;
            case "a tile turned to sand":
                var sand = game.Tiles().First(t => t.Material!.Name.Contains("Sand")).Material;
                game.Tiles().First(t => !t.Material!.Name.Contains("Sand")).Material = sand;
                break;
            case "coins credited on the level":
                w.LevelTally.AddCoins(3);
                break;
            case "money":
                w.TotalMoney.Value += 5;
                break;
            case "an upgrade bought":
                w.TotalMoney.Value += 100_000;
                Assert.True(w.LastingUpgrades.Buy(0), "the upgrade could not be bought");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(change), change, "no such change");
        }
    }

    /// <summary>Runs frames until nothing is waiting to be written and nothing was written for a while: the next frame may write.</summary>
    private static void LetTheDiskCatchUp(TestGame game)
    {
        var store = game.Scene.SaveStore;
        var quiet = 0;
        var writes = store.WriteCount;
        while (quiet < 30)
        {
            game.Clock.Frame();
            quiet = store.IsDirty || store.WriteCount != writes ? 0 : quiet + 1;
            writes = store.WriteCount;
        }
    }

    /// <summary>The level as it stands, built and written whole by a snapshot of its own.</summary>
    private static byte[] WrittenWhole(TestGame game)
    {
        var w = game.World;
        var record = new LevelSnapshot().Take(w.GameManager.CurrentLevelIndex, w.HexGridSpawner, w.TreeSpawner, w.HiringHandler, null,
            w.LevelTally.CoinsEarned, w.LevelTally.PlaySeconds);
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer)) SaveFormat.LevelState.Schema.Write(writer, record);
        return buffer.WrittenSpan.ToArray();
    }

    private static JsonElement OnDisk(TestGame game)
    {
        using var file = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(game.SaveFolder!, "save.json")));
        return file.RootElement.Clone();
    }

    private static byte[] Compact(JsonElement e)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer)) e.WriteTo(writer);
        return buffer.WrittenSpan.ToArray();
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_change_reaches_the_disk_in_the_frame_that_saves_it(string change)
    {
        using var game = Playing();
        var w = game.World;
        var manager = w.GameManager;
        var store = game.Scene.SaveStore;
        // A save with nothing new first: the record is known to the store, so the save after the change is one
        // that could be skipped.
        manager.SaveLevelState();
        LetTheDiskCatchUp(game);
        manager.SaveLevelState();
        store.WaitForWrites();
        var before = OnDisk(game);

        Change(game, change);
        var writes = store.WriteCount;
        manager.SaveLevelState();
        var expected = WrittenWhole(game);
        game.Clock.Frame();
        // Handed to the writing thread at the end of the frame: on the disk once that write is done.
        store.WaitForWrites();

        Assert.Equal(writes + 1, store.WriteCount);
        var after = OnDisk(game);
        Assert.Equal(System.Text.Encoding.UTF8.GetString(expected), System.Text.Encoding.UTF8.GetString(Compact(after.GetProperty(SaveFormat.LevelState.Name))));
        Assert.NotEqual(Compact(before), Compact(after));
        Assert.Equal(manager.SettledMoney(), after.GetProperty(SaveFormat.TotalMoney.Name).GetInt32());
        foreach (var upgrade in w.LastingUpgrades.Upgrades)
            Assert.Equal(upgrade.CurrentLevel, after.TryGetProperty(upgrade.upgradeLevelKey, out var level) ? level.GetInt32() : SaveFormat.UpgradeLevel.DefaultValue);
        var lifetime = w.LevelRecords.Lifetime;
        var saved = after.GetProperty(SaveFormat.Lifetime.Name);
        Assert.Equal((lifetime.TreesCut, lifetime.Merges, lifetime.Hires, lifetime.LogsSold, lifetime.CoinsEarned),
            (saved.GetProperty("treesCut").GetInt64(), saved.GetProperty("merges").GetInt64(), saved.GetProperty("hires").GetInt64(),
                saved.GetProperty("logsSold").GetInt64(), saved.GetProperty("coinsEarned").GetInt64()));
        Assert.Empty(game.Scene.Errors);
    }

    [Fact]
    public void Saves_of_a_level_where_nothing_changes_write_no_json_and_no_file_and_a_change_writes_the_record_once()
    {
        // No crew: nothing on the board moves, only the time goes on.
        using var game = Playing(hires: 0);
        var manager = game.World.GameManager;
        var store = game.Scene.SaveStore;
        manager.SaveLevelState();
        LetTheDiskCatchUp(game);
        manager.SaveLevelState();
        var (serialised, writes, saves) = (store.ValuesWritten, store.WriteCount, manager.SavesWritten);

        for (var frame = 0; frame < 5 * 60; frame++)
        {
            manager.RequestSave();
            game.Clock.Frame();
        }

        Assert.True(manager.SavesWritten >= saves + 4, $"{manager.SavesWritten - saves} saves in five seconds of requests");
        Assert.Equal(serialised, store.ValuesWritten);
        Assert.Equal(writes, store.WriteCount);

        // A change to the board alone, with the time played riding along: the record is written once.
        Change(game, "a tile turned to sand");
        manager.SaveLevelState();
        Assert.Equal(serialised + 1, store.ValuesWritten);
        Assert.True(store.IsDirty);
    }
}
