using Timberhex.Platform.Rendering;

namespace Timberhex.Game.Flow;

/// <summary>
/// The look of a season or place: the colours of the shared materials it changes (every material any season
/// changes is listed, with its own colour where this season leaves it alone), the sky, and the tints of the light.
/// </summary>
public sealed class IslandSeason
{
    private readonly Material[] _materials;
    private readonly Color[] _colors;

    public IslandSeason(string name, Color sky, Color sun, Color ambient, Material[] materials, Color[] colors)
    {
        if (materials.Length != colors.Length) throw new ArgumentException("one colour for each material", nameof(colors));
        Name = name;
        Sky = sky;
        Sun = sun;
        Ambient = ambient;
        _materials = materials;
        _colors = colors;
    }

    public string Name { get; }
    public Color Sky { get; }
    public Color Sun { get; }
    public Color Ambient { get; }

    /// <summary>Recolours the materials and sets the sky and the light of <paramref name="camera"/>.</summary>
    public void Apply(Camera? camera)
    {
        for (var i = 0; i < _materials.Length; i++) _materials[i].Color = _colors[i];
        if (camera is null) return;
        camera.BackgroundColor = Sky;
        camera.SunTint = Sun;
        camera.AmbientTint = Ambient;
    }

    public override string ToString() => Name;
}
