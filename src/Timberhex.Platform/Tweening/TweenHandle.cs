namespace Timberhex.Platform.Tweening;

/// <summary>
/// A kept reference to one tween, safe to hold after the tween ends: once the manager takes the dead tween's
/// object back (at the tween update after it ended) the handle no longer sees it, so it can neither kill nor
/// complete nor read the tween that reuses the object. The default handle refers to nothing. A tween converts
/// to its handle.
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    private readonly Tween? _tween;
    private readonly int _generation;

    internal TweenHandle(Tween tween, int generation)
    {
        _tween = tween;
        _generation = generation;
    }

    /// <summary>The tween is neither completed nor killed (and its object has not been reused since).</summary>
    public bool IsAlive => Current is { IsAlive: true };

    /// <summary>The tween ran or was completed to its end; false once the manager has taken its object back.</summary>
    public bool IsCompleted => Current is { IsCompleted: true };

    /// <summary>Kills the tween as <see cref="Tween.Kill"/> does; nothing when it is gone.</summary>
    public void Kill(bool complete = false) => Current?.Kill(complete);

    /// <summary>Completes the tween at once; nothing when it is gone.</summary>
    public void Complete() => Current?.Kill(complete: true);

    /// <summary>The tween, while its object still belongs to it.</summary>
    public bool TryGet(out Tween tween)
    {
        tween = Current!;
        return tween is not null;
    }

    private Tween? Current => _tween is not null && _tween.Generation == _generation ? _tween : null;

    public static implicit operator TweenHandle(Tween? tween) => tween is null ? default : tween.Handle;

    public bool Equals(TweenHandle other) => ReferenceEquals(_tween, other._tween) && _generation == other._generation;
    public override bool Equals(object? obj) => obj is TweenHandle other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(_tween, _generation);
    public static bool operator ==(TweenHandle a, TweenHandle b) => a.Equals(b);
    public static bool operator !=(TweenHandle a, TweenHandle b) => !a.Equals(b);
}
