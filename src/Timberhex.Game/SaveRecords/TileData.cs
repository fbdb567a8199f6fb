using System.Numerics;

namespace Timberhex.Game.SaveRecords;

/// <summary>A saved board tile: where it stands and the name of its material.</summary>
public sealed class TileData
{
    public Vector3 position;
    public string type = "";

    public TileData() { }

    public TileData(Vector3 position, string type)
    {
        this.position = position;
        this.type = type;
    }
}
