using Timberhex.Game.Board;
using Timberhex.Platform.Scene;

namespace Timberhex.Game.Trees;

/// <summary>One tree on the board, built of parts that come off when it is struck.</summary>
public sealed class DestructableTree : Component, IDestructable, IOccupying
{
    internal string _treeName = "";
    internal int _health = 100;
    internal bool _isCompletelyDestroyed;

    SceneObject IOccupying.SceneObject => SceneObject;
    public bool IsCompletelyDestroyed => _isCompletelyDestroyed;
    public string TreeName => _treeName;
    public int Health { get => _health; set => _health = value; }

    public void ApplyDamage(int damageValue, SceneObject damageSource) => _health -= damageValue;
    public void PlaceOnTileBelow() { }
    public bool CanMerge(IOccupying otherOccupyingObject) => false;
    public void Merge(IOccupying otherOccupyingObject) { }
    public void Highlight() { }
    public void Unhighlight() { }
}
