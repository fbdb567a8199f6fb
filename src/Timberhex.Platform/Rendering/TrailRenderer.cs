using System.Numerics;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Platform.Rendering;

/// <summary>
/// A ribbon behind a moving object: late in every frame, while <see cref="Emitting"/>, it records its transform's
/// world position (when it moved at least <see cref="MinVertexDistance"/>) into a ring buffer; points older than
/// <see cref="Time"/> seconds of game time drop off, emitting or not. Index 0 is the oldest point.
/// The program draws a strip through the points, from <see cref="EndWidth"/>/<see cref="EndColor"/> at the
/// oldest end to <see cref="Width"/>/<see cref="Color"/> at the newest.
/// </summary>
public sealed class TrailRenderer : Component
{
    private Vector3[] _positions;
    private float[] _times;
    private int _start;
    private int _count;

    public TrailRenderer() : this(64) { }

    public TrailRenderer(int capacity)
    {
        if (capacity < 2) throw new ArgumentOutOfRangeException(nameof(capacity), "A trail needs room for two points.");
        _positions = new Vector3[capacity];
        _times = new float[capacity];
    }

    public bool Emitting { get; set; } = true;
    /// <summary>Seconds a point stays.</summary>
    public float Time { get; set; } = 0.3f;
    public float Width { get; set; } = 0.1f;
    public float EndWidth { get; set; }
    public Color Color { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    public float MinVertexDistance { get; set; } = 0.05f;

    public int PointCount => _count;

    public Vector3 GetPosition(int index) => _positions[Slot(index)];

    /// <summary>Copies the points, oldest first, into <paramref name="destination"/>; returns how many were written.</summary>
    public int CopyPositions(Span<Vector3> destination)
    {
        var n = Math.Min(destination.Length, _count);
        for (var i = 0; i < n; i++) destination[i] = _positions[(_start + i) % _positions.Length];
        return n;
    }

    public void Clear()
    {
        _start = 0;
        _count = 0;
    }

    protected internal override void OnDisabled() => Clear();

    protected internal override void OnLateUpdate()
    {
        var now = Scene.Time.Time;
        while (_count > 0 && now - _times[_start] > Time)
        {
            _start = (_start + 1) % _positions.Length;
            _count--;
        }
        if (!Emitting) return;
        var p = Transform.Position;
        if (_count > 0 && Vector3.DistanceSquared(p, _positions[Slot(_count - 1)]) < MinVertexDistance * MinVertexDistance) return;
        if (_count == _positions.Length)
        {
            _start = (_start + 1) % _positions.Length;
            _count--;
        }
        var slot = (_start + _count) % _positions.Length;
        _positions[slot] = p;
        _times[slot] = now;
        _count++;
    }

    private int Slot(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        return (_start + index) % _positions.Length;
    }
}
