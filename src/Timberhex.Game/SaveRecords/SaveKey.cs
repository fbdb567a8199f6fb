namespace Timberhex.Game.SaveRecords;

/// <summary>A top-level member of the save file: its key, the type of its value, its default and what it holds.</summary>
public class SaveKey(string name, string type, string fallback, string meaning)
{
    public string Name { get; } = name;
    public string Type { get; } = type;
    /// <summary>The value the game takes when the key is absent or its value cannot be used.</summary>
    public string Default { get; } = fallback;
    public string Meaning { get; } = meaning;
    /// <summary>The record the value holds (whole, or one per entry); null for a plain value.</summary>
    public virtual IRecordSchema? Record => null;
}
