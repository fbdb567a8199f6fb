using Timberhex.Desktop.Windowing;

namespace Timberhex.Desktop.Tests;

/// <summary>
/// A connection to the display for as long as the window tests run: an X server left without clients
/// between two windows resets itself, and a window asked for during the reset cannot reach it.
/// </summary>
public sealed class DisplayHold : IDisposable
{
    private readonly DisplayProbe? _hold;

    public DisplayHold()
    {
        if (Display.Available) DisplayProbe.WhyNoDisplay(out _hold);
    }

    public void Dispose() => _hold?.Dispose();
}
