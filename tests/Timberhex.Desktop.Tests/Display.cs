namespace Timberhex.Desktop.Tests;

public static class Display
{
    /// <summary>
    /// An empty variable counts as unset. Nothing is opened here, so a variable naming a dead
    /// display still gives true.
    /// </summary>
    public static bool Available =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) ||
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS();

    public static bool Required => Environment.GetEnvironmentVariable("TIMBERHEX_REQUIRE_DISPLAY") == "1";

    /// <summary>Fails with a clear message when a display is required but missing.</summary>
    public static void Require()
    {
        if (!Available)
            Assert.Fail("TIMBERHEX_REQUIRE_DISPLAY=1 but there is no display (DISPLAY is not set): run the tests under xvfb-run.");
    }

    /// <summary>The size of the display's screen, as the program sees it before it opens a window.</summary>
    public static (int Width, int Height) ScreenSize()
    {
        if (Windowing.DisplayProbe.WhyNoDisplay(out var hold) is { } why) Assert.Fail(why);
        using (hold) return hold!.ScreenSize() ?? throw new InvalidOperationException("the display reports no size");
    }
}
