using System.Diagnostics;
using Raylib_cs;

namespace Timberhex.Desktop.Windowing;

/// <summary>
/// A small window that tells a player who started the game a second time (from a menu, with no terminal to see the
/// error line) that it is running already, until they close it, press a key or click, or some seconds pass.
/// </summary>
internal static class InUseNotice
{
    private const int Width = 560;
    private const int Height = 170;

    /// <summary>Shows the notice; does nothing when there is no display to show it on.</summary>
    /// <param name="seconds">How long it stays at most (a run's --seconds, or a quarter of a minute).</param>
    /// <param name="screenshot">Where its last frame goes as a PNG (the run's --screenshot), if anywhere.</param>
    public static void Show(double seconds, string? screenshot)
    {
        if (DisplayProbe.WhyNoDisplay(out var hold) is not null) return;
        using (hold)
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.VSyncHint);
            Raylib.InitWindow(Width, Height, GameWindow.Title);
        }
        if (!Raylib.IsWindowReady()) return;
        var font = LoadFont();
        try
        {
            Raylib.SetTargetFPS(30);
            run(seconds, font);
            if (screenshot is not null)
            {
                Draw(font);
                GameWindow.SaveScreenshot(screenshot);
            }
        }
        finally
        {
            if (font is { } f) Raylib.UnloadFont(f);
            Raylib.CloseWindow();
        }

        static void run(double seconds, Font? font)
        {
            var clock = Stopwatch.StartNew();
            do
            {
                Draw(font);
                if (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left)) break;
            }
            while (!Raylib.WindowShouldClose() && clock.Elapsed.TotalSeconds < seconds);
        }
    }

    // The game's own font when it is whole; raylib's built-in one otherwise.
    private static Font? LoadFont()
    {
        try
        {
            var bytes = Platform.Saving.RegularFile.ReadAllBytes(Rendering.UiRenderer.FontPath, Rendering.PreparedFont.MaxFontBytes);
            if (Rendering.FontFileCheck.Problem(bytes) is not null) return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        var font = Raylib.LoadFontEx(Rendering.UiRenderer.FontPath, 56, null!, 0);
        if (!Raylib.IsFontValid(font)) return null;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    private static void Draw(Font? font)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(38, 70, 83, 255));
        var soft = new Color(220, 230, 235, 255);
        Text(font, "Timberhex is running already", 26, 28, Color.White);
        Text(font, "One game at a time plays on a save folder:", 76, 20, soft);
        Text(font, "switch to the game that is open.", 102, 20, soft);
        Text(font, "Click or press a key to close", 138, 16, new Color(170, 190, 200, 255));
        Raylib.EndDrawing();
    }

    private static void Text(Font? font, string text, int y, int size, Color color)
    {
        if (font is { } f) Raylib.DrawTextEx(f, text, new System.Numerics.Vector2(24, y), size, 0, color);
        else Raylib.DrawText(text, 24, y, size, color);
    }
}
