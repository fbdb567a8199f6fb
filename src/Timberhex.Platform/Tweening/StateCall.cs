namespace Timberhex.Platform.Tweening;

/// <summary>Calls an <see cref="Action{T}"/> kept as a plain delegate with its argument kept as an object: one per argument type, made once.</summary>
internal static class StateCall<T> where T : class
{
    public static readonly Action<Delegate, object?> Invoke = static (d, state) => ((Action<T>)d)((T)state!);
}
