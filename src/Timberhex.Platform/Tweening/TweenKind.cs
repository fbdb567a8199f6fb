namespace Timberhex.Platform.Tweening;

/// <summary>The kinds of tween the manager keeps a pool of, one pool each.</summary>
internal enum TweenKind
{
    Float,
    Vector3,
    Quaternion,
    Punch,
    Shake,
    DelayedCall,
    Sequence,
}
