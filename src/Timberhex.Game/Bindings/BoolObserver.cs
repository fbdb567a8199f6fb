using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.Values;

namespace Timberhex.Game.Bindings;

/// <summary>Runs one of two authored action lists whenever a shared bool is written, and once when enabled.</summary>
internal sealed class BoolObserver : Component
{
    // Authored configuration.
    internal ActionList? onBoolTrue;
    internal ActionList? onBoolFalse;
    internal SharedBool? value;

    // Runtime state.
    private readonly Action<bool> _onValueChanged;
    private SharedBool? _observed;

    public BoolObserver() => _onValueChanged = OnValueChanged;

    /// <summary>The shared bool; writing it notifies every observer, this one included, even with the same value.</summary>
    public bool Value
    {
        get => value?.Value ?? false;
        set => this.value?.SetAndNotify(value);
    }

    protected override void OnEnabled()
    {
        _observed = value;
        if (_observed is null) return;
        _observed.Changed += _onValueChanged;
        OnValueChanged(_observed.Value);
    }

    protected override void OnDisabled()
    {
        if (_observed is not null) _observed.Changed -= _onValueChanged;
        _observed = null;
    }

    public void OnValueChanged(bool val) => (val ? onBoolTrue : onBoolFalse)?.Invoke();
}
