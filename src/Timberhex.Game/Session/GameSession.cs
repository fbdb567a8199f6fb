using Timberhex.Game.Authoring;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Session;

/// <summary>A running game: the authored scene built into a platform scene, and what the program may ask of it.</summary>
public sealed class GameSession
{
    internal GameSession(Scene scene, AuthoredScene world)
    {
        Scene = scene;
        World = world;
    }

    public Scene Scene { get; }
    public AuthoredScene World { get; }

    private List<KeyValuePair<string, int>> UpgradeLevels()
    {
        var list = new List<KeyValuePair<string, int>>();
        foreach (var u in World.LastingUpgrades.Upgrades) list.Add(new(u.upgradeLevelKey, u.CurrentLevel));
        return list;
    }

    /// <summary>Counts for the run report, read at exit.</summary>
    public GameStats Stats()
    {
        var manager = World.GameManager;
        var hiring = World.HiringHandler;
        var classLevels = new List<int>();
        var logs = 0;
        foreach (var unit in Scene.FindAll<Lumberjacks.LumberjackController>())
        {
            classLevels.Add(hiring.GetLumberjackClassLevel(unit.LumberjackClass));
            logs += unit.LogCount;
        }
        var standing = 0;
        foreach (var tree in World.TreeSpawner.Trees)
            if (tree.IsPresent() && !tree.IsCompletelyDestroyed) standing++;
        var seconds = new List<double>();
        foreach (var level in World.LevelRecorder.Levels) seconds.Add(Math.Round(level.Seconds, 3));
        return new GameStats
        {
            LevelIndex = manager.CurrentLevelIndex,
            LevelsCompleted = manager.LevelsCompleted,
            // What the save holds: a count-down or a sale still in the air is counted as arrived.
            Money = manager.SettledMoney(),
            Lumberjacks = classLevels.Count,
            ClassLevels = classLevels,
            Tiles = World.HexGridSpawner.TileCount,
            TreesStanding = standing,
            LogsCarried = logs,
            Hires = hiring.HiresCompleted,
            Merges = hiring.MergesCompleted,
            LogsSold = hiring.LogsSold,
            Saves = manager.SavesWritten,
            LevelSeconds = seconds,
            HighestClassLevel = World.LevelRecorder.RunTopClass,
            UpgradeLevels = UpgradeLevels(),
            Stars = World.LevelRecords.RunStars,
        };
    }
}
