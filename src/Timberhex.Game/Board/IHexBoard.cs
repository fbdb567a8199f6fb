using System.Numerics;

namespace Timberhex.Game.Board;

/// <summary>The board as the parts of a level read it: its tiles and the questions they ask of them.</summary>
internal interface IHexBoard
{
    /// <summary>The tiles, row by row.</summary>
    List<List<Tile>> HexTiles { get; }

    /// <summary>Number of present tiles on the board.</summary>
    int TileCount { get; }

    /// <summary>The tile under <paramref name="position"/> on the ground plane, or null.</summary>
    Tile? TileAt(Vector3 position);

    /// <summary>The tile and its neighbours.</summary>
    List<Tile> GetAdjacentTiles(Tile tile);

    /// <summary>The free tile nearest <paramref name="position"/>, or null when none is free.</summary>
    Tile? GetClosestUnoccupiedTileToPosition(Vector3 position);
}
