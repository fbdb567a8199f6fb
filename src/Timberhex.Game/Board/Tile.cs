using System.Numerics;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Game.Board;

/// <summary>A land cell of the board: one occupant, the objects connected to it, a highlight and a material.</summary>
public sealed class Tile : Component, IHexTile
{
    // Authored configuration.
    internal HighlightEffect? _highlightEffect;

    // Runtime state.
    public IOccupying? _occupyingObject;
    private readonly List<IOccupying> _connections = new();
    private Material? _material;

    SceneObject IHexTile.SceneObject => SceneObject;
    public IOccupying? OccupyingObject => _occupyingObject;
    public bool CanOccupy => true;
    public bool IsOccupied => _occupyingObject is not null;
    public IReadOnlyList<IOccupying> Connections => _connections;

    public Material? Material
    {
        get => _material;
        set
        {
            _material = value;
            var renderer = SceneObject.GetComponentInChildren<MeshRenderer>(includeInactive: true);
            if (renderer is not null && value is not null) renderer.SharedMaterial = value;
        }
    }

    protected override void OnFirstActive()
    {
        // An unset material is taken from the renderer, as the renderer's own copy names it.
        if (_material is not null) return;
        var renderer = SceneObject.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        if (renderer is not null) _material = renderer.Material;
    }

    public bool Occupy(IOccupying occupyingObject, bool setAsChild)
    {
        if (_occupyingObject is not null)
        {
            if (ReferenceEquals(_occupyingObject, occupyingObject)) return false;
            if (!_occupyingObject.CanMerge(occupyingObject)) return false;
            _occupyingObject.Merge(occupyingObject);
            return true;
        }
        _occupyingObject = occupyingObject;
        if (setAsChild) occupyingObject.SceneObject.Transform.SetParent(Transform, worldPositionStays: true);
        return true;
    }

    public void Unoccupy() => _occupyingObject = null;

    public bool AddConnection(IOccupying occupyingObject)
    {
        foreach (var c in _connections)
            if (ReferenceEquals(c, occupyingObject)) return false;
        _connections.Add(occupyingObject);
        return true;
    }

    public bool RemoveConnection(IOccupying occupyingObject)
    {
        for (var i = 0; i < _connections.Count; i++)
        {
            if (!ReferenceEquals(_connections[i], occupyingObject)) continue;
            _connections.RemoveAt(i);
            return true;
        }
        return false;
    }

    public void Highlight()
    {
        if (_highlightEffect is not null && !_highlightEffect.Highlighted) _highlightEffect.Highlighted = true;
        for (var i = 0; i < _connections.Count; i++) _connections[i].Highlight();
        _occupyingObject?.Highlight();
    }

    public void Unhighlight()
    {
        if (_highlightEffect is not null && _highlightEffect.Highlighted) _highlightEffect.Highlighted = false;
        for (var i = 0; i < _connections.Count; i++) _connections[i].Unhighlight();
        _occupyingObject?.Unhighlight();
    }

    /// <summary>
    /// The active tile whose middle is nearest <paramref name="position"/> on the ground plane and within its
    /// hexagon (inner radius of a unit prism, scaled), found among the scene's tiles, or null.
    /// <paramref name="scratch"/> is the caller's reused list.
    /// </summary>
    public static Tile? Nearest(Scene scene, Vector3 position, List<Tile> scratch)
    {
        scratch.Clear();
        scene.FindAll(false, scratch);
        Tile? best = null;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < scratch.Count; i++)
        {
            var tile = scratch[i];
            var p = tile.Transform.Position;
            var d = new Vector2(p.X - position.X, p.Z - position.Z).Length();
            if (d > InnerRadius * tile.Transform.LossyScale.X || d >= bestDistance) continue;
            // Standing on it: at its top face, within a little above or below.
            if (MathF.Abs(position.Y - p.Y) > 0.1f) continue;
            best = tile;
            bestDistance = d;
        }
        scratch.Clear();
        return best;
    }

    private const float InnerRadius = 0.8660254f; // √3 / 2

    /// <summary>The tile an occupant stands on: its parent's tile, if the parent is one.</summary>
    public static Tile? GetTile(IOccupying occupyingObject)
    {
        var parent = occupyingObject.SceneObject.Transform.Parent;
        return parent?.SceneObject.GetComponent<Tile>();
    }
}
