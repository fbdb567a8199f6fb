/*
 * Draws a scene's particles and trails as camera-facing quads through rlgl's batch. Draw collects
 * the present components into reused lists, then runs DrawParticles with the soft spot texture
 * bound and DrawTrail with none. Both emit vertices between the Rlgl.Begin and Rlgl.End that Draw
 * issues, so neither works outside it. Depth writes and backface culling stay off for the whole
 * pass and are turned on afterwards.
 */
using System.Numerics;
using Raylib_cs;
using Timberhex.Platform.Rendering;
using Timberhex.Platform.SceneGraph;
using PlatformColor = Timberhex.Platform.Rendering.Color;

namespace Timberhex.Desktop.Rendering;

/// <summary>Particles as soft round sprites facing the camera, and trails as ribbons turned toward it; both blended, neither hiding what is behind.</summary>
internal sealed class EffectRenderer : IDisposable
{
    private readonly Texture2D _spot = SoftTextures.RoundSpot(32, 0.45f);
    private readonly List<ParticleSystem> _systems = new();
    private readonly List<TrailRenderer> _trails = new();
    private Vector3[] _points = new Vector3[64];

    public int ParticlesDrawn { get; private set; }
    public int TrailsDrawn { get; private set; }

    public void Draw(Scene scene, Camera camera)
    {
        ParticlesDrawn = 0;
        TrailsDrawn = 0;
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        var eye = camera.Transform.Position;

        // rlgl queues vertices, so those queued earlier are flushed first; otherwise they would be
        // drawn with depth writes and culling already off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();

        _systems.Clear();
        PresentComponents.CopyTo(scene.Registry<ParticleSystem>(), _systems);
        if (_systems.Count > 0)
        {
            Rlgl.SetTexture(_spot.Id);
            Rlgl.Begin(DrawMode.Quads);
            foreach (var system in _systems) DrawParticles(system, right, up);
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(0);
        }

        _trails.Clear();
        PresentComponents.CopyTo(scene.Registry<TrailRenderer>(), _trails);
        if (_trails.Count > 0)
        {
            Rlgl.Begin(DrawMode.Quads);
            foreach (var trail in _trails) DrawTrail(trail, eye);
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
        }

        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        // Emptied again so that the lists hold no components between frames.
        _systems.Clear();
        _trails.Clear();
    }

    private void DrawParticles(ParticleSystem system, Vector3 right, Vector3 up)
    {
        var colors = system.Colors;
        var sizes = system.Sizes;
        for (var i = 0; i < system.Count; i++)
        {
            var p = system.GetWorldPosition(i);
            var half = sizes[i] * 0.5f;
            var r = right * half;
            var u = up * half;
            Color(colors[i]);
            Rlgl.TexCoord2f(0, 1); Vertex(p - r - u);
            Rlgl.TexCoord2f(0, 0); Vertex(p - r + u);
            Rlgl.TexCoord2f(1, 0); Vertex(p + r + u);
            Rlgl.TexCoord2f(1, 1); Vertex(p + r - u);
            ParticlesDrawn++;
        }
    }

    private void DrawTrail(TrailRenderer trail, Vector3 eye)
    {
        var n = trail.PointCount;
        // A ribbon needs a segment: a trail with fewer than two points draws nothing and is not
        // counted.
        if (n < 2) return;
        // Grows to at least double: from 64 places, a trail of 70 points gets 128 and one of 200
        // gets 200.
        if (_points.Length < n) _points = new Vector3[Math.Max(n, _points.Length * 2)];
        n = trail.CopyPositions(_points);
        Vector3 previousLeft = default, previousRight = default;
        PlatformColor previousColor = default;
        for (var i = 0; i < n; i++)
        {
            // Point 0 takes the end width and colour, the last point the full ones: with five
            // points, an end width of 0 and a width of 0.4, point 1 has t 0.25 and width 0.1.
            var t = i / (float)(n - 1);
            var width = trail.EndWidth + (trail.Width - trail.EndWidth) * t;
            var color = PlatformColor.Lerp(trail.EndColor, trail.Color, t);
            var p = _points[i];
            var along = i < n - 1 ? _points[i + 1] - p : p - _points[i - 1];
            // Perpendicular to both the trail's direction and the line to the eye, which turns the
            // ribbon's flat side to the camera. Where points coincide or the trail runs straight
            // at the eye this is near zero, and the ribbon narrows to the point instead of
            // dividing by that length.
            var side = Vector3.Cross(along, eye - p);
            var len = side.Length();
            side = len > 1e-6f ? side / len * (width * 0.5f) : Vector3.Zero;
            var left = p - side;
            var rightPoint = p + side;
            if (i > 0)
            {
                Color(previousColor); Vertex(previousLeft);
                Color(color); Vertex(left);
                Color(color); Vertex(rightPoint);
                Color(previousColor); Vertex(previousRight);
            }
            previousLeft = left;
            previousRight = rightPoint;
            previousColor = color;
        }
        TrailsDrawn++;
    }

    private static void Color(PlatformColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        Rlgl.Color4ub(r, g, b, a);
    }

    private static void Vertex(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);

    public void Dispose() => Raylib.UnloadTexture(_spot);
}
