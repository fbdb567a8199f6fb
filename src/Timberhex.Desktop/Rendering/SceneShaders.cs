using System.Numerics;

namespace Timberhex.Desktop.Rendering;

/// <summary>
/// The world's three shader programs and where their settings live, looked up once. The renderer draws through
/// them, and the benchmark's floor makes its own set, so the two set the same lights the same way.
/// </summary>
internal sealed class SceneShaders : IDisposable
{
    private readonly int _light, _lightColor, _fillDirection, _fillColor, _sky, _ground, _view, _fog, _fogRange;

    public SceneShaders()
    {
        Lit = new ShaderProgram("lit", instanced: true);
        Unlit = Lit.Location("unlit");
        _light = Lit.Location("lightDirection");
        _lightColor = Lit.Location("lightColor");
        _fillDirection = Lit.Location("fillDirection");
        _fillColor = Lit.Location("fillColor");
        _sky = Lit.Location("skyAmbient");
        _ground = Lit.Location("groundAmbient");
        _view = Lit.Location("viewPosition");
        _fog = Lit.Location("fogColor");
        _fogRange = Lit.Location("fogRange");
        Effect = new ShaderProgram("effect", instanced: true);
        EffectColor = Effect.Location("effectColor");
        EffectView = Effect.Location("viewPosition");
        Silhouette = new ShaderProgram("silhouette", instanced: true);
        Mode = Silhouette.Location("mode");
        OutlineWidth = Silhouette.Location("outlineWidth");
        ScreenSize = Silhouette.Location("screenSize");
        SilhouetteColor = Silhouette.Location("effectColor");
    }

    /// <summary>The lit shading of meshes: sun, fill, sky and ground light, fog.</summary>
    public ShaderProgram Lit { get; }

    /// <summary>Flat colour, for glows and the world's see-through tint.</summary>
    public ShaderProgram Effect { get; }

    /// <summary>Outlines, rims and the see-through hull.</summary>
    public ShaderProgram Silhouette { get; }

    public int Unlit { get; }
    public int EffectColor { get; }
    public int EffectView { get; }
    public int Mode { get; }
    public int OutlineWidth { get; }
    public int ScreenSize { get; }
    public int SilhouetteColor { get; }

    /// <summary>The frame's light: the sun as the island's season tints it, the shade's tint on fill, sky and ground.</summary>
    public void SetLighting(Vector3 eye, Vector3 sky, Vector3 sun, Vector3 ambient)
    {
        Lit.Set(_light, Lighting.LightDirection);
        Lit.Set(_lightColor, sun);
        Lit.Set(_fillDirection, Lighting.FillDirection);
        Lit.Set(_fillColor, Lighting.FillColor * ambient);
        Lit.Set(_sky, Lighting.SkyAmbient * ambient);
        Lit.Set(_ground, Lighting.GroundAmbient * ambient);
        Lit.Set(_view, eye);
        Lit.Set(_fog, sky);
        Lit.Set(_fogRange, Lighting.FogRange);
    }

    public void Dispose()
    {
        Silhouette.Dispose();
        Effect.Dispose();
        Lit.Dispose();
    }
}
