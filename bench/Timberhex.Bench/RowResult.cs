namespace Timberhex.Bench;

/// <summary>What a row's own process measured: its figures and notes.</summary>
public sealed record RowResult(List<Figure> Figures, List<string> Notes);
