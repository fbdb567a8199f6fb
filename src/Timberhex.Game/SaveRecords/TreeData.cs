using System.Numerics;

namespace Timberhex.Game.SaveRecords;

/// <summary>A saved tree: its kind, where it stands, its health and its tile in the flattened board.</summary>
public sealed class TreeData
{
    public string treeType = "";
    public Vector3 position;
    public int health;
    public int tileIndex = -1;

    public TreeData() { }

    public TreeData(string treeType, Vector3 position, int health, int tileIndex)
    {
        this.treeType = treeType;
        this.position = position;
        this.health = health;
        this.tileIndex = tileIndex;
    }
}
