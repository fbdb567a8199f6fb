using System.Numerics;
using Raylib_cs;

namespace Timberhex.Desktop.Windowing;

/// <summary>
/// Borderless fullscreen: the window loses its border and covers the monitor it is on; leaving puts it back at
/// the size and place it had as a window. The windowed size and place are followed while windowed, so that
/// they can be kept in the settings whatever the window is when the game quits.
/// </summary>
internal sealed partial class GameWindow
{
    private ScreenSize _windowedSize;
    private WindowPlace? _windowedPlace;

    public bool IsFullscreen { get; private set; }

    /// <summary>The size the window has (or had, while fullscreen) as a window; the default size until one was seen (a window opened minimised).</summary>
    public ScreenSize WindowedSize => _windowedSize.Width >= 1 ? _windowedSize : ScreenSize.Default;

    /// <summary>The place the window has (or had, while fullscreen) as a window.</summary>
    public WindowPlace? WindowedPlace => _windowedPlace;

    /// <summary>Notes the window's size and place while it is a window; once a frame.</summary>
    public void FollowWindowedGeometry()
    {
        if (IsFullscreen || Minimized) return;
        var w = Width;
        var h = Height;
        if (w >= 1 && h >= 1) _windowedSize = new ScreenSize(w, h);
        var p = Position();
        var place = new WindowPlace((int)p.X, (int)p.Y);
        // A window destroyed from outside reports a place on no monitor (junk): the last good one is kept.
        if (place != _windowedPlace && OnSomeMonitor(place)) _windowedPlace = place;
    }

    /// <summary>Puts the window at a place kept from an earlier run, when some monitor shows its top-left corner.</summary>
    public bool MoveTo(WindowPlace place)
    {
        if (!OnSomeMonitor(place)) return false;
        SetPosition(place.X, place.Y);
        _windowedPlace = place;
        return true;
    }

    /// <summary>Goes borderless fullscreen on the current monitor, or back to the last windowed size and place; what it did, for the log.</summary>
    public string ToggleFullscreen() => IsFullscreen ? LeaveFullscreen() : EnterFullscreen();

    private string EnterFullscreen()
    {
        FollowWindowedGeometry();
        var monitor = CurrentMonitor();
        var at = MonitorPosition(monitor);
        var (w, h) = MonitorSize(monitor);
        if (w < 1 || h < 1) return "fullscreen refused: the monitor reports no size";
        SetUndecorated(true);
        SetPosition((int)at.X, (int)at.Y);
        SetSize(w, h);
        IsFullscreen = true;
        return $"fullscreen {w}x{h} on monitor {monitor} at ({(int)at.X}, {(int)at.Y})";
    }

    private string LeaveFullscreen()
    {
        SetUndecorated(false);
        var size = WindowedSize;
        SetSize(size.Width, size.Height);
        if (_windowedPlace is { } place) SetPosition(place.X, place.Y);
        IsFullscreen = false;
        return $"windowed {size} at {_windowedPlace?.ToString() ?? "the system's place"}";
    }

    private static bool OnSomeMonitor(WindowPlace place)
    {
        var count = MonitorCount();
        for (var m = 0; m < count; m++)
        {
            var at = MonitorPosition(m);
            var (w, h) = MonitorSize(m);
            // The corner, and a little of the title bar after it, on this monitor.
            if (place.X >= at.X && place.Y >= at.Y && place.X + 40 <= at.X + w && place.Y + 40 <= at.Y + h) return true;
        }
        return false;
    }

    private static Vector2 Position() => Raylib.GetWindowPosition();
    private static void SetPosition(int x, int y) => Raylib.SetWindowPosition(x, y);
    private static void SetSize(int w, int h) => Raylib.SetWindowSize(w, h);
    private static int CurrentMonitor() => Raylib.GetCurrentMonitor();
    private static int MonitorCount() => Raylib.GetMonitorCount();
    private static Vector2 MonitorPosition(int monitor) => Raylib.GetMonitorPosition(monitor);
    private static (int, int) MonitorSize(int monitor) => (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));

    private static void SetUndecorated(bool undecorated)
    {
        if (undecorated) Raylib.SetWindowState(ConfigFlags.UndecoratedWindow);
        else Raylib.ClearWindowState(ConfigFlags.UndecoratedWindow);
    }
}
