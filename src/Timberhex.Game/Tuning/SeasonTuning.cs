using Timberhex.Platform.Rendering;

namespace Timberhex.Game.Tuning;

/// <summary>
/// A season or place as the designer tunes it: its name, its sky, the tints of its sunlight and of the light in
/// the shade, and the colours it gives the game's materials, by material name.
/// </summary>
public sealed record SeasonTuning(string Name, Color Sky, Color Sun, Color Ambient, IReadOnlyDictionary<string, Color> Colors);
