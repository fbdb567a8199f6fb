namespace Timberhex.Platform.Animation;

/// <summary>A point of a curve: its value at a time, and the slopes with which the curve arrives and leaves.</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);
