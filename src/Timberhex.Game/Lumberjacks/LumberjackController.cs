using Timberhex.Game.Board;
using Timberhex.Platform.Physics;
using Timberhex.Platform.Scene;

namespace Timberhex.Game.Lumberjacks;

/// <summary>One lumberjack on the board.</summary>
public sealed class LumberjackController : Component, IDraggable, IOccupying
{
    internal PhysicsBody _rigidbody = null!;
    internal LumberjackClass _lumberjackClass = new();
    private int _logCount;

    SceneObject IDraggable.SceneObject => SceneObject;
    SceneObject IOccupying.SceneObject => SceneObject;
    public PhysicsBody Rigidbody => _rigidbody;
    public LumberjackClass LumberjackClass => _lumberjackClass;
    public int LogCount { get => _logCount; set => _logCount = value; }
    public bool AutoInit { get; set; } = true;

    public void PickUp() { }
    public void Drop(IHexTile tile) { }
    public bool CanMerge(IOccupying otherOccupyingObject) => false;
    public void Merge(IOccupying otherOccupyingObject) { }
    public void Highlight() { }
    public void Unhighlight() { }
    public void LevelUpClass() { }
    public void CollectLogs(int count, bool forceCollect) { }
}
