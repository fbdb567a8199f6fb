namespace Timberhex.Islands;

/// <summary>A tree kind as the plan needs it: its name, the level it first grows on and the logs one pays.</summary>
internal sealed record TreeKindInfo(string Name, int FirstLevel, int Logs);
