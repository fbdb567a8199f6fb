/*
 * Holds one material instance per named surface, created with the palette and never replaced, so
 * code that takes a material from the same palette shares that instance and a recolour shows
 * wherever it is used. Besides direct access through the properties, All finds the materials by
 * reflection and Named searches that sequence by material name.
 */
using Timberhex.Platform.Rendering;

namespace Timberhex.Game.Authoring;

/// <summary>
/// The game's shared materials: low-poly and bright. The trees' greens lean blue, away from the yellow-green
/// grass, so a forest stands out from the ground it grows on.
/// </summary>
public sealed class Palette
{
    /// <summary>
    /// The string is the key that Named compares, and here it repeats the property's name. Renaming
    /// only the property leaves lookups working under the old string; changing the string breaks
    /// callers that ask for the old one.
    /// </summary>
    public Material Grass { get; } = new("Grass", Color.FromHex("#8ACF4E"));
    public Material Sand { get; } = new("Sand", Color.FromHex("#F2D98D"));
    public Material ShopFloor { get; } = new("ShopFloor", Color.FromHex("#C9A66B"));
    public Material Water { get; } = new("Water", Color.FromHex("#3FA7D6"));
    public Material Bark { get; } = new("Bark", Color.FromHex("#8B5A2B"));
    public Material DarkBark { get; } = new("DarkBark", Color.FromHex("#6B4423"));
    public Material Pine { get; } = new("Pine", Color.FromHex("#23956A"));
    public Material Leaves { get; } = new("Leaves", Color.FromHex("#3FA653"));
    public Material OldLeaves { get; } = new("OldLeaves", Color.FromHex("#2C6E4C"));
    public Material BirchBark { get; } = new("BirchBark", Color.FromHex("#EEE9DF"));
    public Material BirchLeaves { get; } = new("BirchLeaves", Color.FromHex("#9CCB4E"));
    public Material MapleLeaves { get; } = new("MapleLeaves", Color.FromHex("#D8542B"));
    public Material Fir { get; } = new("Fir", Color.FromHex("#1D5C4D"));
    public Material PalmBark { get; } = new("PalmBark", Color.FromHex("#A88454"));
    public Material PalmLeaves { get; } = new("PalmLeaves", Color.FromHex("#4DB047"));
    public Material Redwood { get; } = new("Redwood", Color.FromHex("#923D24"));
    public Material RedwoodLeaves { get; } = new("RedwoodLeaves", Color.FromHex("#2D6B3C"));
    public Material BaobabBark { get; } = new("BaobabBark", Color.FromHex("#9E8B73"));
    public Material BaobabLeaves { get; } = new("BaobabLeaves", Color.FromHex("#6F9C3B"));
    public Material Wood { get; } = new("Wood", Color.FromHex("#B5793A"));
    public Material Roof { get; } = new("Roof", Color.FromHex("#C0392B"));
    public Material Gold { get; } = new("Gold", Color.FromHex("#FFC83D"));
    public Material Skin { get; } = new("Skin", Color.FromHex("#F5C6A0"));
    public Material Log { get; } = new("Log", Color.FromHex("#A0642D"));
    /// <summary>
    /// A neutral base for things coloured elsewhere: the log mesh brings its own bark and ring
    /// colours, and the lumberjack's torso, hat and sleeves start from it before taking their class
    /// colour.
    /// </summary>
    public Material White { get; } = new("White", Color.White);

    // Decorations: they dress an island and take no part in play.
    public Material Rock { get; } = new("Rock", Color.FromHex("#9AA1A8"));
    public Material Reed { get; } = new("Reed", Color.FromHex("#7C8F3C"));
    public Material Bush { get; } = new("Bush", Color.FromHex("#4E9C45"));
    public Material PetalWhite { get; } = new("PetalWhite", Color.FromHex("#FFF8EE"));
    public Material PetalYellow { get; } = new("PetalYellow", Color.FromHex("#FFD54A"));
    public Material PetalPink { get; } = new("PetalPink", Color.FromHex("#F48FB1"));
    public Material Fish { get; } = new("Fish", Color.FromHex("#DCE6EC"));
    public Material Bird { get; } = new("Bird", Color.FromHex("#FAFAFA"));

    /// <summary>The material of the palette called <paramref name="name"/>, or null (the seasons recolour materials by name).</summary>
    public Material? Named(string name)
    {
        // The comparison is exact and case-sensitive: "Pine" finds the material, "pine" gives
        // null. If two materials had the same name, the first one reached would win. Each call
        // repeats the reflection in All, so a caller that needs a material often should keep the
        // result.
        foreach (var m in All())
            if (m.Name == name) return m;
        return null;
    }

    /// <summary>Every material of the palette.</summary>
    public IEnumerable<Material> All()
    {
        // Picks up public properties typed exactly Material, so a new one joins without being
        // listed here, while a field or a non-public property would be left out. Reflection
        // promises no particular order, so callers should not rely on one. The body runs lazily,
        // afresh for each enumeration.
        foreach (var p in typeof(Palette).GetProperties())
            if (p.PropertyType == typeof(Material) && p.GetValue(this) is Material m) yield return m;
    }
}
