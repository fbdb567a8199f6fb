using System.Globalization;
using Timberhex.Platform.Saving;
using Timberhex.Platform.Services;

namespace Timberhex.Game.SaveRecords;

/// <summary>A key holding one whole number of <see cref="Minimum"/> or more; anything else reads as <see cref="DefaultValue"/>, with a log line.</summary>
public sealed class IntSaveKey(string name, int fallback, int minimum, string meaning)
    : SaveKey(name, "int" + SaveReading.Range(minimum, int.MaxValue), fallback.ToString(CultureInfo.InvariantCulture), meaning)
{
    public int DefaultValue { get; } = fallback;
    public int Minimum { get; } = minimum;

    /// <summary>The same rules under another key: each lasting upgrade keeps its level under a key of its own.</summary>
    public IntSaveKey Named(string key) => new(key, DefaultValue, Minimum, Meaning);

    /// <summary>The saved value; the default when it is absent, not a whole number or below the minimum.</summary>
    public int Load(SaveStore store, DebugLog? log)
    {
        var value = store.LoadInt(Name, DefaultValue);
        if (value >= Minimum) return value;
        log?.Warning($"Saved \"{Name}\" is {value}; using {DefaultValue}.");
        return DefaultValue;
    }

    public void Save(SaveStore store, int value) => store.SaveInt(Name, value);
}
