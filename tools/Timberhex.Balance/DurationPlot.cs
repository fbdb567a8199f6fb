/*
 * Draws one PNG of how many simulated minutes each level took. Write takes the per-level figures,
 * sets the scales from the highest level and the longest time, and paints from back to front:
 * green band, grid, limit line, the data, then axes and labels. X and Y turn a level and a number
 * of minutes into pixels, so the guides, the data and the tick labels share one scale. PlotPage
 * supplies the canvas, the fonts and the final save.
 */
using SkiaSharp;

namespace Timberhex.Balance;

/// <summary>
/// The plot of level duration against level: the range across seeds as a band, the median as a line, the
/// aimed-for band (1.5 to 6 minutes) and the 10-minute limit as guides. Written as a PNG.
/// </summary>
internal static class DurationPlot
{
    private const int Width = 1400;
    private const int Height = 720;
    private const float Left = 90, Right = 30, Top = 84, Bottom = 70;

    public static void Write(string file, IReadOnlyList<LevelStats> levels, int seeds, string title)
    {
        using var page = new PlotPage(Width, Height);
        var canvas = page.Canvas;
        var (font, titleFont, text) = (page.Font, page.TitleFont, page.Text);

        // The last entry is taken as the highest level, so the list must be in ascending order, as
        // LevelStats.Of returns it. At least 2 keeps X from dividing by zero when only level 1 was
        // finished.
        var maxLevel = Math.Max(2, levels.Count == 0 ? 2 : levels[^1].Level);
        var maxMinutes = 10.0;
        foreach (var l in levels) maxMinutes = Math.Max(maxMinutes, l.Max / 60.0);
        // Leaves at least half a minute free above the longest time: 10 gives 11, 12.3 gives 13
        // and 12.6 gives 14.
        maxMinutes = Math.Ceiling(maxMinutes + 0.5);
        var plotW = Width - Left - Right;
        var plotH = Height - Top - Bottom;
        float X(double level) => Left + (float)((level - 1) / (maxLevel - 1)) * plotW;
        // Pixels grow downwards, so the value is subtracted: 0 minutes lands at 650, the bottom
        // axis, and maxMinutes at 84.
        float Y(double minutes) => Top + plotH - (float)(minutes / maxMinutes) * plotH;

        // The aimed-for band and the limit.
        using (var band = new SKPaint { Color = new SKColor(60, 180, 90, 40) })
            canvas.DrawRect(new SKRect(Left, Y(6), Left + plotW, Y(1.5)), band);
        using (var grid = new SKPaint { Color = new SKColor(225, 225, 225), StrokeWidth = 1, IsAntialias = true })
        {
            for (var m = 0; m <= maxMinutes; m++) canvas.DrawLine(Left, Y(m), Left + plotW, Y(m), grid);
            for (var l = 10; l <= maxLevel; l += 10) canvas.DrawLine(X(l), Top, X(l), Top + plotH, grid);
        }
        using (var limit = new SKPaint { Color = new SKColor(220, 60, 50), StrokeWidth = 2, IsAntialias = true, PathEffect = SKPathEffect.CreateDash([10, 6], 0) })
            canvas.DrawLine(Left, Y(10), Left + plotW, Y(10), limit);

        if (levels.Count > 0)
        {
            page.DrawRange([.. levels.Select(l => ((double)l.Level, l.Min / 60, l.Median / 60, l.Max / 60))], X, Y, 70);
            using var dot = new SKPaint { Color = new SKColor(30, 80, 170), IsAntialias = true };
            // A lone level gives a line of no length, so its dot is what shows the median.
            foreach (var l in levels) canvas.DrawCircle(X(l.Level), Y(l.Median / 60), 2.5f, dot);
        }

        using (var axis = new SKPaint { Color = new SKColor(60, 60, 60), StrokeWidth = 1.5f, IsAntialias = true })
        {
            canvas.DrawLine(Left, Top + plotH, Left + plotW, Top + plotH, axis);
            canvas.DrawLine(Left, Top, Left, Top + plotH, axis);
        }
        for (var m = 0; m <= maxMinutes; m++)
            canvas.DrawText($"{m}", Left - 12, Y(m) + 5, SKTextAlign.Right, font, text);
        canvas.DrawText("1", X(1), Top + plotH + 22, SKTextAlign.Center, font, text);
        for (var l = 10; l <= maxLevel; l += 10)
            canvas.DrawText($"{l}", X(l), Top + plotH + 22, SKTextAlign.Center, font, text);
        canvas.DrawText("level", Left + plotW / 2, Height - 18, SKTextAlign.Center, font, text);
        // The rotation is confined between Save and Restore, or the title and legend would be
        // turned as well.
        canvas.Save();
        canvas.RotateDegrees(-90, 28, Top + plotH / 2);
        canvas.DrawText("simulated minutes", 28, Top + plotH / 2 + 5, SKTextAlign.Center, font, text);
        canvas.Restore();
        canvas.DrawText(title, Left, 32, SKTextAlign.Left, titleFont, text);
        var legend = $"line: median of {seeds} seeds · blue band: range across seeds · green band: aimed 1.5–6 min · red dashes: 10 min limit";
        canvas.DrawText(legend, Left, 60, SKTextAlign.Left, font, text);

        page.Save(file);
    }
}
