using System.Globalization;
using System.Text;

namespace Timberhex.Bench;

/// <summary>
/// Prints the figures as a Markdown table: min, median and max of each, its floor's median and the ratio to it.
/// A ratio under 1 against a floor that is meant as a lower bound is flagged: that floor does not bound the figure.
/// </summary>
public static class Table
{
    public const string WrongFloor = "floor wrong (not a lower bound)";

    public static string Format(IEnumerable<Figure> figures)
    {
        var sb = new StringBuilder();
        sb.AppendLine("| figure | unit | min | median | max | floor | × floor | goal |");
        sb.AppendLine("|---|---|---:|---:|---:|---:|---:|---|");
        foreach (var f in figures)
        {
            var floor = f.FloorMedian;
            var ratio = double.IsNaN(floor) || floor == 0 || f.Median == 0 ? "—" : Number(f.Ratio) + "×";
            if (f.FloorIsBound && !double.IsNaN(f.Ratio) && f.Ratio < 1 && floor != 0 && f.Median != 0) ratio += " " + WrongFloor;
            sb.Append("| ").Append(f.Name)
              .Append(" | ").Append(f.Unit)
              .Append(" | ").Append(Number(f.Min))
              .Append(" | ").Append(Number(f.Median))
              .Append(" | ").Append(Number(f.Max))
              .Append(" | ").Append(double.IsNaN(floor) ? "—" : Number(floor))
              .Append(" | ").Append(ratio)
              .Append(" | ").Append(f.Goal).AppendLine(" |");
        }
        return sb.ToString();
    }

    public static string Number(double v)
    {
        if (double.IsNaN(v)) return "—";
        var a = Math.Abs(v);
        var format = a == 0 ? "0" : a >= 100 ? "0" : a >= 10 ? "0.0" : a >= 1 ? "0.00" : "0.000";
        return v.ToString(format, CultureInfo.InvariantCulture);
    }
}
