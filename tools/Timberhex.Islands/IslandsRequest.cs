namespace Timberhex.Islands;

/// <summary>
/// What the island tool was asked to do: <c>write</c> the islands drawn from <see cref="Seed"/>, or <c>list</c> the
/// catalogue (no seed), with the contact sheet and the strip when they are named. <see cref="Data"/> is null for the
/// repository's own data folder.
/// </summary>
internal sealed record IslandsRequest(string Command, int? Seed, string? Data, string? Sheet, string? Strip);
