/*
 * Draws one page of four stacked panels from the level rows of several simulated runs. Write first
 * takes the axis limits from the finished rows, then describes each panel as data (value, limit,
 * scale, ticks, aim), and one loop draws them all the same way. Within a panel the order is grid,
 * aim, data, axes, labels, so later strokes lie over earlier ones. PlotPage supplies the canvas
 * and fonts, draws the median and band, and saves the file.
 */
using SkiaSharp;

namespace Timberhex.Balance;

/// <summary>
/// The arc beside the durations: four panels against level, each the median across seeds with the range as a
/// band: the top class on the board, the money at the level's end (on a log scale), the share of the level's
/// play during which HIRE could be pressed, and the lasting-upgrade levels bought. Written as a PNG.
/// </summary>
internal static class ArcPlot
{
    private const int Width = 1400;
    private const int PanelHeight = 230;
    private const float Left = 90, Right = 30, Top = 70, Gap = 46;

    /// <summary>
    /// Max, Ticks and Aim are in the units Value returns, so a share is given as 0 to 100; a null
    /// Aim draws no dashed line.
    /// </summary>
    private sealed record Panel(string Name, Func<LevelRow, double> Value, double Max, bool Log, Func<double, string> Label, double[] Ticks, double? Aim);

    public static void Write(string file, IReadOnlyList<LevelRow> rows, int seeds, string title)
    {
        // Unfinished rows count nowhere, neither in the limits nor in the medians. The fallbacks
        // below keep Max from throwing on an empty list and the limits above zero, since they are
        // divided by later.
        var finished = rows.Where(r => r.Finished).ToList();
        var maxMoney = Math.Max(10, finished.Count == 0 ? 10 : finished.Max(r => (double)r.MoneyAtEnd));
        var maxUpgrades = Math.Max(1, finished.Count == 0 ? 1 : finished.Max(r => (double)r.UpgradesOwned));
        var moneyTicks = new List<double>();
        // The 1% allowance keeps a power of ten just above the maximum: 995 still gets a tick at
        // 1000, which Y clamps to the top edge.
        for (var t = 10.0; t <= maxMoney * 1.01; t *= 10) moneyTicks.Add(t);
        Panel[] panels =
        [
            new("top class on the board (1 to 7)", r => r.TopClass + 1, 7, false, v => $"{v:0}", [1, 2, 3, 4, 5, 6, 7], null),
            new("money at the level's end", r => Math.Max(1, r.MoneyAtEnd), maxMoney, true, v => v >= 1000 ? $"{v / 1000:0}k" : $"{v:0}", [.. moneyTicks], null),
            new("share of play HIRE could be pressed", r => r.HireOpenShare * 100, 100, false, v => $"{v:0}%", [0, 25, 50, 75, 100], 100 / 3.0),
            new("lasting-upgrade levels bought", r => r.UpgradesOwned, maxUpgrades, false, v => $"{v:0}", [0, Math.Round(maxUpgrades / 2), maxUpgrades], null),
        ];
        var height = (int)(Top + panels.Length * (PanelHeight + Gap));
        using var page = new PlotPage(Width, height);
        var canvas = page.Canvas;
        var (font, titleFont, text) = (page.Font, page.TitleFont, page.Text);
        canvas.DrawText(title, Left, 32, SKTextAlign.Left, titleFont, text);
        canvas.DrawText($"line: median of {seeds} seeds · band: range across seeds · green dashes: aimed at least", Left, 56, SKTextAlign.Left, font, text);

        var maxLevel = Math.Max(2, finished.Count == 0 ? 2 : finished.Max(r => r.Level));
        var plotW = Width - Left - Right;
        // Level 1 falls on the left edge and maxLevel on the right, 90 and 1370; maxLevel is at
        // least 2, so the divisor is never zero.
        float X(double level) => Left + (float)((level - 1) / (maxLevel - 1)) * plotW;
        var byLevel = finished.GroupBy(r => r.Level).OrderBy(g => g.Key).ToList();
        for (var p = 0; p < panels.Length; p++)
        {
            var panel = panels[p];
            // The 24 pixels hold the panel's name: the first plot runs from 94 to 300.
            var top = Top + p * (PanelHeight + Gap) + 24;
            var plotH = PanelHeight - 24f;
            // Gives the height as a fraction of the panel. On the log scale with a maximum of
            // 10000, 100 gives 2 / 4 = 0.5, and anything below 1 counts as 1, giving 0. Y then
            // flips it, because canvas y grows downwards.
            double Scale(double v) => panel.Log ? Math.Log10(Math.Max(1, v)) / Math.Log10(Math.Max(10, panel.Max)) : v / panel.Max;
            float Y(double v) => top + plotH - (float)Math.Clamp(Scale(v), 0, 1) * plotH;
            canvas.DrawText(panel.Name, Left, top - 8, SKTextAlign.Left, font, text);
            using (var grid = new SKPaint { Color = new SKColor(225, 225, 225), StrokeWidth = 1 })
            {
                foreach (var t in panel.Ticks) canvas.DrawLine(Left, Y(t), Left + plotW, Y(t), grid);
                for (var l = 10; l <= maxLevel; l += 10) canvas.DrawLine(X(l), top, X(l), top + plotH, grid);
            }
            if (panel.Aim is { } aim)
                using (var dash = new SKPaint { Color = new SKColor(60, 160, 80), StrokeWidth = 2, IsAntialias = true, PathEffect = SKPathEffect.CreateDash([10, 6], 0) })
                    canvas.DrawLine(Left, Y(aim), Left + plotW, Y(aim), dash);
            if (byLevel.Count > 0)
            {
                var stats = byLevel.Select(g =>
                {
                    var v = g.Select(panel.Value).Order().ToArray();
                    // An even count averages the middle two: 1, 2, 4, 9 gives 3. Groups are never
                    // empty, so v[0] and v[^1] exist.
                    var median = v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
                    return (Level: (double)g.Key, Min: v[0], Median: median, Max: v[^1]);
                }).ToList();
                page.DrawRange(stats, X, Y, 60);
            }
            using (var axis = new SKPaint { Color = new SKColor(60, 60, 60), StrokeWidth = 1.5f, IsAntialias = true })
            {
                canvas.DrawLine(Left, top + plotH, Left + plotW, top + plotH, axis);
                canvas.DrawLine(Left, top, Left, top + plotH, axis);
            }
            foreach (var t in panel.Ticks) canvas.DrawText(panel.Label(t), Left - 10, Y(t) + 5, SKTextAlign.Right, font, text);
            for (var l = 10; l <= maxLevel; l += 10) canvas.DrawText($"{l}", X(l), top + plotH + 18, SKTextAlign.Center, font, text);
        }

        page.Save(file);
    }
}
