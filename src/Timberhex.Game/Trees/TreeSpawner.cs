using Timberhex.Game.Flow;
using Timberhex.Platform.Scene;

namespace Timberhex.Game.Trees;

/// <summary>Puts the forest on the board and keeps the list of the level's trees.</summary>
public sealed class TreeSpawner : Component
{
    internal float _spawnRadius = 10f;
    internal float _density;
    private readonly List<DestructableTree> _trees = new();
    internal List<TreeTemplate> _spawnableTrees = new();

    public List<DestructableTree> Trees => _trees;
    public float Density { get => _density; set => _density = value; }

    public void SpawnTrees(List<TreeProportion>? treeProportions) { }
    public void ClearTrees() => _trees.Clear();
    public void FindExistingTrees() { _trees.Clear(); _trees.AddRange(Scene.FindAll<DestructableTree>()); }
    public void SpawnFromTreeData(List<TreeData> trees) { }
}
