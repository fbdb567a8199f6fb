namespace Timberhex.Platform.Tweening;

/// <summary>Chainable settings of a tween or sequence; each returns the tween it was called on.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.Ease = ease;
        return tween;
    }

    /// <summary>Seconds to wait before starting. Set it before putting the tween in a sequence, where it shifts the tween's start.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.RequireOwnTween();
        tween.Delay = seconds > 0f && float.IsFinite(seconds) ? seconds : 0f;
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> cycles (−1: for ever; 0 counts as 1). Set it before putting the tween in a sequence.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        tween.RequireOwnTween();
        if (type == LoopType.Yoyo && tween is Sequence)
            throw new NotSupportedException("Sequences loop by restarting only.");
        tween.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        tween.LoopType = type;
        return tween;
    }

    /// <summary>Runs on real time, unaffected by the time scale (or back on game time with false). Inside a sequence the sequence's clock counts.</summary>
    public static T SetRealTime<T>(this T tween, bool realTime = true) where T : Tween
    {
        tween.IsRealTime = realTime;
        return tween;
    }

    /// <summary>Files the tween under <paramref name="target"/> for <see cref="TweenManager.KillTweensOf"/>; a destroyed target ends it.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    /// <summary>Sets the action run when the tween completes (at its end, or when completed at once); killing without completing skips it.</summary>
    public static T OnComplete<T>(this T tween, Action? action) where T : Tween
    {
        tween.ClearCompletion();
        tween.CompleteCallback = action;
        return tween;
    }

    /// <summary>
    /// Sets <paramref name="action"/> to run with <paramref name="state"/> when the tween completes: for a completion
    /// made often, a kept action and its argument instead of a fresh closure each time. Replaces any completion action.
    /// </summary>
    public static TTween OnComplete<TTween, TState>(this TTween tween, Action<TState> action, TState state)
        where TTween : Tween where TState : class
    {
        ArgumentNullException.ThrowIfNull(action);
        tween.SetStateCallback(action, state);
        return tween;
    }

    /// <summary>Sets the action run after every step the tween applies.</summary>
    public static T OnUpdate<T>(this T tween, Action? action) where T : Tween
    {
        tween.UpdateCallback = action;
        return tween;
    }
}
