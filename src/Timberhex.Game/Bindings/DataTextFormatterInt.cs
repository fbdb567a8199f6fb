using System.Globalization;
using Timberhex.Platform.Values;

namespace Timberhex.Game.Bindings;

/// <summary>
/// Shows a shared int, or a zero-based index as a one-based number. It does not follow the value by itself:
/// the text is brought up to date when the component is enabled or <see cref="Refresh"/> is called.
/// </summary>
internal sealed class DataTextFormatterInt : DataTextFormatter<int>
{
    // Authored configuration.
    internal SharedInt? data;
    /// <summary>Adds 1 to the shared value, so index 0 shows as 1.</summary>
    internal bool convertIndexToInt;

    protected override void OnFirstActive() => SetValueFromData();

    protected override void OnEnabled() => Refresh();

    protected override void ValueUpdated(int val) => SetText(val.ToString(CultureInfo.InvariantCulture));

    public override void Refresh()
    {
        if (data is not null) StoreValue(FromData(data));
        base.Refresh();
    }

    public void SetValueFromData()
    {
        if (data is not null) Value = FromData(data);
    }

    // The last index a save can hold shows as itself rather than wrapping round to a negative number.
    private int FromData(SharedInt shared) => convertIndexToInt && shared.Value < int.MaxValue ? shared.Value + 1 : shared.Value;
}
