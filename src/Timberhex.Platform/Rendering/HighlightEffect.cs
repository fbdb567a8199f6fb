using Timberhex.Platform.SceneGraph;

namespace Timberhex.Platform.Rendering;

/// <summary>
/// Outline, inner glow and see-through look for the mesh renderers on its object and below. The program draws
/// it while <see cref="IsShown"/>: the component is enabled on an active object and <see cref="Highlighted"/> is on.
/// </summary>
public sealed class HighlightEffect : Component
{
    private HighlightProfile _settings = new();

    /// <summary>The switch that the game turns on and off; the look below stays as set.</summary>
    public bool Highlighted { get; set; }

    public bool IsShown => Highlighted && IsActiveAndEnabled;

    public bool Outline { get => _settings.Outline; set => _settings.Outline = value; }
    public Color OutlineColor { get => _settings.OutlineColor; set => _settings.OutlineColor = value; }
    public float OutlineWidth { get => _settings.OutlineWidth; set => _settings.OutlineWidth = value; }
    public bool InnerGlow { get => _settings.InnerGlow; set => _settings.InnerGlow = value; }
    public Color InnerGlowColor { get => _settings.InnerGlowColor; set => _settings.InnerGlowColor = value; }
    public bool SeeThrough { get => _settings.SeeThrough; set => _settings.SeeThrough = value; }
    public Color SeeThroughTintColor { get => _settings.SeeThroughTintColor; set => _settings.SeeThroughTintColor = value; }
    public Color SeeThroughBorderColor { get => _settings.SeeThroughBorderColor; set => _settings.SeeThroughBorderColor = value; }

    /// <summary>Copies the look from <paramref name="profile"/>; later changes to either side stay apart.</summary>
    public void LoadProfile(HighlightProfile profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        _settings = profile.Clone();
    }

    /// <summary>A copy of the current look.</summary>
    public HighlightProfile GetProfile() => _settings.Clone();

    /// <summary>The mesh renderers the effect applies to: those on its object and below (active ones only).</summary>
    public void GetRenderers(List<MeshRenderer> results) => SceneObject.GetComponentsInChildren(includeInactive: false, results);
}
