namespace Timberhex.Platform.Services;

/// <summary>Plays short named sound effects on the device, fire and forget.</summary>
public interface ISoundEffects
{
    /// <summary>While muted, plays are dropped (sounds already playing finish).</summary>
    bool Muted { get; set; }

    /// <summary>Loudness of every cue, 0 (silent) to 1 (as made); other values are clamped.</summary>
    float Volume { get; set; }

    /// <summary>Starts the cue once; an unknown cue is ignored. Volume 1 is the cue as made, pitch 1 its own pitch.</summary>
    void Play(string cue, float volume = 1f, float pitch = 1f);
}
