namespace Timberhex.Platform.Services;

/// <summary>A screen of a given size: the headless one, or a window's size set by the program each frame.</summary>
public sealed class FixedScreen : IScreen
{
    public FixedScreen(int width, int height) { Width = width; Height = height; }
    public int Width { get; set; }
    public int Height { get; set; }
}
