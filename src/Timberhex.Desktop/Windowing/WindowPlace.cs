namespace Timberhex.Desktop.Windowing;

/// <summary>A window's top-left corner on the desktop, in pixels.</summary>
public readonly record struct WindowPlace(int X, int Y)
{
    public override string ToString() => $"({X}, {Y})";
}
