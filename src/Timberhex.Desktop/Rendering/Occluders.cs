using System.Numerics;
using Timberhex.Platform.Geometry;

namespace Timberhex.Desktop.Rendering;

/// <summary>
/// The opaque things a frame draws besides the see-through figures, as boxes on the screen with their depth, so
/// that a figure nothing can stand in front of gets no tint drawn over it, and the tint of the others covers
/// only their part of the screen: under a software renderer every pixel of that pass costs frame time even
/// where the stencil leaves it out. The test is conservative: a figure is skipped only when no box can cover it.
/// </summary>
internal sealed class Occluders
{
    private const float GroundSlack = 0.05f;

    private ScreenBox[] _boxes = new ScreenBox[256];
    private int _count;
    private Matrix4x4 _viewProjection;
    private Vector3 _eye;
    private float _waterTop;

    public int Count => _count;

    /// <param name="waterTop">The highest the sea's surface reaches: anything lower may be under water.</param>
    public void Begin(in Matrix4x4 viewProjection, Vector3 eye, float waterTop)
    {
        _count = 0;
        _viewProjection = viewProjection;
        _eye = eye;
        _waterTop = waterTop;
    }

    public void Add(in Bounds worldBounds)
    {
        if (_count == _boxes.Length) Array.Resize(ref _boxes, _boxes.Length * 2);
        _boxes[_count++] = Project(worldBounds);
    }

    /// <summary>False only when nothing added (nor the sea) can be in front of any part of the box.</summary>
    public bool MayHide(in Bounds figure)
    {
        if (figure.Min.Y < _waterTop) return true;
        var f = Project(figure);
        for (var i = 0; i < _count; i++)
            if (Hides(_boxes[i], figure, f)) return true;
        return false;
    }

    /// <summary>The box's rectangle on the screen in normalised coordinates (x, y from −1 to 1), as min x, min y, max x, max y.</summary>
    public Vector4 ScreenRectangle(in Bounds box)
    {
        var b = Project(box);
        return new Vector4(MathF.Max(b.MinX, -1f), MathF.Max(b.MinY, -1f), MathF.Min(b.MaxX, 1f), MathF.Min(b.MaxY, 1f));
    }

    private bool Hides(in ScreenBox o, in Bounds figure, in ScreenBox f)
    {
        // Seen from above, a box whose top is below the figure's lowest point cannot come between the eye
        // and any point of the figure: every sight line stays above that top. (Boots pressed a few
        // centimetres into their tile hide nothing a pixel wide there.)
        if (_eye.Y > o.Top && o.Top <= figure.Min.Y + GroundSlack) return false;
        if (o.MaxX < f.MinX || o.MinX > f.MaxX || o.MaxY < f.MinY || o.MinY > f.MaxY) return false;
        return o.Near < f.Far;
    }

    /// <summary>The box's corners on the screen (normalised device coordinates) and its depth range there.</summary>
    private ScreenBox Project(in Bounds b)
    {
        float minX = float.MaxValue, minY = float.MaxValue, near = float.MaxValue;
        float maxX = float.MinValue, maxY = float.MinValue, far = float.MinValue;
        for (var k = 0; k < 8; k++)
        {
            var corner = new Vector3((k & 1) == 0 ? b.Min.X : b.Max.X, (k & 2) == 0 ? b.Min.Y : b.Max.Y, (k & 4) == 0 ? b.Min.Z : b.Max.Z);
            var clip = Vector4.Transform(new Vector4(corner, 1f), _viewProjection);
            // A corner at or behind the eye: the box may reach anywhere on the screen and at any depth.
            if (clip.W <= 1e-5f) return new ScreenBox(float.MinValue, float.MinValue, float.MaxValue, float.MaxValue, float.MinValue, float.MaxValue, b.Max.Y);
            var inv = 1f / clip.W;
            var x = clip.X * inv;
            var y = clip.Y * inv;
            var z = clip.Z * inv;
            minX = MathF.Min(minX, x);
            maxX = MathF.Max(maxX, x);
            minY = MathF.Min(minY, y);
            maxY = MathF.Max(maxY, y);
            near = MathF.Min(near, z);
            far = MathF.Max(far, z);
        }
        return new ScreenBox(minX, minY, maxX, maxY, near, far, b.Max.Y);
    }

    private readonly record struct ScreenBox(float MinX, float MinY, float MaxX, float MaxY, float Near, float Far, float Top);
}
