using System.Numerics;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Platform.Tweening;

/// <summary>Reads and writes one rotation of a transform: its world or its local rotation.</summary>
internal readonly struct QuaternionAccess
{
    private readonly Transform _transform;
    private readonly bool _local;

    public QuaternionAccess(Transform transform, bool local)
    {
        _transform = transform;
        _local = local;
    }

    public Transform Transform => _transform;

    public Quaternion Read() => _local ? _transform.LocalRotation : _transform.Rotation;

    public void Write(Quaternion value)
    {
        if (_local) _transform.LocalRotation = value;
        else _transform.Rotation = value;
    }
}
