using Timberhex.Platform.Rendering;
using PlatformMesh = Timberhex.Platform.Rendering.Mesh;

namespace Timberhex.Desktop.Rendering;

/// <summary>
/// What the renderer's last frame drew beyond its opaque batches, kept for the benchmark's floor to draw again:
/// each pass of the see-through tint, the rims, the glows and the outlines (its shading, colour and width, and its
/// instances by mesh), each transparent draw and each shadow spot, in the order drawn. Filled only when the benchmark asks.
/// </summary>
internal sealed class FrameLog
{
    private readonly List<Pass> _passes = new();
    private readonly List<Transparent> _transparent = new();
    private readonly List<Shadow> _shadows = new();
    private int _passCount;

    public int PassCount => _passCount;
    public Pass PassAt(int i) => _passes[i];
    public IReadOnlyList<Transparent> TransparentDraws => _transparent;
    public IReadOnlyList<Shadow> Shadows => _shadows;

    public void Begin()
    {
        for (var i = 0; i < _passCount; i++) _passes[i].Clear();
        _passCount = 0;
        _transparent.Clear();
        _shadows.Clear();
    }

    /// <summary>A pass drawn with the silhouette (mode 0: hull, 1: tint) or glow (mode 2) shading; <paramref name="seeThrough"/>: before the figures.</summary>
    public void AddPass(int mode, Color color, float width, bool seeThrough, List<InstanceBatch> batches)
    {
        if (_passCount == _passes.Count) _passes.Add(new Pass());
        var pass = _passes[_passCount++];
        pass.Set(mode, color, width, seeThrough);
        foreach (var b in batches) pass.Add(b);
    }

    public void AddShadow(System.Numerics.Vector3 centre, float radius, byte alpha) => _shadows.Add(new Shadow(centre, radius, alpha));

    public void AddTransparent(PlatformMesh mesh, System.Numerics.Matrix4x4 instance, bool unlit) => _transparent.Add(new Transparent(mesh, instance, unlit));

    internal sealed class Pass
    {
        private readonly Dictionary<PlatformMesh, InstanceBatch> _byMesh = new();
        private readonly List<InstanceBatch> _used = new();

        public int Mode { get; private set; }
        public Color Color { get; private set; }
        public float Width { get; private set; }
        public bool SeeThrough { get; private set; }
        public IReadOnlyList<InstanceBatch> Batches => _used;

        public void Set(int mode, Color color, float width, bool seeThrough) => (Mode, Color, Width, SeeThrough) = (mode, color, width, seeThrough);

        public void Add(InstanceBatch batch)
        {
            if (!_byMesh.TryGetValue(batch.Mesh, out var kept))
            {
                kept = new InstanceBatch(batch.Mesh, unlit: true);
                _byMesh.Add(batch.Mesh, kept);
            }
            if (kept.Count == 0) _used.Add(kept);
            for (var i = 0; i < batch.Count; i++) kept.Add(batch.Items[i]);
        }

        public void Clear()
        {
            foreach (var b in _used) b.Clear();
            _used.Clear();
        }
    }

    internal readonly record struct Shadow(System.Numerics.Vector3 Centre, float Radius, byte Alpha);

    internal readonly record struct Transparent(PlatformMesh Mesh, System.Numerics.Matrix4x4 Instance, bool Unlit);
}
