namespace Timberhex.Desktop.Tests;

/// <summary>
/// A test that needs a display. Without one (no DISPLAY or WAYLAND_DISPLAY) it is skipped with the reason,
/// unless TIMBERHEX_REQUIRE_DISPLAY=1, where a missing display must fail the test instead.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!Display.Available && !Display.Required)
            Skip = "No display (DISPLAY is not set): the window tests need one; run them under xvfb-run, or set TIMBERHEX_REQUIRE_DISPLAY=1 to make this a failure.";
    }
}
