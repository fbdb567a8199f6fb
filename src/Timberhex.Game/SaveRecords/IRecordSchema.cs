namespace Timberhex.Game.SaveRecords;

/// <summary>A saved record's layout without its type: for the format page, the drills and the tests that list every field.</summary>
public interface IRecordSchema
{
    /// <summary>The record's type, as the format page names it.</summary>
    string TypeName { get; }
    /// <summary>What one such record is called in log lines ("tile", "level").</summary>
    string EntryName { get; }
    /// <summary>Its members, in the order they are written.</summary>
    IReadOnlyList<SaveField> Fields { get; }
}
