using System.Runtime.InteropServices;

namespace Timberhex.Desktop.Windowing;

/// <summary>
/// Checks, before raylib is asked for a window, that an X display can be opened: raylib's window set-up
/// crashes the process instead of failing when it cannot reach one. The probe's connection is held until
/// the window is open: an X server whose last client leaves resets itself, and a window asked for during
/// that reset cannot reach the display.
/// </summary>
internal sealed class DisplayProbe : IDisposable
{
    private readonly IntPtr _connection;
    private readonly IntPtr _close;
    private readonly IntPtr _x11;

    private DisplayProbe(IntPtr connection, IntPtr close, IntPtr x11)
    {
        _connection = connection;
        _close = close;
        _x11 = x11;
    }

    /// <summary>The size of the display's screen in pixels (all its monitors together), or null when it cannot be asked.</summary>
    public (int Width, int Height)? ScreenSize()
    {
        if (!NativeLibrary.TryGetExport(_x11, "XDefaultScreen", out var screenOf) ||
            !NativeLibrary.TryGetExport(_x11, "XDisplayWidth", out var widthOf) ||
            !NativeLibrary.TryGetExport(_x11, "XDisplayHeight", out var heightOf))
            return null;
        unsafe
        {
            var screen = ((delegate* unmanaged<IntPtr, int>)screenOf)(_connection);
            var w = ((delegate* unmanaged<IntPtr, int, int>)widthOf)(_connection, screen);
            var h = ((delegate* unmanaged<IntPtr, int, int>)heightOf)(_connection, screen);
            return w >= 1 && h >= 1 ? (w, h) : null;
        }
    }

    /// <summary>Null when a window can be tried (<paramref name="hold"/> then keeps the display reached until disposed); otherwise why not.</summary>
    public static string? WhyNoDisplay(out DisplayProbe? hold)
    {
        hold = null;
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "there is no display (DISPLAY is not set); use --headless, or run under xvfb-run";
        // Kept loaded: the window system and the GL driver use it next.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return "the X11 library (libX11.so.6) is missing";
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
            return "the X11 library has no XOpenDisplay";
        IntPtr connection;
        unsafe { connection = ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero); }
        if (connection == IntPtr.Zero) return $"the display '{display}' cannot be opened; use --headless, or run under xvfb-run";
        hold = new DisplayProbe(connection, close, x11);
        return null;
    }

    public void Dispose()
    {
        unsafe { ((delegate* unmanaged<IntPtr, int>)_close)(_connection); }
    }
}
