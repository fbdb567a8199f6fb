namespace Timberhex.Balance;

/// <summary>A recording asked for: seed <c>Seed</c>'s game from its start to the end of level <c>Level</c> (counted from 1, as the rows are), kept in <c>File</c>.</summary>
internal sealed record Recording(int Seed, int Level, string File);
