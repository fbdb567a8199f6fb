using System.Numerics;
using Timberhex.Game.Board;
using Timberhex.Game.Contracts;
using Timberhex.Game.Events;
using Timberhex.Platform.Events;
using Timberhex.Platform.Pooling;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Tweening;

namespace Timberhex.Game.Trees;

/// <summary>
/// One tree on the board, a stack of parts. Every strike lowers its health; each part whose threshold the
/// health reaches pops off and credits its logs to the striker, the rest shake. At zero the tree is cut down,
/// frees its tile and deactivates a little later. A whole tree near the middle of the play area sways.
/// </summary>
public sealed class DestructableTree : Component, IDestructable, IOccupying
{
    private const float ImpactEffectTime = 1.75f;
    private const float PopStrength = 10f;
    private const float ShakeTime = 0.35f;
    private const float DropTime = 0.65f;
    private const float DropDelay = 0.1f;

    // Authored configuration.
    internal string _treeName = "";
    internal int _health = 100;
    internal ObjectPool? _impactEffectPool;
    internal bool _shiftTreePartsDownOnDetach;
    internal float _despawnTime = 3f;
    internal List<TreePart> _treeParts = new();

    // Runtime state.
    internal bool _isCompletelyDestroyed;
    private readonly List<Tile> _tiles = new();
    private bool _bent;
    internal float _swayAmount;
    internal float _swayOffset;
    private readonly Action _despawn;
    private readonly Action<SceneObject> _impactOver;

    public DestructableTree()
    {
        _despawn = Despawn;
        _impactOver = ImpactOver;
    }

    SceneObject IOccupying.SceneObject => SceneObject;
    public IReadOnlyList<TreePart> TreeParts => _treeParts;
    public bool IsCompletelyDestroyed => _isCompletelyDestroyed;
    public string TreeName => _treeName;
    public int Health { get => _health; set => _health = value; }
    public float SwayAmount => _swayAmount;
    /// <summary>Where the strikes' impact effects come from (shared by the trees).</summary>
    internal ObjectPool? ImpactEffectPool => _impactEffectPool;

    /// <summary>True while at least one part is on screen.</summary>
    public bool IsVisible
    {
        get
        {
            for (var i = 0; i < _treeParts.Count; i++)
                if (_treeParts[i].IsVisible) return true;
            return false;
        }
    }

    // ----- life cycle -----

    protected override void OnEnabled()
    {
        InitParts();
        ResetTreeParts();
        PlaceOnTileBelow();
    }

    // A restored tree got its saved health after it was made: this is where it loses the parts that health no longer holds.
    protected override void OnFirstActive()
    {
        InitParts();
        ResetTreeParts();
    }

    protected override void OnFixedStep() => SwayTree();

    private void InitParts()
    {
        for (var i = 0; i < _treeParts.Count; i++) _treeParts[i].Init();
    }

    // ----- strikes -----

    public void ApplyDamage(int damageValue, SceneObject damageSource)
    {
        var health = _health - damageValue;
        var target = damageSource.Transform;
        for (var i = 0; i < _treeParts.Count; i++)
        {
            var part = _treeParts[i];
            var body = part.rigidbody;
            if (body is null) continue;
            if (!part.IsDetached && health <= part.healthThreshold)
            {
                DetachTreePart(part, target);
                ShowImpact((target.Position + body.Transform.Position) * 0.5f);
            }
            else
            {
                // A part knocked off earlier finishes shrinking at once.
                var t = body.Transform;
                Scene.Tweens.CompleteTweensOf(t);
                if (_shiftTreePartsDownOnDetach) t.ShakeRotation(ShakeTime, 1f, 10, 90f, fadeOut: true);
                else t.ShakePosition(ShakeTime, 0.15f, 10, 90f, snapping: false, fadeOut: true);
            }
        }
        ShiftDown();
        _health = health;
        if (health <= 0 && !_isCompletelyDestroyed) DestroySelf();
    }

    private void ShowImpact(Vector3 position)
    {
        var pool = _impactEffectPool;
        if (!pool.IsPresent()) return;
        var effect = pool!.Get();
        effect.Transform.SetPositionAndRotation(position, Quaternion.Identity);
        Tween.DelayedCall(Scene, ImpactEffectTime, _impactOver, effect);
    }

    private void ImpactOver(SceneObject effect)
    {
        var pool = _impactEffectPool;
        if (pool.IsPresent() && pool!.IsActive(effect)) pool.Release(effect);
    }

    /// <summary>Knocks a part off: with a striker it pops away, shrinks and pays out; without one (a reset) it vanishes at once.</summary>
    internal void DetachTreePart(TreePart treePart, Transform? target)
    {
        var body = treePart.rigidbody;
        if (body is null) return;
        body.IsKinematic = false;
        if (target is null)
        {
            body.Transform.LocalScale = Vector3.Zero;
            body.UseGravity = false;
            return;
        }

        body.UseGravity = true;
        body.WakeUp();
        var push = Scene.Random.InsideUnitSphere() * PopStrength;
        body.AddImpulse(push);
        body.AddTorqueImpulse(push);
        body.Transform.ScaleTo(0f, _despawnTime).OnComplete(treePart.Settle);

        var lumberjack = target.SceneObject.GetComponentInParent<ILogCarrier>();
        lumberjack?.CollectLogs(treePart.logCount, false);
        Scene.Events.Send(GameEvents.TreePartDetatched);
    }

    /// <summary>Drops the attached parts so that the bottom of the lowest one lands on the ground (world height 0).</summary>
    internal void ShiftDown()
    {
        if (!_shiftTreePartsDownOnDetach) return;
        var lowest = GetLowestY();
        for (var i = 0; i < _treeParts.Count; i++)
        {
            var part = _treeParts[i];
            if (part.rigidbody is not { } body || part.IsDetached) continue;
            var t = body.Transform;
            t.MoveYTo(t.Position.Y - lowest, DropTime).SetEase(Ease.OutBack).SetDelay(DropDelay);
        }
    }

    /// <summary>The world height of the bottom of the lowest attached part; the largest float when none is attached.</summary>
    public float GetLowestY()
    {
        var lowest = float.MaxValue;
        for (var i = 0; i < _treeParts.Count; i++)
        {
            var part = _treeParts[i];
            if (part.rigidbody is not { } body || part.IsDetached) continue;
            var bottom = part.meshRenderer?.Mesh?.Bounds.Min.Y ?? 0f;
            lowest = MathF.Min(lowest, bottom + body.Transform.Position.Y);
        }
        return lowest;
    }

    // ----- cutting down and resetting -----

    private void DestroySelf()
    {
        _health = 0;
        _isCompletelyDestroyed = true;
        Scene.Events.Send(GameEvents.TreeDestroyed);
        RemoveFromTileBelow();
        Scene.Tweens.CallLater(_despawnTime, _despawn);
    }

    private void Despawn()
    {
        // The tree may have gone with its board meanwhile.
        if (!this.IsPresent()) return;
        ResetTreeParts();
        if (SceneObject.IsPresent()) SceneObject.SetActive(false);
    }

    /// <summary>Puts every part back, then knocks off at once those the current health no longer holds.</summary>
    public void ResetTreeParts()
    {
        _swayAmount = Scene.Random.Range(1.25f, 3.5f);
        _swayOffset = Scene.Random.Range(-1f, 1f);
        for (var i = 0; i < _treeParts.Count; i++) _treeParts[i].Reset();
        for (var i = 0; i < _treeParts.Count; i++)
        {
            var part = _treeParts[i];
            if (part.healthThreshold >= _health) DetachTreePart(part, null);
        }
        ShiftDown();

        if (_treeParts.Count == 0 || _isCompletelyDestroyed) return;
        for (var i = 0; i < _treeParts.Count; i++)
            if (!_treeParts[i].IsDetached) return;
        DestroySelf();
    }

    // ----- sway -----

    private void SwayTree()
    {
        var manager = IGameContext.Instance;
        var central = manager?.CentralPoint is { } point && point.IsPresent() ? point.Position : Vector3.Zero;
        var position = Transform.Position;
        var distance = Vector2.Distance(new Vector2(central.X, central.Z), new Vector2(position.X, position.Z));
        var camera = Scene.MainCamera();
        var radius = camera is null ? 0f : 0.45f * camera.Transform.Position.Y;
        if (!(radius > 0f) || distance > radius)
        {
            StandUpright();
            return;
        }
        for (var i = 0; i < _treeParts.Count; i++)
        {
            var part = _treeParts[i];
            if (part.rigidbody is null || part.IsDetached)
            {
                StandUpright();
                return;
            }
        }
        var angle = (1f - distance / radius) * MathF.Sin(2f * Scene.Time.Time + _swayOffset) * _swayAmount;
        var bend = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathUtil.Deg2Rad);
        if (!BendLooks(bend)) Transform.Rotation = bend;
    }

    /// <summary>
    /// Bends each part's mesh about the tree's foot as if the whole tree turned by <paramref name="bend"/>, while
    /// the parts (their bodies and colliders) stand still: a swaying forest moves nothing in the physics.
    /// False when a part carries its mesh itself; then the tree turns as a whole.
    /// </summary>
    private bool BendLooks(Quaternion bend)
    {
        for (var i = 0; i < _treeParts.Count; i++)
            if (_treeParts[i].Look is null) return false;
        if (Transform.Rotation != Quaternion.Identity) Transform.Rotation = Quaternion.Identity;
        _bent = true;
        for (var i = 0; i < _treeParts.Count; i++)
        {
            var part = _treeParts[i];
            var at = part.rigidbody!.Transform.LocalPosition;
            part.Look!.LocalPosition = Vector3.Transform(at, bend) - at;
            part.Look.LocalRotation = bend;
        }
        return true;
    }

    // Writing only when needed keeps a still forest from re-placing every part in every step.
    private void StandUpright()
    {
        if (Transform.Rotation != Quaternion.Identity) Transform.Rotation = Quaternion.Identity;
        if (!_bent) return;
        _bent = false;
        for (var i = 0; i < _treeParts.Count; i++) _treeParts[i].Straighten();
    }

    // ----- the tile below -----

    // The board's spawner knows its tiles by place; tiles of no board (a layout not yet listed) are looked
    // through by their middles. Neither asks the physics, which would sync the whole world for every tree.
    private Tile? GetTileBelow() =>
        IGameContext.Instance?.HexGridSpawner?.TileAt(Transform.Position) ?? Tile.Nearest(Scene, Transform.Position, _tiles);

    private void RemoveFromTileBelow()
    {
        var tile = GetTileBelow();
        if (tile is not null && ReferenceEquals(tile.OccupyingObject, this)) tile.Unoccupy();
    }

    /// <summary>Occupies the tile under the tree and stands the tree on it; a cut-down one only goes with the tile, holding nothing.</summary>
    public void PlaceOnTileBelow()
    {
        var tile = GetTileBelow();
        if (tile is null) return;
        if (_isCompletelyDestroyed)
        {
            if (ReferenceEquals(tile.OccupyingObject, this)) tile.Unoccupy();
            Transform.SetParent(tile.Transform, worldPositionStays: true);
        }
        else
        {
            tile.Occupy(this, setAsChild: true);
        }
        Transform.Position = tile.SceneObject.Transform.Position;
    }

    /// <summary>
    /// A saved tree that had been cut down comes back as it was left: down, its tile free for whoever stood
    /// there, out of sight, and a child of its tile so that it goes with the board. No "TreeDestroyed": it fell before.
    /// </summary>
    internal void RestoreCutDown()
    {
        _health = 0;
        _isCompletelyDestroyed = true;
        PlaceOnTileBelow();
        for (var i = 0; i < _treeParts.Count; i++)
            if (!_treeParts[i].IsDetached) DetachTreePart(_treeParts[i], null);
        SceneObject.SetActive(false);
    }

    // ----- occupant -----

    public bool CanMerge(IOccupying otherOccupyingObject) => false;
    public void Merge(IOccupying otherOccupyingObject) { }
    public void Highlight() { }
    public void Unhighlight() { }
}
