namespace Timberhex.Drills;

/// <summary>One damaged save: how it was made, its files, and which top-level member it touched (null: the whole file).</summary>
internal sealed record SaveCase(string Name, byte[]? Bytes, string? Touched, SpecialFile Special = SpecialFile.None);
