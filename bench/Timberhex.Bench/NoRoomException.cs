namespace Timberhex.Bench;

/// <summary>An island too small for the crew a row asks for: the row is left out and says so, rather than measuring a smaller crew.</summary>
public sealed class NoRoomException(string message) : Exception(message);
