using System.Text.Json.Serialization;

namespace Timberhex.Bench;

/// <summary>
/// One row of the table: the samples of a figure, the samples of its floor (what the same work costs with
/// nothing of ours in the way, measured in the same run), and the goal it is held to.
/// </summary>
public sealed record Figure(string Name, string Unit, IReadOnlyList<double> Samples, IReadOnlyList<double>? Floor, string Goal)
{
    /// <summary>A speed: more is better, and its floor is the fastest the bare loop goes.</summary>
    public bool HigherIsBetter { get; init; }

    /// <summary>
    /// The floor is a lower bound of the figure's cost (a ratio under 1 then means the floor does more, or other,
    /// work than the figure: it is wrong, and the table says so); false for a figure held against a reference
    /// that is not a bound (a share of another frame, the run a replay repeats).
    /// </summary>
    public bool FloorIsBound { get; init; } = true;

    /// <summary>How many times the floor's cost this figure costs (for a speed: the floor's speed over this one).</summary>
    [JsonIgnore] public double Ratio => HigherIsBetter ? FloorMedian / Median : Median / FloorMedian;

    [JsonIgnore] public double Min => Samples.Count == 0 ? double.NaN : Samples.Min();
    [JsonIgnore] public double Max => Samples.Count == 0 ? double.NaN : Samples.Max();
    [JsonIgnore] public double Median => MedianOf(Samples);
    [JsonIgnore] public double FloorMedian => Floor is null ? double.NaN : MedianOf(Floor);

    public static double MedianOf(IReadOnlyList<double> values)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.OrderBy(v => v).ToArray();
        var mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }
}
