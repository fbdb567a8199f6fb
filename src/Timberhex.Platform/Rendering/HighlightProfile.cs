namespace Timberhex.Platform.Rendering;

/// <summary>The look of a highlight, as plain data that effects copy in and out.</summary>
public sealed class HighlightProfile
{
    public bool Outline { get; set; } = true;
    public Color OutlineColor { get; set; } = Color.White;
    /// <summary>Outline width in pixels.</summary>
    public float OutlineWidth { get; set; } = 2f;
    public bool InnerGlow { get; set; }
    public Color InnerGlowColor { get; set; } = Color.White.WithAlpha(0.5f);
    /// <summary>Whether the highlighted object shows through whatever stands in front of it.</summary>
    public bool SeeThrough { get; set; }
    public Color SeeThroughTintColor { get; set; } = Color.White.WithAlpha(0.5f);
    public Color SeeThroughBorderColor { get; set; } = Color.White;

    public HighlightProfile Clone() => (HighlightProfile)MemberwiseClone();
}
