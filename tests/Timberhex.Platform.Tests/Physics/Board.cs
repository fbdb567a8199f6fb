using System.Numerics;
using Timberhex.Platform.Physics;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Platform.Tests.Physics;

/// <summary>A lattice of hexagonal tiles of circumradius 1 (neighbours √3 apart) on the "Tile" layer, top faces at y = 0.</summary>
internal sealed class Board
{
    public static readonly float RowStep = MathF.Sqrt(3f) / 2f;

    public Board(Scene scene, int rows, int columns)
    {
        Rows = rows;
        Columns = columns;
        Tiles = new HexPrismCollider[rows, columns];
        var layer = scene.Layers.NameToLayer("Tile");
        for (var i = 0; i < rows; i++)
            for (var j = 0; j < columns; j++)
            {
                var o = new SceneObject(scene, $"tile {i},{j}") { Layer = layer };
                o.Transform.Position = Centre(i, j);
                Tiles[i, j] = o.AddComponent(new HexPrismCollider { Radius = 1f, Height = 0.2f });
            }
    }

    public int Rows { get; }
    public int Columns { get; }
    public HexPrismCollider[,] Tiles { get; }

    /// <summary>The place of a tile in the order the board makes them (row by row).</summary>
    public static int Created(int row, int column, int columns) => row * columns + column;

    public static Vector3 Centre(int row, int column) => new(3f * column + (row % 2 == 0 ? 1.5f : 0f), 0f, RowStep * row);

    public IEnumerable<HexPrismCollider> All()
    {
        foreach (var t in Tiles) yield return t;
    }
}
