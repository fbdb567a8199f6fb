using Timberhex.Platform.Services;

namespace Timberhex.Game.Contracts;

/// <summary>
/// The one meaning of "sound on" for the speaker, the pause panel and the mute key: not muted and above no
/// volume. Switching it on from a volume of nothing brings the sound back at a volume that is heard.
/// </summary>
internal static class SoundSwitch
{
    /// <summary>The volume the sound comes back at when it was switched on at a volume of nothing.</summary>
    public const float HeardVolume = 0.5f;

    public static bool IsOn(ISoundEffects sound) => !sound.Muted && sound.Volume > 0f;

    public static void Toggle(ISoundEffects sound)
    {
        if (IsOn(sound))
        {
            sound.Muted = true;
            return;
        }
        sound.Muted = false;
        if (sound.Volume <= 0f) sound.Volume = HeardVolume;
    }
}
