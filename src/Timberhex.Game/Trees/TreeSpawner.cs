using System.Numerics;
using Timberhex.Game.Board;
using Timberhex.Game.SaveRecords;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Trees;

/// <summary>
/// Puts the forest on the board and keeps the list of the level's trees: a generated forest in bands of kinds
/// by distance from the origin, the saved trees of a restored level, or the trees of a hand-made layout.
/// </summary>
public sealed class TreeSpawner : Component
{
    // Authored configuration.
    internal float _spawnRadius = 10f;
    internal Vector3 _centerPoint;
    internal List<TreeTemplate> _spawnableTrees = new();

    // Runtime state.
    internal float _density;
    private readonly List<DestructableTree> _trees = new();

    public List<DestructableTree> Trees => _trees;
    public float Density { get => _density; set => _density = value; }
    public IReadOnlyList<TreeTemplate> SpawnableTrees => _spawnableTrees;

    /// <summary>Covers the free land of a generated board with trees of the given kinds (the first template alone when none are given).</summary>
    public void SpawnTrees(List<TreeProportion>? treeProportions)
    {
        ClearTrees();
        if (treeProportions is null || treeProportions.Count == 0)
            treeProportions = new List<TreeProportion> { new(_spawnableTrees[0], 1f) };
        Normalise(treeProportions);

        var candidates = new List<Tile>();
        var random = Scene.Random;
        foreach (var tile in Scene.FindAll<Tile>())
        {
            var farEnough = Vector3.Distance(tile.Transform.Position, _centerPoint) >= _spawnRadius;
            var land = !IsSand(tile);
            // One draw for every tile looked at, so the forest of a seed does not depend on which tests pass.
            var chance = random.Value;
            if (farEnough && land && chance < _density) candidates.Add(tile);
        }

        var order = new (float distance, int index)[candidates.Count];
        for (var i = 0; i < order.Length; i++) order[i] = (candidates[i].Transform.Position.Length(), i);
        Array.Sort(order);

        var bands = BandEnds(treeProportions, order.Length);
        for (var i = 0; i < order.Length; i++)
        {
            var kind = treeProportions[BandOf(bands, i)].treePrefab;
            Plant(kind, candidates[order[i].index]);
        }
    }

    private static void Normalise(List<TreeProportion> proportions)
    {
        var sum = 0f;
        foreach (var p in proportions) sum += p.proportion;
        // Already normalised: leave the records exactly as they are. A sum of nothing has no meaning: keep it.
        if (MathF.Abs(sum - 1f) <= 1e-6f || !(sum > 0f) || !float.IsFinite(sum)) return;
        foreach (var p in proportions) p.proportion /= sum;
    }

    /// <summary>For each entry, the last candidate index of its band: the whole part of its running share times the count.</summary>
    private static int[] BandEnds(List<TreeProportion> proportions, int count)
    {
        var ends = new int[proportions.Count];
        var running = 0f;
        for (var p = 0; p < ends.Length; p++)
        {
            running += proportions[p].proportion;
            var end = running * count;
            ends[p] = float.IsFinite(end) ? (int)end : int.MinValue;
        }
        return ends;
    }

    private static int BandOf(int[] bandEnds, int index)
    {
        for (var p = 0; p < bandEnds.Length; p++)
            if (bandEnds[p] >= index) return p;
        return 0;
    }

    private static bool IsSand(Tile tile)
    {
        var renderer = tile.SceneObject.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        var name = renderer?.SharedMaterial?.Name;
        return name is not null && name.Contains("Sand", StringComparison.Ordinal);
    }

    private void Plant(TreeTemplate kind, Tile tile)
    {
        var tree = Copy(kind);
        var t = tree.Transform;
        t.Position = tile.Transform.Position;
        var random = Scene.Random;
        t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.Range(0f, 360f) * MathUtil.Deg2Rad);
        t.LocalScale = Vector3.One * random.Range(0.75f, 1f);
        t.SetParent(tile.Transform, worldPositionStays: true);
        tile.Occupy(tree, setAsChild: true);
        _trees.Add(tree);
    }

    private DestructableTree Copy(TreeTemplate kind)
    {
        var template = kind.Template;
        var o = template.Instantiate(Scene, template.Position, template.Rotation, null, placeInWorld: true);
        return o.GetComponent<DestructableTree>()
            ?? throw new InvalidOperationException($"Tree template '{kind.TreeName}' builds no {nameof(DestructableTree)}.");
    }

    /// <summary>Destroys every standing tree now, so that trees planted next in the same frame never meet them.</summary>
    public void ClearTrees()
    {
        foreach (var tree in Scene.FindAll<DestructableTree>())
        {
            // A tile that outlives its tree must not go on holding it.
            var tile = Tile.GetTile(tree);
            if (tile is not null && ReferenceEquals(tile.OccupyingObject, tree)) tile.Unoccupy();
            tree.SceneObject.DestroyImmediate();
        }
        _trees.Clear();
    }

    /// <summary>Lists the trees present in the scene (a hand-made layout's, or restored ones) and seats each on its tile.</summary>
    public void FindExistingTrees()
    {
        _trees.Clear();
        foreach (var tree in Scene.FindAll<DestructableTree>(includeInactive: true))
        {
            // Cut-down trees of the board stay listed (the level's progress counts them); other hidden ones are not the board's.
            if (!tree.SceneObject.ActiveInHierarchy && !(tree.IsCompletelyDestroyed && Tile.GetTile(tree) is { } tile && tile.SceneObject.ActiveInHierarchy)) continue;
            _trees.Add(tree);
            tree.PlaceOnTileBelow();
        }
    }

    /// <summary>Recreates saved trees where they stood, with their saved health; records of unknown kinds are skipped.</summary>
    public void SpawnFromTreeData(List<TreeData> trees)
    {
        ClearTrees();
        foreach (var record in trees)
        {
            var kind = FindKind(record.treeType);
            if (kind is null)
            {
                Scene.Log.Warning($"Saved tree type \"{record.treeType}\" has no template; that tree is not restored.");
                continue;
            }
            var tree = Copy(kind);
            tree.Transform.Position = record.position;
            // A fresh copy has its kind's full health; a tree never gains health, so more than that is a broken file.
            if (record.health > tree.Health)
                Scene.Log.Warning($"Saved \"{record.treeType}\" tree has health {record.health}, more than its kind's {tree.Health}; using {tree.Health}.");
            else
                tree.Health = record.health;
            if (record.health <= 0) tree.RestoreCutDown();
            _trees.Add(tree);
        }
    }

    private TreeTemplate? FindKind(string? treeType)
    {
        foreach (var kind in _spawnableTrees)
            if (string.Equals(kind.TreeName, treeType, StringComparison.Ordinal)) return kind;
        return null;
    }
}
