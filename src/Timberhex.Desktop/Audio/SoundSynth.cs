using Timberhex.Game.Feedback;

namespace Timberhex.Desktop.Audio;

/// <summary>
/// Makes the game's sound effects from oscillators, noise, simple filters and envelopes: 44.1 kHz mono
/// 16-bit samples, made once at start-up. Each cue is scaled to its own loudness below full scale (room
/// for a few to overlap) and faded in and out at its very ends, so that it starts and stops without a click.
/// The same cue always comes out the same: the noise is our own seeded generator.
/// </summary>
internal static class SoundSynth
{
    public const int SampleRate = 44100;

    /// <summary>The loudest a cue's sample may be, as a fraction of full scale.</summary>
    public const float Headroom = 0.8f;

    private const float Tau = MathF.PI * 2f;
    private const float EdgeFadeSeconds = 0.004f;

    public static bool Knows(string cue) => Loudness(cue) > 0f;

    /// <summary>The cue's samples; empty for a cue the game does not have.</summary>
    public static short[] Render(string cue)
    {
        var samples = cue switch
        {
            SoundCues.AxeHit => AxeHit(),
            SoundCues.TreeFall => TreeFall(),
            SoundCues.Coin => Coin(),
            SoundCues.PickUp => PickUp(),
            SoundCues.Drop => Drop(),
            SoundCues.Hire => Hire(),
            SoundCues.Merge => Merge(),
            SoundCues.LevelComplete => LevelComplete(),
            SoundCues.Click => Click(),
            _ => Array.Empty<float>(),
        };
        return ToPcm(samples, Loudness(cue) * Headroom);
    }

    /// <summary>How loud each cue is against the others: the frequent small ones stay in the background.</summary>
    private static float Loudness(string cue) => cue switch
    {
        SoundCues.AxeHit => 0.6f,
        SoundCues.TreeFall => 0.9f,
        SoundCues.Coin => 0.35f,
        SoundCues.PickUp => 0.45f,
        SoundCues.Drop => 0.5f,
        SoundCues.Hire => 0.6f,
        SoundCues.Merge => 0.65f,
        SoundCues.LevelComplete => 0.75f,
        SoundCues.Click => 0.35f,
        _ => 0f,
    };

    // ----- the cues -----

    /// <summary>A short woody knock under a bright crack of splinters.</summary>
    private static float[] AxeHit()
    {
        var b = new float[Length(0.18f)];
        Sweep(b, 0f, 0.18f, 230f, 150f, 0.05f, 1f);
        Sweep(b, 0f, 0.18f, 470f, 320f, 0.025f, 0.35f);
        var crack = new float[b.Length];
        Noise(crack, 0f, 0.08f, 0.012f, 1f, seed: 11);
        BandPass(crack, 2400f, 1.4f);
        Mix(b, crack, 0.9f);
        return b;
    }

    /// <summary>A deep thump that drops in pitch, a soft rumble and a creak of breaking wood at its start.</summary>
    private static float[] TreeFall()
    {
        var b = new float[Length(0.75f)];
        Sweep(b, 0f, 0.75f, 110f, 42f, 0.2f, 1f);
        Sweep(b, 0f, 0.4f, 180f, 90f, 0.08f, 0.4f);
        var rumble = new float[b.Length];
        Noise(rumble, 0f, 0.75f, 0.16f, 1f, seed: 23);
        LowPass(rumble, 260f);
        LowPass(rumble, 260f);
        Mix(b, rumble, 2.2f);
        var creak = new float[b.Length];
        Noise(creak, 0f, 0.1f, 0.03f, 1f, seed: 29);
        BandPass(creak, 900f, 3f);
        Mix(b, creak, 0.6f);
        return b;
    }

    /// <summary>Two quick bright bell notes, a fourth apart.</summary>
    private static float[] Coin()
    {
        var b = new float[Length(0.24f)];
        Bell(b, 0f, 0.24f, 1975.5f, 0.04f, 0.6f);
        Bell(b, 0.045f, 0.24f, 2637f, 0.07f, 1f);
        return b;
    }

    /// <summary>A soft rising blip.</summary>
    private static float[] PickUp()
    {
        var b = new float[Length(0.13f)];
        Sweep(b, 0f, 0.13f, 380f, 820f, 0.05f, 1f, attack: 0.008f);
        Sweep(b, 0f, 0.13f, 760f, 1640f, 0.03f, 0.2f, attack: 0.008f);
        return b;
    }

    /// <summary>A soft falling blip that lands on a small thump.</summary>
    private static float[] Drop()
    {
        var b = new float[Length(0.2f)];
        Sweep(b, 0f, 0.12f, 620f, 300f, 0.04f, 0.8f, attack: 0.004f);
        Sweep(b, 0.05f, 0.2f, 140f, 80f, 0.05f, 1f);
        return b;
    }

    /// <summary>A bubbly pop: a fast upward sweep, then a smaller one above it.</summary>
    private static float[] Hire()
    {
        var b = new float[Length(0.26f)];
        Sweep(b, 0f, 0.18f, 240f, 980f, 0.05f, 1f, attack: 0.002f);
        Sweep(b, 0.07f, 0.26f, 480f, 1500f, 0.045f, 0.6f, attack: 0.002f);
        return b;
    }

    /// <summary>A rising arpeggio of bells, G major.</summary>
    private static float[] Merge()
    {
        var b = new float[Length(0.8f)];
        float[] notes = [784f, 987.8f, 1174.7f, 1568f];
        for (var i = 0; i < notes.Length; i++) Bell(b, i * 0.065f, 0.8f, notes[i], 0.22f, i == notes.Length - 1 ? 1f : 0.7f);
        return b;
    }

    /// <summary>Three quick notes up a C major chord, then the whole chord ringing out, with a touch of vibrato.</summary>
    private static float[] LevelComplete()
    {
        var b = new float[Length(1.5f)];
        float[] run = [523.25f, 659.25f, 783.99f];
        for (var i = 0; i < run.Length; i++) Tone(b, i * 0.12f, i * 0.12f + 0.26f, run[i], 0.12f, 0.8f, vibrato: 0f);
        var start = run.Length * 0.12f;
        Tone(b, start, 1.5f, 1046.5f, 0.42f, 0.9f, vibrato: 0.004f);
        Tone(b, start, 1.5f, 659.25f, 0.42f, 0.5f, vibrato: 0.004f);
        Tone(b, start, 1.5f, 783.99f, 0.42f, 0.45f, vibrato: 0.004f);
        Bell(b, start, 1.5f, 2093f, 0.3f, 0.25f);
        return b;
    }

    /// <summary>A tiny wooden tick.</summary>
    private static float[] Click()
    {
        var b = new float[Length(0.05f)];
        Sweep(b, 0f, 0.05f, 1500f, 1100f, 0.01f, 1f, attack: 0.001f);
        var tick = new float[b.Length];
        Noise(tick, 0f, 0.02f, 0.003f, 1f, seed: 5);
        BandPass(tick, 3500f, 1f);
        Mix(b, tick, 0.8f);
        return b;
    }

    // ----- building blocks -----

    private static int Length(float seconds) => (int)MathF.Ceiling(seconds * SampleRate);

    private static float Decay(float t, float attack, float decay) =>
        (attack > 0f && t < attack ? t / attack : 1f) * MathF.Exp(-t / decay);

    /// <summary>A sine whose pitch glides exponentially from one frequency to another, with an attack and an exponential decay.</summary>
    private static void Sweep(float[] b, float from, float to, float startHz, float endHz, float decay, float gain, float attack = 0.001f)
    {
        var first = (int)(from * SampleRate);
        var last = Math.Min(b.Length, Length(to));
        var span = Math.Max(1e-6f, to - from);
        var phase = 0f;
        for (var i = first; i < last; i++)
        {
            var t = (i - first) / (float)SampleRate;
            var f = startHz * MathF.Pow(endHz / startHz, t / span);
            phase += Tau * f / SampleRate;
            if (phase > Tau) phase -= Tau;
            b[i] += gain * Decay(t, attack, decay) * MathF.Sin(phase);
        }
    }

    /// <summary>A struck bell: a sine with two inharmonic partials that die away faster than it.</summary>
    private static void Bell(float[] b, float from, float to, float hz, float decay, float gain)
    {
        var first = (int)(from * SampleRate);
        var last = Math.Min(b.Length, Length(to));
        for (var i = first; i < last; i++)
        {
            var t = (i - first) / (float)SampleRate;
            var w = Tau * hz * t;
            var v = MathF.Sin(w) * Decay(t, 0.002f, decay)
                    + 0.35f * MathF.Sin(2.76f * w) * Decay(t, 0.002f, decay * 0.45f)
                    + 0.15f * MathF.Sin(5.4f * w) * Decay(t, 0.002f, decay * 0.25f);
            b[i] += gain * v;
        }
    }

    /// <summary>A mellow note (a sine with a little of its odd harmonics), optionally with a slow vibrato.</summary>
    private static void Tone(float[] b, float from, float to, float hz, float decay, float gain, float vibrato)
    {
        var first = (int)(from * SampleRate);
        var last = Math.Min(b.Length, Length(to));
        var phase = 0f;
        for (var i = first; i < last; i++)
        {
            var t = (i - first) / (float)SampleRate;
            var f = hz * (1f + vibrato * MathF.Sin(Tau * 5.5f * t));
            phase += Tau * f / SampleRate;
            if (phase > Tau) phase -= Tau;
            var v = MathF.Sin(phase) + 0.25f * MathF.Sin(3f * phase) + 0.08f * MathF.Sin(5f * phase);
            // The note ends with a short release of its own, so one note hands over to the next without a click.
            var release = Math.Clamp((to - from - t) / 0.03f, 0f, 1f);
            b[i] += gain * Decay(t, 0.006f, decay) * release * v;
        }
    }

    /// <summary>White noise from our own generator, under an attack and an exponential decay.</summary>
    private static void Noise(float[] b, float from, float to, float decay, float gain, uint seed)
    {
        var first = (int)(from * SampleRate);
        var last = Math.Min(b.Length, Length(to));
        var state = seed * 2654435761u + 1u;
        for (var i = first; i < last; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            var white = state / (float)uint.MaxValue * 2f - 1f;
            var t = (i - first) / (float)SampleRate;
            b[i] += gain * Decay(t, 0.0005f, decay) * white;
        }
    }

    /// <summary>A one-pole low-pass filter, in place.</summary>
    private static void LowPass(float[] b, float cutoffHz)
    {
        var a = 1f - MathF.Exp(-Tau * cutoffHz / SampleRate);
        var y = 0f;
        for (var i = 0; i < b.Length; i++)
        {
            y += a * (b[i] - y);
            b[i] = y;
        }
    }

    /// <summary>A two-pole band-pass filter (constant peak gain), in place.</summary>
    private static void BandPass(float[] b, float centreHz, float q)
    {
        var w = Tau * centreHz / SampleRate;
        var alpha = MathF.Sin(w) / (2f * q);
        var a0 = 1f + alpha;
        var b0 = alpha / a0;
        var b2 = -alpha / a0;
        var a1 = -2f * MathF.Cos(w) / a0;
        var a2 = (1f - alpha) / a0;
        float x1 = 0f, x2 = 0f, y1 = 0f, y2 = 0f;
        for (var i = 0; i < b.Length; i++)
        {
            var x = b[i];
            var y = b0 * x + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1;
            x1 = x;
            y2 = y1;
            y1 = y;
            b[i] = y;
        }
    }

    private static void Mix(float[] into, float[] layer, float gain)
    {
        for (var i = 0; i < into.Length; i++) into[i] += gain * layer[i];
    }

    /// <summary>Fades the ends, scales the loudest sample to <paramref name="peak"/> of full scale and rounds to 16 bits.</summary>
    private static short[] ToPcm(float[] b, float peak)
    {
        var fade = Math.Min(Length(EdgeFadeSeconds), b.Length / 2);
        for (var i = 0; i < fade; i++)
        {
            var g = i / (float)fade;
            b[i] *= g;
            b[b.Length - 1 - i] *= g;
        }
        var max = 0f;
        for (var i = 0; i < b.Length; i++) max = MathF.Max(max, MathF.Abs(b[i]));
        var scale = max > 0f ? peak * short.MaxValue / max : 0f;
        var pcm = new short[b.Length];
        for (var i = 0; i < b.Length; i++) pcm[i] = (short)Math.Clamp(MathF.Round(b[i] * scale), -short.MaxValue, short.MaxValue);
        return pcm;
    }
}
