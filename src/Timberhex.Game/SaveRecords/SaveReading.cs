using System.Text.Json;
using Timberhex.Platform.Services;

namespace Timberhex.Game.SaveRecords;

/// <summary>One read of saved values: where its log lines go, and whether anything had to be skipped or defaulted.</summary>
public sealed class SaveReading(DebugLog log)
{
    public DebugLog Log { get; } = log;

    /// <summary>True once something read could not be used as it stood.</summary>
    public bool Damaged { get; private set; }

    public void Warn(string line)
    {
        Damaged = true;
        Log.Warning(line);
    }

    /// <summary>What a JSON value is, for a log line ("a string", "null").</summary>
    public static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>" of 0 or more", " from 0 to 9": the range of a whole number, for a log line or the format page.</summary>
    internal static string Range(int min, int max) => (min, max) switch
    {
        (int.MinValue, int.MaxValue) => "",
        (_, int.MaxValue) => $" of {min} or more",
        _ => $" from {min} to {max}",
    };

    /// <summary>The format page's words for a field its entry cannot do without.</summary>
    internal const string Needed = "needed: without it the entry is dropped";
}
