namespace Timberhex.Balance;

/// <summary>What the balancing tool was asked to play and write.</summary>
internal sealed record BalanceRequest(int Seeds, int FirstSeed, int Levels, int Jobs, double Cap, string? DataFolder, string Csv, string Plot, bool Person, Recording? Record);
