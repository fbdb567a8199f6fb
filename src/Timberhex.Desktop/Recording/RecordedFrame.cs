using System.Numerics;
using Timberhex.Game.Session;

namespace Timberhex.Desktop.Recording;

/// <summary>One frame read from a recording: what changed before it, its input, its real time step, and the digest after it when one was taken. Filled again for every frame.</summary>
internal sealed class RecordedFrame
{
    public const int MaxActivations = 64;

    private readonly bool[] _activations = new bool[MaxActivations];

    public int Number { get; internal set; }
    public float RealDeltaSeconds { get; internal set; }
    public bool ScreenChanged { get; internal set; }
    public int Width { get; internal set; }
    public int Height { get; internal set; }
    public bool FullscreenChanged { get; internal set; }
    public bool Fullscreen { get; internal set; }
    public int ActivationCount { get; internal set; }
    public bool PointerChanged { get; internal set; }
    public Vector2 Pointer { get; internal set; }
    public int PointerFlags { get; internal set; }
    public bool KeysChanged { get; internal set; }
    public ulong KeysWentDown { get; internal set; }
    public ulong KeysDown { get; internal set; }
    public bool PadChanged { get; internal set; }
    public bool PadConnected { get; internal set; }
    public ulong PadWentDown { get; internal set; }
    public ulong PadDown { get; internal set; }
    public Vector2 PadStick { get; internal set; }
    public bool HasDigest { get; internal set; }
    public long DigestFixedSteps { get; internal set; }
    public ulong[] Digest { get; } = new ulong[StateDigest.KindNames.Count];

    /// <summary>The focus changes told to the game before this frame, in order (true: it became the active window).</summary>
    public bool Activation(int i) => _activations[i];

    internal void AddActivation(bool active)
    {
        if (ActivationCount >= MaxActivations) throw new InvalidDataException($"more than {MaxActivations} focus changes before one frame");
        _activations[ActivationCount++] = active;
    }

    internal void Reset()
    {
        ScreenChanged = FullscreenChanged = PointerChanged = KeysChanged = PadChanged = HasDigest = false;
        ActivationCount = 0;
    }
}
