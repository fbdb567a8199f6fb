using System.Numerics;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Platform.Tweening;

/// <summary>Reads and writes one rotation: a transform's world or local rotation, or a pair of delegates.</summary>
internal readonly struct QuaternionAccess
{
    private readonly Transform? _transform;
    private readonly bool _local;
    private readonly Func<Quaternion>? _getter;
    private readonly Action<Quaternion>? _setter;

    public QuaternionAccess(Transform transform, bool local)
    {
        _transform = transform;
        _local = local;
        _getter = null;
        _setter = null;
    }

    public QuaternionAccess(Func<Quaternion> getter, Action<Quaternion> setter)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        _transform = null;
        _local = false;
        _getter = getter;
        _setter = setter;
    }

    public Transform? Transform => _transform;

    public Quaternion Read() =>
        _transform is null ? _getter!() : _local ? _transform.LocalRotation : _transform.Rotation;

    public void Write(Quaternion value)
    {
        if (_transform is null) _setter!(value);
        else if (_local) _transform.LocalRotation = value;
        else _transform.Rotation = value;
    }
}
