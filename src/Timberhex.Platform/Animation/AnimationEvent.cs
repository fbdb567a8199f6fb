namespace Timberhex.Platform.Animation;

/// <summary>
/// A named moment of a clip. <see cref="Time"/> is normalized: 0 is the clip's start, 1 its end.
/// When playback passes the moment, the animator hands <see cref="Name"/> to the receivers on its object.
/// </summary>
public readonly record struct AnimationEvent(string Name, float Time);
