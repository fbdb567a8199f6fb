using System.Runtime.InteropServices;

namespace Timberhex.Desktop.Input;

/// <summary>
/// Counts the presses and releases of the left mouse button as the X server sees them, on a connection of its
/// own (XInput 2 raw events on the root window, which any client may watch). Raylib keeps only the button's
/// state at each poll of events, so a click whose press and release arrive in one poll leaves no trace there;
/// these counts still hold it. Absent (null from <see cref="TryOpen"/>) without X11 or XInput 2.
/// </summary>
public sealed unsafe class X11RawButtons : IDisposable
{
    private const int GenericEvent = 35;
    private const int XiRawButtonPress = 15;
    private const int XiRawButtonRelease = 16;
    private const int XiAllMasterDevices = 1;
    private const int LeftButton = 1;
    // An XEvent is a union of 24 longs; a generic event cookie overlays it.
    private const int EventSize = 24 * 8;

    private readonly IntPtr _display;
    private readonly int _xiOpcode;
    private readonly IntPtr _event;
    private readonly delegate* unmanaged<IntPtr, int> _pending;
    private readonly delegate* unmanaged<IntPtr, IntPtr, int> _nextEvent;
    private readonly delegate* unmanaged<IntPtr, IntPtr, int> _getEventData;
    private readonly delegate* unmanaged<IntPtr, IntPtr, void> _freeEventData;
    private readonly delegate* unmanaged<IntPtr, int> _close;
    private bool _disposed;

    private X11RawButtons(IntPtr display, int xiOpcode, IntPtr x11)
    {
        _display = display;
        _xiOpcode = xiOpcode;
        _event = Marshal.AllocHGlobal(EventSize);
        _pending = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XPending");
        _nextEvent = (delegate* unmanaged<IntPtr, IntPtr, int>)NativeLibrary.GetExport(x11, "XNextEvent");
        _getEventData = (delegate* unmanaged<IntPtr, IntPtr, int>)NativeLibrary.GetExport(x11, "XGetEventData");
        _freeEventData = (delegate* unmanaged<IntPtr, IntPtr, void>)NativeLibrary.GetExport(x11, "XFreeEventData");
        _close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
    }

    // A press read while the pointer was over the window, not yet released.
    private bool _pressOnWindow;

    /// <summary>Opens the watch, or returns null (with the reason) where there is no X11 display with XInput 2.</summary>
    public static X11RawButtons? TryOpen(out string? why)
    {
        why = null;
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            why = "no X11 display";
            return null;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryLoad("libXi.so.6", out var xi))
        {
            why = "libX11 or libXi is missing";
            return null;
        }
        foreach (var name in (string[])["XOpenDisplay", "XCloseDisplay", "XDefaultRootWindow", "XQueryExtension", "XPending", "XNextEvent", "XGetEventData", "XFreeEventData", "XFlush"])
        {
            if (NativeLibrary.TryGetExport(x11, name, out _)) continue;
            why = $"libX11 has no {name}";
            return null;
        }
        if (!NativeLibrary.TryGetExport(xi, "XIQueryVersion", out var queryVersion) || !NativeLibrary.TryGetExport(xi, "XISelectEvents", out var selectEvents))
        {
            why = "libXi has no XInput 2";
            return null;
        }

        var open = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        var display = open(IntPtr.Zero);
        if (display == IntPtr.Zero)
        {
            why = "the display cannot be opened";
            return null;
        }

        int opcode, firstEvent, firstError;
        var query = (delegate* unmanaged<IntPtr, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
        fixed (byte* extension = "XInputExtension\0"u8)
        {
            if (query(display, extension, &opcode, &firstEvent, &firstError) == 0)
            {
                close(display);
                why = "the display has no XInput extension";
                return null;
            }
        }
        // Raw events reach every client that watches the root window from XInput 2.1 on.
        int major = 2, minor = 2;
        if (((delegate* unmanaged<IntPtr, int*, int*, int>)queryVersion)(display, &major, &minor) != 0 || major < 2 || (major == 2 && minor < 1))
        {
            close(display);
            why = "the display's XInput is older than 2.1";
            return null;
        }

        var root = ((delegate* unmanaged<IntPtr, ulong>)NativeLibrary.GetExport(x11, "XDefaultRootWindow"))(display);
        var bits = stackalloc byte[4];
        for (var i = 0; i < 4; i++) bits[i] = 0;
        bits[XiRawButtonPress >> 3] |= 1 << (XiRawButtonPress & 7);
        bits[XiRawButtonRelease >> 3] |= 1 << (XiRawButtonRelease & 7);
        var mask = new EventMask { DeviceId = XiAllMasterDevices, MaskLength = 4, Mask = bits };
        ((delegate* unmanaged<IntPtr, ulong, EventMask*, int, int>)selectEvents)(display, root, &mask, 1);
        ((delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XFlush"))(display);
        return new X11RawButtons(display, opcode, x11);
    }

    /// <summary>
    /// Reads every event that has arrived since the last call and counts the clicks in it: a press read while
    /// <paramref name="pointerOnWindow"/>, then its release (in this call or a later one).
    /// </summary>
    public int Drain(bool pointerOnWindow)
    {
        var clicks = 0;
        if (_disposed) return 0;
        while (_pending(_display) > 0)
        {
            _nextEvent(_display, _event);
            var e = (byte*)_event;
            // type at 0; extension and evtype at 32 and 36 of the cookie; its data pointer at 48.
            if (*(int*)e != GenericEvent || *(int*)(e + 32) != _xiOpcode) continue;
            var type = *(int*)(e + 36);
            if (type != XiRawButtonPress && type != XiRawButtonRelease) continue;
            if (_getEventData(_display, _event) == 0) continue;
            var data = *(byte**)(e + 48);
            // The raw event's button number (detail) sits at 56.
            var button = data is null ? 0 : *(int*)(data + 56);
            _freeEventData(_display, _event);
            if (button != LeftButton) continue;
            if (type == XiRawButtonPress)
            {
                _pressOnWindow = pointerOnWindow;
            }
            else
            {
                if (_pressOnWindow && pointerOnWindow) clicks++;
                _pressOnWindow = false;
            }
        }
        return clicks;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _close(_display);
        Marshal.FreeHGlobal(_event);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }
}
