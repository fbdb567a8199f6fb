using System.Numerics;

namespace Timberhex.Game.SaveRecords;

/// <summary>The saved state of the level being played.</summary>
public sealed class LevelStateData
{
    public List<LumberjackData> lumberjacks = new();
    public List<TileData> tiles = new();
    public List<TreeData> trees = new();
    public Vector3 shopPosition;
    public int levelIndex = -1;
    /// <summary>Coins credited on the level so far, over every session it took; 0 in a record from before it was kept.</summary>
    public int coinsEarned;
    /// <summary>Seconds the level has been played so far, over every session it took.</summary>
    public double playSeconds;

    public LevelStateData() { }

    public LevelStateData(List<LumberjackData> lumberjacks, List<TileData> tiles, List<TreeData> trees, Vector3 shopPosition, int levelIndex)
    {
        this.lumberjacks = lumberjacks;
        this.tiles = tiles;
        this.trees = trees;
        this.shopPosition = shopPosition;
        this.levelIndex = levelIndex;
    }
}
