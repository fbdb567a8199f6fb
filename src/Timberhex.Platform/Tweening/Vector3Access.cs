/*
 * Lets Vector3Tween animate different transform vectors with the same code: it reads the start
 * value here, then writes each step back through the same property.
 */
using System.Numerics;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Platform.Tweening;

/// <summary>Reads and writes one vector value of a transform: its position, local position or scale.</summary>
internal readonly struct Vector3Access
{
    /// <summary>
    /// Null in a default instance, which a pooled tween holds, so Read and Write need a constructed
    /// one.
    /// </summary>
    private readonly Transform _transform;
    private readonly TransformProperty _property;

    public Vector3Access(Transform transform, TransformProperty property)
    {
        // Rejecting other properties here lets Read and Write treat their fallback case as
        // LocalScale.
        if (property is not (TransformProperty.Position or TransformProperty.LocalPosition or TransformProperty.LocalScale))
            throw new ArgumentOutOfRangeException(nameof(property), property, "a vector of the transform");
        _transform = transform;
        _property = property;
    }

    /// <summary>
    /// Nothing is cached, so a single-axis tween picks up changes made elsewhere to the other two
    /// components.
    /// </summary>
    public Vector3 Read() => _property switch
    {
        TransformProperty.Position => _transform.Position,
        TransformProperty.LocalPosition => _transform.LocalPosition,
        _ => _transform.LocalScale,
    };

    public void Write(Vector3 value)
    {
        switch (_property)
        {
            case TransformProperty.Position: _transform.Position = value; break;
            case TransformProperty.LocalPosition: _transform.LocalPosition = value; break;
            default: _transform.LocalScale = value; break;
        }
    }
}
