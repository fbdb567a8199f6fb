namespace Timberhex.Platform.Animation;

/// <summary>
/// What an animator plays: a controller's states, transitions and parameters, with each state's clip
/// possibly replaced (an override controller).
/// </summary>
public interface IAnimatorController
{
    /// <summary>The controller whose states, transitions and parameters apply.</summary>
    AnimatorController Definition { get; }

    /// <summary>The clip to play for a state whose authored clip is <paramref name="clip"/>.</summary>
    AnimationClip ResolveClip(AnimationClip clip);
}
