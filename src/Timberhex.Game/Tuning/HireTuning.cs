namespace Timberhex.Game.Tuning;

/// <summary>The hire upgrade as the designer tunes it: its button texts and its price curve.</summary>
public sealed record HireTuning(string Name, string Description, IReadOnlyList<HirePrice> Prices);
