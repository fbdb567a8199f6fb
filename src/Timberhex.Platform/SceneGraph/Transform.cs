using System.Numerics;

namespace Timberhex.Platform.SceneGraph;

/// <summary>
/// Placement of a scene object: local position, rotation and scale relative to its parent.
/// World values are derived and cached; a change marks the transform and its descendants dirty.
/// Conventions: +Z is forward, +X right, +Y up; Euler angles are degrees applied Z, then X, then Y.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    /// <summary>Room for <paramref name="count"/> children, so a parent that fills up in play (a stack of carried things) does not grow then.</summary>
    public void EnsureChildCapacity(int count) => _children.EnsureCapacity(count);

    /// <summary>Increases whenever the world placement of this transform may have changed.</summary>
    public int Version { get; private set; }

    /// <summary>Colliders and bodies in the physics world on this object: when it moves, the world queues them for its next sync.</summary>
    internal int PhysicsUsers
    {
        get => _physicsUsers;
        set
        {
            var change = value - _physicsUsers;
            _physicsUsers = value;
            for (var t = this; t is not null; t = t.Parent) t._physicsBelow += change;
        }
    }

    private int _physicsUsers;
    // Physics users on this object and every object below it: a placement set again to the same value must still
    // reach them (the physics takes in every move it is told of, woken bodies and all), and only then.
    private int _physicsBelow;

    /// <summary>Interface rectangles and canvases on this object: its moves and re-parenting change the interface's layout.</summary>
    internal int LayoutUsers { get; set; }

    /// <summary>In the scene's list of interface moves that its canvas has still to take in.</summary>
    internal bool LayoutMovePending { get; set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            // The same value again (an animation's still bone, a badge on the same spot) changes no placement; the
            // physics is told all the same, as it always was.
            if (_physicsBelow == 0 && SameBits(value, _localPosition)) return;
            if (LayoutUsers > 0) SceneObject.Scene.LayoutMoved(this);
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            var normalized = Quaternion.Normalize(value);
            if (_physicsBelow == 0 && SameBits(normalized, _localRotation)) return;
            _localRotation = normalized;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (_physicsBelow == 0 && SameBits(value, _localScale)) return;
            _localScale = value;
            MarkDirty();
        }
    }

    // Bit for bit, so a zero of the other sign, or a not-a-number, is still a change.
    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => LocalRotation = MathUtil.FromEuler(value);
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get { Refresh(); return _world; }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(LocalToWorldMatrix, out var inverse);
            return inverse;
        }
    }

    public Vector3 Position
    {
        get { Refresh(); return _world.Translation; }
        set
        {
            if (Parent is null) LocalPosition = value;
            else LocalPosition = Parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            if (Parent is null) LocalRotation = value;
            else LocalRotation = Quaternion.Inverse(Parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.FromEuler(value);
    }

    /// <summary>World scale, ignoring any shear that rotated non-uniform parents introduce.</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Turns the transform so that its forward axis points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target) => Rotation = MathUtil.LookRotation(target - Position, Vector3.UnitY);

    /// <summary>
    /// Re-parents this transform. With <paramref name="worldPositionStays"/> the world placement is kept;
    /// otherwise the local values are kept and the world placement follows the new parent.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{SceneObject.Name}' to its own descendant.");

        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;

        AddPhysicsAbove(-_physicsBelow);
        if (Parent is null) SceneObject.Scene.RemoveRoot(SceneObject);
        else Parent._children.Remove(this);
        Parent = parent;
        if (parent is null) SceneObject.Scene.AddRoot(SceneObject);
        else parent._children.Add(this);
        AddPhysicsAbove(_physicsBelow);

        if (worldPositionStays)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(
                parentScale.X == 0 ? scale.X : scale.X / parentScale.X,
                parentScale.Y == 0 ? scale.Y : scale.Y / parentScale.Y,
                parentScale.Z == 0 ? scale.Z : scale.Z / parentScale.Z);
            _localRotation = parent is null ? rotation : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
            MarkDirty();
            _localPosition = parent is null ? position : parent.InverseTransformPoint(position);
        }
        MarkDirty();
        if (LayoutUsers > 0) SceneObject.Scene.LayoutChanged();
        SceneObject.OnParentChanged();
    }

    public Transform? Find(string name)
    {
        foreach (var child in _children)
            if (child.SceneObject.Name == name) return child;
        return null;
    }

    /// <summary>Depth-first search of the whole subtree (this transform excluded) for a name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var child in _children)
        {
            if (child.SceneObject.Name == name) return child;
            var found = child.FindDeep(name);
            if (found is not null) return found;
        }
        return null;
    }

    internal void DetachChild(Transform child)
    {
        if (!_children.Remove(child)) return;
        for (var t = this; t is not null; t = t.Parent) t._physicsBelow -= child._physicsBelow;
    }

    private void AddPhysicsAbove(int count)
    {
        if (count == 0) return;
        for (var t = Parent; t is not null; t = t.Parent) t._physicsBelow += count;
    }

    /// <summary>Links a newly made object under its first parent, before it has any activation state.</summary>
    internal void AttachInitial(Transform parent)
    {
        Parent = parent;
        parent._children.Add(this);
        AddPhysicsAbove(_physicsBelow);
        MarkDirty();
    }

    private void MarkDirty()
    {
        Version++;
        _dirty = true;
        if (LayoutUsers > 0) SceneObject.Scene.InterfaceChanged();
        if (PhysicsUsers > 0) SceneObject.Scene.PhysicsPart?.Moved(this);
        for (var i = 0; i < _children.Count; i++) _children[i].MarkDirtyFromParent();
    }

    private void MarkDirtyFromParent()
    {
        Version++;
        _dirty = true;
        if (LayoutUsers > 0) SceneObject.Scene.InterfaceChanged();
        if (PhysicsUsers > 0) SceneObject.Scene.PhysicsPart?.Moved(this);
        for (var i = 0; i < _children.Count; i++) _children[i].MarkDirtyFromParent();
    }

    private void Refresh()
    {
        if (WorkCounts.Enabled) SceneObject.Scene.Work.Reads++;
        if (!_dirty) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (Parent is null)
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _world = local * Parent.LocalToWorldMatrix;
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
        }
        _dirty = false;
    }
}
