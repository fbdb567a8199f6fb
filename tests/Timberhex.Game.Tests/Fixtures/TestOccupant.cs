using Timberhex.Game.Board;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Tests.Fixtures;

/// <summary>A plain occupant for board tests: merges with nothing unless told to, and notes the calls it gets.</summary>
internal sealed class TestOccupant : Component, IOccupying
{
    public List<string> Journal { get; set; } = new();
    public Func<IOccupying, bool> Merges { get; set; } = _ => false;
    public List<IOccupying> Merged { get; } = new();

    SceneObject IOccupying.SceneObject => SceneObject;
    public bool CanMerge(IOccupying otherOccupyingObject) => Merges(otherOccupyingObject);
    public void Merge(IOccupying otherOccupyingObject) => Merged.Add(otherOccupyingObject);
    public void Highlight() => Journal.Add($"{Name} highlight");
    public void Unhighlight() => Journal.Add($"{Name} unhighlight");
}
