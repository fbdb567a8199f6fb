using System.Globalization;
using Timberhex.Platform.SceneGraph;
using Timberhex.Platform.UI;

namespace Timberhex.Game.Bindings;

/// <summary>
/// Writes a value into a text widget through a format string ("Level {0}"). Derived formatters turn their
/// kind of value into text; the widgets and the format are authored.
/// </summary>
internal abstract class DataTextFormatter<T> : Component
{
    // Authored configuration.
    /// <summary>A widget that reads markup; receives the text when present.</summary>
    protected internal Text? textMeshComponent;
    /// <summary>A plain widget; receives the text when present (both may be set).</summary>
    protected internal Text? textComponent;
    /// <summary>Composite format with one placeholder for the value.</summary>
    public string format = "{0}";
    internal bool allCaps;

    // Runtime state.
    private T value = default!;

    public T Value
    {
        get => value;
        set
        {
            this.value = value;
            ValueUpdated(value);
        }
    }

    /// <summary>Turns <paramref name="val"/> into text and shows it through <see cref="SetText"/>.</summary>
    protected abstract void ValueUpdated(T val);

    /// <summary>Shows the current value again.</summary>
    public virtual void Refresh() => ValueUpdated(Value);

    /// <summary>Keeps a value without showing it, for a refresh that shows it right after.</summary>
    protected void StoreValue(T val) => value = val;

    protected void SetText(string text)
    {
        if (textMeshComponent is null && textComponent is null) return;
        // The usual bare placeholder needs no second string.
        var shown = format == "{0}" ? text : string.Format(CultureInfo.InvariantCulture, format, text);
        if (allCaps) shown = shown.ToUpperInvariant();
        if (textMeshComponent.IsPresent()) textMeshComponent!.Value = shown;
        if (textComponent.IsPresent()) textComponent!.Value = shown;
    }
}
