namespace Timberhex.Platform.Rendering;

/// <summary>
/// How a surface is drawn: a name, a colour (multiplied with the mesh's vertex colours) and a few switches.
/// Materials are shared by reference; a renderer's <see cref="MeshRenderer.Material"/> gives it its own copy.
/// </summary>
public sealed class Material
{
    /// <summary>The name of the main colour property, as scripts address it by name.</summary>
    public const string ColorProperty = "_Color";

    private Dictionary<string, Color>? _colors;

    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public Material(string name) : this(name, Color.White) { }

    /// <summary>A copy of <paramref name="source"/> under a new name.</summary>
    public Material(Material source, string name)
    {
        Name = name;
        Color = source.Color;
        Unlit = source.Unlit;
        Transparent = source.Transparent;
        if (source._colors is not null) _colors = new Dictionary<string, Color>(source._colors);
    }

    public string Name { get; set; }
    public Color Color { get; set; }
    /// <summary>Drawn in its own colour without lighting.</summary>
    public bool Unlit { get; set; }
    /// <summary>Blended by its alpha and drawn after the opaque surfaces.</summary>
    public bool Transparent { get; set; }

    /// <summary>The renderer this copy was made for, or null for a shared material.</summary>
    public MeshRenderer? InstanceOwner { get; internal set; }

    /// <summary>Sets a named colour; <see cref="ColorProperty"/> is <see cref="Color"/>.</summary>
    public void SetColor(string property, Color color)
    {
        if (property == ColorProperty) { Color = color; return; }
        (_colors ??= new Dictionary<string, Color>())[property] = color;
    }

    public override string ToString() => Name;
}
