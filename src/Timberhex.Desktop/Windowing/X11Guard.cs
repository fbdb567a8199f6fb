using System.Runtime.InteropServices;

namespace Timberhex.Desktop.Windowing;

/// <summary>
/// Takes over the X library's two last-resort handlers while the window is open, which by default end the
/// process with exit code 1 and nothing saved. An X protocol error (a request on a window destroyed from
/// outside, say) is counted so the loop can end the run as closing the window does. A lost connection to
/// the display (the window killed from outside, the server gone) cannot be returned from: the handler
/// finishes the run there and then (quit-save, report) and ends the process with the run's exit code.
/// </summary>
/// <remarks>
/// The X library calls one process-wide function for each, with no room for a context, so what they need
/// is held here, statically, for as long as a guard is installed.
/// </remarks>
internal sealed unsafe class X11Guard : IDisposable
{
    private static int _errors;
    private static string? _lastError;
    private static Func<int>? _finishNow;

    private readonly delegate* unmanaged<IntPtr, IntPtr> _setErrorHandler;
    private readonly delegate* unmanaged<IntPtr, IntPtr> _setIoErrorHandler;
    private readonly IntPtr _previousError;
    private readonly IntPtr _previousIoError;
    private bool _disposed;

    private X11Guard(IntPtr x11, Func<int> finishNow)
    {
        _setErrorHandler = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XSetErrorHandler");
        _setIoErrorHandler = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XSetIOErrorHandler");
        Volatile.Write(ref _errors, 0);
        _lastError = null;
        _finishNow = finishNow;
        _previousError = _setErrorHandler((IntPtr)(delegate* unmanaged<IntPtr, XErrorEvent*, int>)&OnError);
        _previousIoError = _setIoErrorHandler((IntPtr)(delegate* unmanaged<IntPtr, int>)&OnConnectionLost);
    }

    /// <summary>X protocol errors since the guard was installed.</summary>
    public static int Errors => Volatile.Read(ref _errors);

    /// <summary>The last X protocol error, in words, or null.</summary>
    public static string? LastError => Volatile.Read(ref _lastError);

    /// <summary>
    /// Installs the handlers (null where there is no X library). <paramref name="finishNow"/> is called when the
    /// connection to the display is lost: it must save, write the report and return the exit code.
    /// </summary>
    public static X11Guard? Install(Func<int> finishNow)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        if (!NativeLibrary.TryGetExport(x11, "XSetErrorHandler", out _) || !NativeLibrary.TryGetExport(x11, "XSetIOErrorHandler", out _)) return null;
        return new X11Guard(x11, finishNow);
    }

    [UnmanagedCallersOnly]
    private static int OnError(IntPtr display, XErrorEvent* e)
    {
        Interlocked.Increment(ref _errors);
        Volatile.Write(ref _lastError, $"X error {e->ErrorCode} (request {e->RequestCode}.{e->MinorCode}) on resource 0x{e->ResourceId:x}");
        // Returning goes on with the program; the loop ends the run at its next turn.
        return 0;
    }

    [UnmanagedCallersOnly]
    private static int OnConnectionLost(IntPtr display)
    {
        // The X library ends the process once this returns: the run is finished here, as a closed window finishes it.
        var code = 1;
        try { code = _finishNow?.Invoke() ?? 1; }
        catch (Exception) { /* nothing more can be done without a display */ }
        Environment.Exit(code);
        return 0;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _setErrorHandler(_previousError);
        _setIoErrorHandler(_previousIoError);
        _finishNow = null;
    }

    // Xlib's XErrorEvent on 64-bit Linux: int type; Display*; XID resourceid; unsigned long serial; unsigned char error_code, request_code, minor_code.
    [StructLayout(LayoutKind.Sequential)]
    private struct XErrorEvent
    {
        public int Type;
        public IntPtr Display;
        public ulong ResourceId;
        public ulong Serial;
        public byte ErrorCode;
        public byte RequestCode;
        public byte MinorCode;
    }
}
