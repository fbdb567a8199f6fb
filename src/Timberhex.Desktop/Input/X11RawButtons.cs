using System.Runtime.InteropServices;

namespace Timberhex.Desktop.Input;

/// <summary>
/// Counts the presses and releases of the left mouse button as the X server sees them, on a connection of its
/// own (XInput 2 raw events on the root window, which any client may watch). Raylib keeps only the button's
/// state at each poll of events, so a click whose press and release arrive in one poll leaves no trace there;
/// these counts still hold it. Whether a click was on the game's window is asked of the server too, as each raw
/// press and release is read: raylib's own idea of where the pointer is may not yet know of a move into the
/// window that came with the click. Absent (null from <see cref="TryOpen"/>) without X11 or XInput 2.
/// </summary>
internal sealed unsafe class X11RawButtons : IDisposable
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
    private readonly delegate* unmanaged<IntPtr, ulong, ulong*, ulong*, int*, int*, int*, int*, uint*, int> _queryPointer;
    private readonly delegate* unmanaged<IntPtr, ulong, ulong*, int*, int*, uint*, uint*, uint*, uint*, int> _getGeometry;
    private readonly ulong _window;
    private bool _disposed;

    private X11RawButtons(IntPtr display, int xiOpcode, IntPtr x11, ulong window)
    {
        _display = display;
        _xiOpcode = xiOpcode;
        _window = window;
        _queryPointer = (delegate* unmanaged<IntPtr, ulong, ulong*, ulong*, int*, int*, int*, int*, uint*, int>)NativeLibrary.GetExport(x11, "XQueryPointer");
        _getGeometry = (delegate* unmanaged<IntPtr, ulong, ulong*, int*, int*, uint*, uint*, uint*, uint*, int>)NativeLibrary.GetExport(x11, "XGetGeometry");
        _event = Marshal.AllocHGlobal(EventSize);
        _pending = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XPending");
        _nextEvent = (delegate* unmanaged<IntPtr, IntPtr, int>)NativeLibrary.GetExport(x11, "XNextEvent");
        _getEventData = (delegate* unmanaged<IntPtr, IntPtr, int>)NativeLibrary.GetExport(x11, "XGetEventData");
        _freeEventData = (delegate* unmanaged<IntPtr, IntPtr, void>)NativeLibrary.GetExport(x11, "XFreeEventData");
        _close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
    }

    // A press read while the pointer was over the window, not yet released.
    private bool _pressOnWindow;

    /// <summary>
    /// Opens the watch of clicks on this program's window (opened before), or returns null (with the reason) where
    /// there is no X11 display with XInput 2 or the program has no window on it.
    /// </summary>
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
        foreach (var name in (string[])["XOpenDisplay", "XCloseDisplay", "XDefaultRootWindow", "XQueryExtension", "XPending", "XNextEvent", "XGetEventData", "XFreeEventData", "XFlush", "XQueryPointer", "XGetGeometry", "XQueryTree", "XGetWindowProperty", "XInternAtom", "XFree"])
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
        var window = FindOwnWindow(x11, display, root);
        if (window == 0)
        {
            close(display);
            why = "this program has no window on the display";
            return null;
        }
        var bits = stackalloc byte[4];
        for (var i = 0; i < 4; i++) bits[i] = 0;
        bits[XiRawButtonPress >> 3] |= 1 << (XiRawButtonPress & 7);
        bits[XiRawButtonRelease >> 3] |= 1 << (XiRawButtonRelease & 7);
        var mask = new EventMask { DeviceId = XiAllMasterDevices, MaskLength = 4, Mask = bits };
        ((delegate* unmanaged<IntPtr, ulong, EventMask*, int, int>)selectEvents)(display, root, &mask, 1);
        ((delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XFlush"))(display);
        return new X11RawButtons(display, opcode, x11, window);
    }

    /// <summary>
    /// The window of this process: the one marked with its process id (as the window toolkit marks the windows it
    /// makes for the window manager), looked for among the top-level windows and, under a window manager that
    /// frames them, their children. Raylib's own window handle is its toolkit's, not the X window. 0: none.
    /// </summary>
    private static ulong FindOwnWindow(IntPtr x11, IntPtr display, ulong root)
    {
        ulong atom;
        fixed (byte* name = "_NET_WM_PID\0"u8)
            atom = ((delegate* unmanaged<IntPtr, byte*, int, ulong>)NativeLibrary.GetExport(x11, "XInternAtom"))(display, name, 1);
        if (atom == 0) return 0;
        var tree = (delegate* unmanaged<IntPtr, ulong, ulong*, ulong*, ulong**, uint*, int>)NativeLibrary.GetExport(x11, "XQueryTree");
        var property = (delegate* unmanaged<IntPtr, ulong, ulong, long, long, int, ulong, ulong*, int*, ulong*, ulong*, byte**, int>)NativeLibrary.GetExport(x11, "XGetWindowProperty");
        var free = (delegate* unmanaged<void*, int>)NativeLibrary.GetExport(x11, "XFree");
        var pid = (ulong)Environment.ProcessId;

        ulong Search(ulong parent, int depth)
        {
            ulong rootReturn, parentReturn;
            ulong* children;
            uint count;
            if (tree(display, parent, &rootReturn, &parentReturn, &children, &count) == 0 || children is null) return 0;
            var found = 0ul;
            for (var i = 0; i < count && found == 0; i++)
            {
                ulong type, items, after;
                int format;
                byte* value;
                // Cardinal (6): the process id as one 32-bit item, handed back in a long.
                if (property(display, children[i], atom, 0, 1, 0, 6, &type, &format, &items, &after, &value) == 0 && value is not null)
                {
                    if (format == 32 && items == 1 && *(ulong*)value == pid) found = children[i];
                    free(value);
                }
            }
            for (var i = 0; i < count && found == 0 && depth > 0; i++) found = Search(children[i], depth - 1);
            free(children);
            return found;
        }

        return Search(root, 2);
    }

    /// <summary>
    /// Reads every event that has arrived since the last call and counts the clicks in it: a press read while the
    /// pointer is on the window, then its release there (in this call or a later one).
    /// </summary>
    public int Drain()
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
                _pressOnWindow = PointerOnWindow();
            }
            else
            {
                if (_pressOnWindow && PointerOnWindow()) clicks++;
                _pressOnWindow = false;
            }
        }
        return clicks;
    }

    /// <summary>Whether the server has the pointer inside the window's rectangle now.</summary>
    private bool PointerOnWindow()
    {
        ulong root, child;
        int rootX, rootY, x, y;
        uint mask;
        // False: the pointer is on another screen.
        if (_queryPointer(_display, _window, &root, &child, &rootX, &rootY, &x, &y, &mask) == 0) return false;
        int gx, gy;
        uint width, height, border, depth;
        if (_getGeometry(_display, _window, &root, &gx, &gy, &width, &height, &border, &depth) == 0) return false;
        return x >= 0 && y >= 0 && x < width && y < height;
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
