using System.Text.Json;

namespace Timberhex.Game.SaveRecords;

/// <summary>
/// One member of a saved record as the format page and the drills see it: its name in the file, its type, the
/// value it takes when it is absent or cannot be used, and what it means.
/// </summary>
public abstract class SaveField
{
    protected SaveField(string name, string type, string fallback, string meaning)
    {
        Name = name;
        EncodedName = JsonEncodedText.Encode(name);
        Type = type;
        Default = fallback;
        Meaning = meaning;
    }

    public string Name { get; }
    /// <summary>The name as the writer puts it down, encoded once.</summary>
    public JsonEncodedText EncodedName { get; }
    public string Type { get; }
    /// <summary>The value taken when the member is absent or unusable, or what happens to its entry then.</summary>
    public string Default { get; }
    public string Meaning { get; }
    /// <summary>The record of each entry, for a list of records; null for a plain value.</summary>
    public virtual IRecordSchema? Entries => null;
}
