namespace Timberhex.Desktop.Tests;

/// <summary>A theory that needs a display: skipped without one, as <see cref="WindowFactAttribute"/> is.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!Display.Available && !Display.Required)
            Skip = "No display (DISPLAY is not set): the window tests need one; run them under xvfb-run, or set TIMBERHEX_REQUIRE_DISPLAY=1 to make this a failure.";
    }
}
