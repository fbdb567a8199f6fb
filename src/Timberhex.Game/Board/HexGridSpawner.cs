using System.Numerics;
using Timberhex.Game.SaveRecords;
using Timberhex.Platform.Physics;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Board;

/// <summary>
/// Builds and keeps the board: a disc of hexagonal tiles around the origin with a sand rim, a board
/// rebuilt from saved records, or the tiles of a hand-made layout; answers the board queries.
/// </summary>
public sealed class HexGridSpawner : Component, IHexBoard
{
    // Authored configuration.
    internal Template? _hexTilePrefab;
    internal Material? _sandMaterial;
    internal HexGrid _hexGrid = new(20, 40, 1f);
    internal float _spawnRadius = 20f;

    // Runtime state.
    private List<List<Tile>>? _hexTiles = new();
    private readonly List<Collider> _overlap = new();
    // The listed tiles by lattice cell (one radius square: two tile centres never share one), made when asked.
    private readonly Dictionary<(int X, int Z), Tile> _byCell = new();
    private bool _cellsStale = true;

    public float SpawnRadius
    {
        get => _spawnRadius;
        set => _spawnRadius = value;
    }

    public List<List<Tile>> HexTiles => _hexTiles ??= new List<List<Tile>>();

    /// <summary>Number of present tiles on the board.</summary>
    public int TileCount
    {
        get
        {
            var n = 0;
            foreach (var row in HexTiles)
                foreach (var t in row)
                    if (t.IsPresent()) n++;
            return n;
        }
    }

    public void SpawnHexTiles()
    {
        ClearHexTiles();
        _cellsStale = true;
        var r = _hexGrid.radius;
        var a = _hexGrid.Apothem;
        var columns = _hexGrid.columns;
        var rows = _hexGrid.rows;
        for (var i = 0; i < rows; i++)
        {
            var row = new List<Tile>();
            _hexTiles!.Add(row);
            for (var j = 0; j < columns; j++)
            {
                // The row offset is in world units, not apothems: the lattice is authored that way.
                var x = 3f * r * j - 3f * r * (columns / 2) + (i % 2 == 0 ? 1.5f * r : 0f);
                var z = -(rows / 2) + a * i;
                var position = new Vector3(x, 0f, z);
                var d = position.Length();
                if (d > _spawnRadius) continue;
                var tile = CreateTile(position);
                if (tile is null) continue;
                if (d > _spawnRadius - 3f * r)
                {
                    var renderer = tile.SceneObject.GetComponentInChildren<MeshRenderer>(includeInactive: true);
                    if (renderer is not null && _sandMaterial is not null) renderer.SharedMaterial = _sandMaterial;
                }
                row.Add(tile);
            }
        }
    }

    public void ClearHexTiles()
    {
        _cellsStale = true;
        if (_hexTiles is null)
        {
            _hexTiles = new List<List<Tile>>();
            return;
        }
        foreach (var row in _hexTiles)
            foreach (var tile in row)
                if (tile.IsPresent()) tile.SceneObject.Destroy();
        _hexTiles.Clear();
    }

    public void SpawnFromTileData(List<TileData> tiles)
    {
        ClearHexTiles();
        foreach (var record in tiles)
        {
            var tile = CreateTile(record.position);
            if (tile is null) continue;
            if (record.type is not null && record.type.Contains("Sand", StringComparison.Ordinal) && _sandMaterial is not null)
                tile.Material = _sandMaterial;
        }
    }

    public void FindExistingTiles()
    {
        ClearHexTiles();
        var row = new List<Tile>();
        _hexTiles!.Add(row);
        foreach (var tile in Scene.FindAll<Tile>())
            row.Add(tile);
        _cellsStale = true;
    }

    /// <summary>
    /// The listed tile whose middle is nearest <paramref name="position"/> on the ground plane and within its
    /// hexagon's inner radius, or null: a lookup on the board's own lattice, so placing a tree costs no physics query.
    /// </summary>
    public Tile? TileAt(Vector3 position)
    {
        if (_cellsStale) IndexCells();
        var size = _hexGrid.radius;
        var cx = (int)MathF.Floor(position.X / size);
        var cz = (int)MathF.Floor(position.Z / size);
        Tile? best = null;
        var bestDistance = _hexGrid.Apothem;
        for (var dx = -1; dx <= 1; dx++)
            for (var dz = -1; dz <= 1; dz++)
            {
                if (!_byCell.TryGetValue((cx + dx, cz + dz), out var tile) || !tile.IsPresent()) continue;
                var p = tile.Transform.Position;
                var d = new Vector2(p.X - position.X, p.Z - position.Z).Length();
                // Standing on it: at its top face, within a little above or below.
                if (d > bestDistance || MathF.Abs(position.Y - p.Y) > 0.1f) continue;
                best = tile;
                bestDistance = d;
            }
        return best;
    }

    private void IndexCells()
    {
        _cellsStale = false;
        _byCell.Clear();
        var size = _hexGrid.radius;
        foreach (var row in HexTiles)
            foreach (var tile in row)
            {
                if (!tile.IsPresent()) continue;
                var p = tile.Transform.Position;
                _byCell[((int)MathF.Floor(p.X / size), (int)MathF.Floor(p.Z / size))] = tile;
            }
    }

    /// <summary>The tile and its neighbours, found by a sphere of 1.5 radii on every layer.</summary>
    public List<Tile> GetAdjacentTiles(Tile tile)
    {
        var result = new List<Tile>();
        Scene.Physics.OverlapSphere(tile.Transform.Position, 1.5f * _hexGrid.radius, ~0, true, _overlap);
        foreach (var collider in _overlap)
        {
            var t = collider.SceneObject.GetComponent<Tile>();
            if (t is not null) result.Add(t);
        }
        return result;
    }

    public List<Tile> GetUnoccupiedTiles()
    {
        var result = new List<Tile>();
        foreach (var row in HexTiles)
            foreach (var tile in row)
                if (tile.IsPresent() && !tile.IsOccupied) result.Add(tile);
        return result;
    }

    public Tile? GetClosestUnoccupiedTileToPosition(Vector3 position)
    {
        Tile? best = null;
        var bestDistance = float.MaxValue;
        foreach (var row in HexTiles)
            foreach (var tile in row)
            {
                if (!tile.IsPresent() || tile.IsOccupied) continue;
                var d = Vector3.Distance(tile.Transform.Position, position);
                if (d < bestDistance)
                {
                    best = tile;
                    bestDistance = d;
                }
            }
        return best;
    }

    private Tile? CreateTile(Vector3 position)
    {
        if (_hexTilePrefab is null) return null;
        _cellsStale = true;
        var o = _hexTilePrefab.Instantiate(Scene, position, Quaternion.Identity, null, placeInWorld: true);
        o.Transform.SetParent(Transform, worldPositionStays: true);
        return o.GetComponent<Tile>();
    }
}
