/*
 * Stands in for a unit that can be picked up, dropped on a tile and merged, and records what was
 * done to it so a test can assert on it. Create builds a root with a kinematic child body; PickUp
 * lets physics move that body and Drop makes it kinematic again on the tile's spot. Journal takes
 * pick up, drop and highlight calls in the order they came, while merges go to Merged and the last
 * tile to DroppedOn.
 */
using System.Numerics;
using Timberhex.Game.Board;
using Timberhex.Game.Contracts;
using Timberhex.Platform.Physics;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Tests.Fixtures;

/// <summary>
/// A draggable occupant for drag tests, built like a lumberjack: the root stands on the tile, the body below it
/// carries the physics body and a collider on the "Unit" layer. Units of one rank merge when mergeable.
/// </summary>
internal sealed class TestUnit : Component, IDraggable, IOccupying
{
    public int Rank { get; set; }
    public bool Mergeable { get; set; } = true;
    public PhysicsBody Body { get; private set; } = null!;
    public List<string> Journal { get; } = new();
    public List<IOccupying> Merged { get; } = new();
    public IHexTile? DroppedOn { get; private set; }

    public static TestUnit Create(Scene scene, Vector3 position, int rank, bool mergeable)
    {
        var root = new SceneObject(scene, $"Unit {rank}");
        root.Transform.Position = position;
        var body = new SceneObject(scene, "Body", root.Transform) { Layer = scene.Layers.NameToLayer("Unit") };
        var physics = body.AddComponent<PhysicsBody>();
        physics.IsKinematic = true;
        physics.UseGravity = false;
        physics.FreezeRotation = true;
        var collider = body.AddComponent<CapsuleCollider>();
        collider.Radius = 0.35f;
        collider.Height = 1.2f;
        collider.Center = new Vector3(0f, 0.6f, 0f);
        var unit = root.AddComponent<TestUnit>();
        unit.Rank = rank;
        unit.Mergeable = mergeable;
        unit.Body = physics;
        return unit;
    }

    SceneObject IDraggable.SceneObject => SceneObject;
    SceneObject IOccupying.SceneObject => SceneObject;
    public PhysicsBody Rigidbody => Body;

    public void PickUp()
    {
        Journal.Add("pick up");
        Body.IsKinematic = false;
    }

    /// <summary>
    /// The body has a transform of its own under the root, so both are set to the tile's position;
    /// moving the root alone would keep any offset the body gained while it was free.
    /// </summary>
    public void Drop(IHexTile tile)
    {
        Journal.Add("drop");
        DroppedOn = tile;
        Body.IsKinematic = true;
        var target = tile.SceneObject.Transform.Position;
        Transform.Position = target;
        Body.Transform.Position = target;
    }

    public bool CanMerge(IOccupying otherOccupyingObject) =>
        Mergeable && otherOccupyingObject is TestUnit other && other != this && other.Rank == Rank;

    /// <summary>
    /// Does not ask CanMerge first, so the caller must. A rank 1 unit becomes rank 2 and from then
    /// on refuses rank 1 partners; the absorbed unit is deactivated, not destroyed.
    /// </summary>
    public void Merge(IOccupying otherOccupyingObject)
    {
        Merged.Add(otherOccupyingObject);
        Rank++;
        otherOccupyingObject.SceneObject.SetActive(false);
    }

    public void Highlight() => Journal.Add("highlight");
    public void Unhighlight() => Journal.Add("unhighlight");
}
