namespace Timberhex.Platform.Animation;

/// <summary>
/// A controller played with some of its clips replaced, by the authored clip's name (the slot):
/// <c>overrides["AxeSwing"] = swing</c>. Each animator that varies its clips gets its own override
/// on top of the shared controller. A state picks up a changed override the next time it is entered.
/// </summary>
public sealed class AnimatorOverrideController : IAnimatorController
{
    private readonly IAnimatorController _base;
    private readonly Dictionary<string, AnimationClip> _overrides = new(StringComparer.Ordinal);

    public AnimatorOverrideController(IAnimatorController baseController)
    {
        ArgumentNullException.ThrowIfNull(baseController);
        _base = baseController;
    }

    public AnimatorController Definition => _base.Definition;

    /// <summary>The clip that replaces the slot, or null when the slot plays what is beneath. Setting null clears it.</summary>
    public AnimationClip? this[string slot]
    {
        get => _overrides.TryGetValue(slot, out var clip) ? clip : null;
        set
        {
            ArgumentException.ThrowIfNullOrEmpty(slot);
            if (!Definition.HasClipSlot(slot)) throw new ArgumentException($"Controller '{Definition.Name}' plays no clip named '{slot}'.", nameof(slot));
            if (value is null) _overrides.Remove(slot);
            else _overrides[slot] = value;
        }
    }

    public AnimationClip ResolveClip(AnimationClip clip) =>
        _overrides.TryGetValue(clip.Name, out var replacement) ? replacement : _base.ResolveClip(clip);
}
