using System.Runtime.InteropServices;

namespace Timberhex.Desktop.Tests;

/// <summary>
/// Real key presses and mouse clicks sent to the X display through the XTest extension, as if a person typed:
/// they reach the program's window through the window system, GLFW and raylib, the way a player's do.
/// </summary>
public sealed partial class FakeInput : IDisposable
{
    public const ulong Escape = 0xFF1B;
    public const ulong F11 = 0xFFC8;
    public const ulong Return = 0xFF0D;
    public const ulong AltLeft = 0xFFE9;
    public const ulong Space = 0x0020;
    public const ulong M = 0x006D;

    private readonly IntPtr _display;

    private FakeInput(IntPtr display) => _display = display;

    /// <summary>A connection to the display, or why there is none (no display, or no XTest library: install libxtst6).</summary>
    public static FakeInput Open()
    {
        if (!NativeLibrary.TryLoad("libXtst.so.6", out _))
            throw new InvalidOperationException("The XTest library (libXtst.so.6) is missing: install libxtst6 to run the key tests.");
        var display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) throw new InvalidOperationException("The display cannot be opened.");
        return new FakeInput(display);
    }

    /// <summary>Presses and releases a key, with the modifiers held around it.</summary>
    public void Tap(ulong keysym, params ulong[] held)
    {
        foreach (var h in held) Key(h, true);
        Key(keysym, true);
        Pause();
        Key(keysym, false);
        for (var i = held.Length - 1; i >= 0; i--) Key(held[i], false);
        _ = XFlush(_display);
        Pause();
    }

    /// <summary>Moves the pointer to a point of the screen and clicks the left button there.</summary>
    public void Click(int x, int y)
    {
        MoveTo(x, y);
        _ = XTestFakeButtonEvent(_display, 1, true, 0);
        _ = XFlush(_display);
        // Held over a few frames, as a person's click is.
        Thread.Sleep(120);
        _ = XTestFakeButtonEvent(_display, 1, false, 0);
        _ = XFlush(_display);
        Pause();
    }

    public void MoveTo(int x, int y)
    {
        _ = XTestFakeMotionEvent(_display, -1, x, y, 0);
        _ = XFlush(_display);
        Pause();
    }

    private void Key(ulong keysym, bool down)
    {
        var code = XKeysymToKeycode(_display, keysym);
        if (code == 0) throw new InvalidOperationException($"The display has no key for keysym 0x{keysym:X}.");
        _ = XTestFakeKeyEvent(_display, code, down, 0);
        _ = XFlush(_display);
    }

    // Long enough for a frame or two to see the key down, at the frame rates of a software renderer.
    private static void Pause() => Thread.Sleep(150);

    public void Dispose() => _ = XCloseDisplay(_display);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial byte XKeysymToKeycode(IntPtr display, ulong keysym);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, [MarshalAs(UnmanagedType.Bool)] bool down, ulong delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(IntPtr display, uint button, [MarshalAs(UnmanagedType.Bool)] bool down, ulong delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
}
