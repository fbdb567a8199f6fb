using System.Numerics;
using Timberhex.Platform.Input;

namespace Timberhex.Desktop.Recording;

/// <summary>The gamepad of a replay: each frame reads the pad the recorded game read, its buttons found by their names in the recording's header.</summary>
internal sealed class ReplayGamepad : IGamepadInput
{
    private readonly int[] _bitOf;
    private ulong _wentDown;
    private ulong _down;

    /// <exception cref="InvalidDataException">The recording names a button this program does not have.</exception>
    public ReplayGamepad(IReadOnlyList<string> recordedButtonNames)
    {
        var buttons = Enum.GetValues<PadButton>();
        _bitOf = new int[buttons.Length];
        Array.Fill(_bitOf, -1);
        for (var bit = 0; bit < recordedButtonNames.Count; bit++)
        {
            if (!Enum.TryParse<PadButton>(recordedButtonNames[bit], ignoreCase: false, out var button) || !Enum.IsDefined(button) ||
                button.ToString() != recordedButtonNames[bit])
                throw new InvalidDataException($"it was made with a pad button this version does not know ('{recordedButtonNames[bit]}')");
            if (_bitOf[(int)button] >= 0) throw new InvalidDataException($"it names the pad button '{recordedButtonNames[bit]}' twice");
            _bitOf[(int)button] = bit;
        }
    }

    public bool IsConnected { get; private set; }
    public string Name => IsConnected ? "the recorded pad" : "";
    public Vector2 LeftStick { get; private set; }

    /// <summary>Sets what the next frame reads.</summary>
    public void Set(bool connected, ulong wentDown, ulong down, Vector2 stick)
    {
        IsConnected = connected;
        _wentDown = wentDown;
        _down = down;
        LeftStick = stick;
    }

    public bool WentDown(PadButton button) => Has(_wentDown, button);

    public bool IsDown(PadButton button) => Has(_down, button);

    private bool Has(ulong mask, PadButton button)
    {
        var i = (int)button;
        if (!IsConnected || i < 0 || i >= _bitOf.Length || _bitOf[i] < 0) return false;
        return (mask & (1UL << _bitOf[i])) != 0;
    }

    public void BeginFrame(int frame) { }
}
