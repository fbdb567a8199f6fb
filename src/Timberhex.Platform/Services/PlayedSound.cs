namespace Timberhex.Platform.Services;

/// <summary>One sound effect as it was asked for.</summary>
public readonly record struct PlayedSound(string Cue, float Volume, float Pitch);
