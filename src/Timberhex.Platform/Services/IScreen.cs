namespace Timberhex.Platform.Services;

/// <summary>The size of the screen (window or virtual screen) in pixels.</summary>
public interface IScreen
{
    int Width { get; }
    int Height { get; }
}
