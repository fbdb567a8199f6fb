using System.Numerics;

namespace Timberhex.Desktop.Rendering;

/// <summary>
/// An interface rectangle as drawn on the screen: its bottom-left corner and its own x (right) and y (up)
/// axes in pixels, so shapes and text laid out inside it follow its turn and scale. Converts to raylib's
/// top-left-origin pixels.
/// </summary>
internal readonly struct Frame
{
    private readonly Vector2 _origin;
    private readonly Vector2 _x;
    private readonly Vector2 _y;
    private readonly float _screenHeight;

    /// <param name="corners">Bottom-left, top-left, top-right, bottom-right, in pixels from the bottom-left of the screen.</param>
    public Frame(ReadOnlySpan<Vector2> corners, float screenHeight)
    {
        _origin = corners[0];
        var right = corners[3] - corners[0];
        var up = corners[1] - corners[0];
        Width = right.Length();
        Height = up.Length();
        _x = Width > 1e-6f ? right / Width : Vector2.UnitX;
        _y = Height > 1e-6f ? up / Height : Vector2.UnitY;
        _screenHeight = screenHeight;
    }

    public float Width { get; }
    public float Height { get; }

    /// <summary>Turn of the rectangle, counter-clockwise on the screen.</summary>
    public float AngleDegrees => MathF.Atan2(_x.Y, _x.X) * (180f / MathF.PI);

    /// <summary>A point given in the rectangle's own pixels (y up from its bottom edge) in raylib's screen pixels.</summary>
    public Vector2 ToRaylib(float x, float y)
    {
        var p = _origin + _x * x + _y * y;
        return new Vector2(p.X, _screenHeight - p.Y);
    }
}
