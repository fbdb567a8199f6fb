using Raylib_cs;
using Timberhex.Game.Feedback;
using Timberhex.Platform.Services;

namespace Timberhex.Desktop.Audio;

/// <summary>
/// The window's sound: the game's cues made by <see cref="SoundSynth"/>, each loaded once with a few aliases
/// so that overlapping plays of one cue do not cut each other off. Silent until <see cref="Open"/> and when
/// the machine has no audio device. Every native call sits in a small method of its own, as in the window.
/// </summary>
internal sealed class RaylibSoundEffects : ISoundEffects, IDisposable
{
    /// <summary>How many plays of one cue can sound at once; a further one restarts the oldest.</summary>
    public const int VoicesPerCue = 4;

    private readonly Dictionary<string, Voices> _cues = new(StringComparer.Ordinal);
    private bool _deviceOpen;
    private float _volume = 1f;

    /// <summary>While muted, plays are dropped (sounds already playing finish).</summary>
    public bool Muted { get; set; }

    /// <summary>The master volume; kept while the device is closed and applied when it opens.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = SoundVolume.Clamp(value);
            if (_deviceOpen) SetMasterVolume(_volume);
        }
    }

    /// <summary>
    /// Opens the audio device and loads the cues. False, with the reason, when there is no device: then it
    /// stays silent, and when the probe finds nothing to play on, raylib is not even asked.
    /// </summary>
    public bool Open(out string? whyNot)
    {
        whyNot = null;
        if (_deviceOpen) return true;
        if (AudioProbe.WhyNoAudio() is { } why)
        {
            whyNot = why;
            return false;
        }
        InitDevice();
        if (!DeviceReady())
        {
            // Raylib gives up and tidies after itself: there is nothing to close.
            whyNot = "the audio device could not be opened";
            return false;
        }
        _deviceOpen = true;
        SetMasterVolume(_volume);
        foreach (var cue in SoundCues.All)
        {
            var samples = SoundSynth.Render(cue);
            if (samples.Length == 0) continue;
            var voices = new Voices(new Sound[VoicesPerCue]);
            voices.Sounds[0] = Load(samples);
            for (var i = 1; i < VoicesPerCue; i++) voices.Sounds[i] = LoadAlias(voices.Sounds[0]);
            _cues[cue] = voices;
        }
        return true;
    }

    public void Play(string cue, float volume = 1f, float pitch = 1f)
    {
        if (!_deviceOpen || Muted || !_cues.TryGetValue(cue, out var voices)) return;
        var sound = voices.Next();
        SetVolume(sound, Math.Clamp(volume, 0f, 1f));
        SetPitch(sound, Math.Clamp(pitch, 0.25f, 4f));
        Start(sound);
    }

    public void Dispose()
    {
        if (!_deviceOpen) return;
        _deviceOpen = false;
        foreach (var voices in _cues.Values)
        {
            for (var i = VoicesPerCue - 1; i >= 1; i--) UnloadAlias(voices.Sounds[i]);
            Unload(voices.Sounds[0]);
        }
        _cues.Clear();
        CloseDevice();
    }

    private static void InitDevice()
    {
        // Raylib's own lines about a missing device would go to the console; the program logs its one line instead.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        try { Raylib.InitAudioDevice(); }
        finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
    }

    private static bool DeviceReady() => Raylib.IsAudioDeviceReady();

    private static void CloseDevice() => Raylib.CloseAudioDevice();

    private static void SetMasterVolume(float volume) => Raylib.SetMasterVolume(volume);

    private static unsafe Sound Load(short[] samples)
    {
        fixed (short* data = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = SoundSynth.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // The sound takes a copy of the samples, so the managed buffer may go once this returns.
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    private static Sound LoadAlias(Sound source) => Raylib.LoadSoundAlias(source);

    private static void Unload(Sound sound) => Raylib.UnloadSound(sound);

    private static void UnloadAlias(Sound sound) => Raylib.UnloadSoundAlias(sound);

    private static bool Playing(Sound sound) => Raylib.IsSoundPlaying(sound);

    private static void SetVolume(Sound sound, float volume) => Raylib.SetSoundVolume(sound, volume);

    private static void SetPitch(Sound sound, float pitch) => Raylib.SetSoundPitch(sound, pitch);

    private static void Start(Sound sound) => Raylib.PlaySound(sound);

    /// <summary>The loaded cue and its aliases, taken in turn, a free one first.</summary>
    private sealed class Voices(Sound[] sounds)
    {
        private int _next;

        public Sound[] Sounds { get; } = sounds;

        public Sound Next()
        {
            for (var k = 0; k < Sounds.Length; k++)
            {
                var i = (_next + k) % Sounds.Length;
                if (Playing(Sounds[i])) continue;
                _next = (i + 1) % Sounds.Length;
                return Sounds[i];
            }
            // All sounding: the one after the last started is the oldest.
            var oldest = Sounds[_next];
            _next = (_next + 1) % Sounds.Length;
            return oldest;
        }
    }
}
