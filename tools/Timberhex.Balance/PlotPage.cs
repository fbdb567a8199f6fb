using SkiaSharp;

namespace Timberhex.Balance;

/// <summary>
/// What the balancing tool's plots share: a white page with the game's font, the range-and-median drawing of a
/// figure against level, and the page written out as a PNG.
/// </summary>
internal sealed class PlotPage : IDisposable
{
    private readonly SKSurface _surface;
    private readonly SKTypeface _typeface;

    public PlotPage(int width, int height)
    {
        _surface = SKSurface.Create(new SKImageInfo(width, height));
        Canvas.Clear(SKColors.White);
        _typeface = SKTypeface.FromFile(Path.Combine(AppContext.BaseDirectory, "DejaVuSans-Bold.ttf")) ?? SKTypeface.Default;
        Font = new SKFont(_typeface, 15);
        TitleFont = new SKFont(_typeface, 20);
    }

    public SKCanvas Canvas => _surface.Canvas;
    public SKFont Font { get; }
    public SKFont TitleFont { get; }
    public SKPaint Text { get; } = new() { Color = new SKColor(40, 40, 40), IsAntialias = true };

    /// <summary>The range across seeds as a filled band and the median as a line through it, level by level.</summary>
    public void DrawRange(IReadOnlyList<(double Level, double Min, double Median, double Max)> points, Func<double, float> x, Func<double, float> y, byte bandAlpha)
    {
        if (points.Count == 0) return;
        using var range = new SKPath();
        range.MoveTo(x(points[0].Level), y(points[0].Max));
        foreach (var p in points) range.LineTo(x(p.Level), y(p.Max));
        for (var i = points.Count - 1; i >= 0; i--) range.LineTo(x(points[i].Level), y(points[i].Min));
        range.Close();
        using (var fill = new SKPaint { Color = new SKColor(70, 130, 220, bandAlpha), IsAntialias = true })
            Canvas.DrawPath(range, fill);
        using var median = new SKPath();
        median.MoveTo(x(points[0].Level), y(points[0].Median));
        foreach (var p in points) median.LineTo(x(p.Level), y(p.Median));
        using var pen = new SKPaint { Color = new SKColor(30, 80, 170), StrokeWidth = 2.5f, Style = SKPaintStyle.Stroke, IsAntialias = true };
        Canvas.DrawPath(median, pen);
    }

    public void Save(string file)
    {
        using var image = _surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        var folder = Path.GetDirectoryName(Path.GetFullPath(file));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        using var stream = File.Create(file);
        data.SaveTo(stream);
    }

    public void Dispose()
    {
        Text.Dispose();
        TitleFont.Dispose();
        Font.Dispose();
        _typeface.Dispose();
        _surface.Dispose();
    }
}
