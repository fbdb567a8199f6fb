namespace Timberhex.Platform.Tweening;

/// <summary>Which placement value of a transform a tween reads and writes; Custom goes through delegates.</summary>
internal enum TransformProperty
{
    Custom,
    Position,
    LocalPosition,
    LocalScale,
    Rotation,
    LocalRotation,
}
