/*
 * A tween leaves Alive once per use, through Finish; Begin restores it.
 */
namespace Timberhex.Platform.Tweening;

internal enum TweenState
{
    Alive,
    Completed,
    Killed,
}
