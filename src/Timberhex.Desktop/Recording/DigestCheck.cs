using System.Globalization;
using Timberhex.Game.Session;
using Timberhex.Platform.SceneGraph;

namespace Timberhex.Desktop.Recording;

/// <summary>Compares a replay's state with the digests its recording holds, and keeps the first frame where they part.</summary>
internal sealed class DigestCheck : IDisposable
{
    private readonly StateDigest _digest = new(1);
    private readonly ulong[] _hashes = new ulong[StateDigest.KindNames.Count];

    /// <summary>Digests compared so far.</summary>
    public int Compared { get; private set; }

    /// <summary>What first differed (frame, game time and the kinds of state), or null while all agree.</summary>
    public string? Departure { get; private set; }

    /// <summary>Compares the scene now with a recorded digest; true when it is the first that differs.</summary>
    public bool Compare(Scene scene, long recordedFixedSteps, ReadOnlySpan<ulong> recorded)
    {
        Compared++;
        if (Departure is not null) return false;
        _digest.Take(scene, _hashes);
        var differ = new List<string>();
        if (scene.Time.FixedStepCount != recordedFixedSteps)
            differ.Add(string.Create(CultureInfo.InvariantCulture, $"fixed steps ({scene.Time.FixedStepCount}, recorded {recordedFixedSteps})"));
        for (var i = 0; i < _hashes.Length && i < recorded.Length; i++)
            if (_hashes[i] != recorded[i]) differ.Add(StateDigest.KindNames[i]);
        if (differ.Count == 0) return false;
        Departure = string.Create(CultureInfo.InvariantCulture,
            $"frame {scene.Time.FrameCount} (game time {scene.Time.Time:F3} s): {string.Join(", ", differ)} differ{(differ.Count == 1 ? "s" : "")}");
        return true;
    }

    public void Dispose() => _digest.Dispose();
}
