namespace Timberhex.Game.Board;

/// <summary>The lattice the board is cut from: columns and rows scanned, and the hexagon's circumradius.</summary>
internal struct HexGrid
{
    public int columns;
    public int rows;
    public float radius;

    public HexGrid(int columns, int rows, float radius)
    {
        this.columns = columns;
        this.rows = rows;
        this.radius = radius;
    }

    /// <summary>Centre to the middle of an edge.</summary>
    public readonly float Apothem => MathF.Sqrt(radius * radius - radius / 2f * (radius / 2f));
}
