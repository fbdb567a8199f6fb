using Timberhex.Desktop.Windowing;

namespace Timberhex.Desktop.Tests;

/// <summary>Window tests run one at a time: each opens a real window on the one display.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<DisplayHold>
{
    public const string Name = "window";
}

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
