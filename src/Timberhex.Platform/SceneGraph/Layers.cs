namespace Timberhex.Platform.SceneGraph;

/// <summary>Named layers (up to 32) of a scene, with bit masks built by name.</summary>
public sealed class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    private readonly string?[] _names = new string?[32];

    public Layers()
    {
        _names[Default] = "Default";
        _names[1] = "TransparentFX";
        _names[IgnoreRaycast] = "Ignore Raycast";
        _names[4] = "Water";
        _names[5] = "UI";
        _names[8] = "Tile";
        _names[9] = "Tree";
        _names[10] = "Shop";
        _names[11] = "Unit";
    }

    /// <summary>Index of a named layer, or −1 when no layer has that name.</summary>
    public int NameToLayer(string name)
    {
        for (var i = 0; i < _names.Length; i++)
            if (_names[i] == name) return i;
        return -1;
    }

    /// <summary>Mask with the bit of one named layer (0 when there is none): for queries made every step, with no array of names.</summary>
    public int GetMask(string name)
    {
        var l = NameToLayer(name);
        return l >= 0 ? 1 << l : 0;
    }

    /// <summary>Mask with the bits of every named layer that exists; unknown names add nothing.</summary>
    public int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var n in names)
        {
            var l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public const int Everything = ~0;
}
