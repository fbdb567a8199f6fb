using System.Numerics;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Platform.Tweening;

/// <summary>Reads and writes one vector value: a transform's position, local position or scale, or a pair of delegates.</summary>
internal readonly struct Vector3Access
{
    private readonly Transform? _transform;
    private readonly TransformProperty _property;
    private readonly Func<Vector3>? _getter;
    private readonly Action<Vector3>? _setter;

    public Vector3Access(Transform transform, TransformProperty property)
    {
        _transform = transform;
        _property = property;
        _getter = null;
        _setter = null;
    }

    public Vector3Access(Func<Vector3> getter, Action<Vector3> setter)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        _transform = null;
        _property = TransformProperty.Custom;
        _getter = getter;
        _setter = setter;
    }

    public Vector3 Read() => _property switch
    {
        TransformProperty.Position => _transform!.Position,
        TransformProperty.LocalPosition => _transform!.LocalPosition,
        TransformProperty.LocalScale => _transform!.LocalScale,
        _ => _getter!(),
    };

    public void Write(Vector3 value)
    {
        switch (_property)
        {
            case TransformProperty.Position: _transform!.Position = value; break;
            case TransformProperty.LocalPosition: _transform!.LocalPosition = value; break;
            case TransformProperty.LocalScale: _transform!.LocalScale = value; break;
            default: _setter!(value); break;
        }
    }
}
