namespace Timberhex.Platform.Tweening;

/// <summary>Which placement value of a transform a tween reads and writes.</summary>
internal enum TransformProperty
{
    Position,
    LocalPosition,
    LocalScale,
    Rotation,
    LocalRotation,
}
