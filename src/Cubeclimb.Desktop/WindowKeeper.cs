using Cubeclimb.Engine;
using Raylib_cs;

namespace Cubeclimb.Desktop;

/// <summary>
/// Keeps the window the way the game's <see cref="Engine.Display"/> wants it: put back where it
/// was left last time (only onto a monitor that is still there, else centred on the primary one),
/// fullscreen when the game asks (F11, the settings panel), and where it is moved to or resized
/// remembered once it has stayed there a moment, and again when the program ends.
/// </summary>
/// <remarks>
/// Fullscreen is raylib's borderless window over the whole monitor; leaving it gives back the
/// window's place. Only the windowed place is remembered. A run that was given its size
/// (<c>--window</c>) neither puts back nor remembers the place, but still follows fullscreen.
/// </remarks>
public sealed class WindowKeeper(Display display, bool remember)
{
    /// <summary>Seconds a new place must stand before it is stored (a drag writes once, at its end).</summary>
    private const double Settle = 1.0;

    private PixelRect _last;
    private double _changedAt = -1;

    /// <summary>Puts the window back where it was left (or centres it), and fullscreen if it was; call once the window is open.</summary>
    public void Restore((int Width, int Height) size)
    {
        if (!remember) return;
        var place = Display.Place(display.StoredWindow, Monitors(), size);
        if (place.Width != Raylib.GetScreenWidth() || place.Height != Raylib.GetScreenHeight()) Raylib.SetWindowSize(place.Width, place.Height);
        Raylib.SetWindowPosition(place.X, place.Y);
        _last = place;
        if (display.Fullscreen) Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>Follows the game's fullscreen wish and notes where the window is; once a frame, <paramref name="now"/> in seconds.</summary>
    public void Follow(double now)
    {
        bool fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (display.Fullscreen != fullscreen)
        {
            if (!fullscreen) Save();
            Raylib.ToggleBorderlessWindowed();
            _changedAt = -1;
            return;
        }
        if (!remember || fullscreen) return;
        var place = Current();
        if (place != _last)
        {
            _last = place;
            _changedAt = now;
        }
        else if (_changedAt >= 0 && now - _changedAt >= Settle)
        {
            display.RememberWindow(place);
            _changedAt = -1;
        }
    }

    /// <summary>Stores the window's place now (windowed only): when it goes fullscreen and when the program ends.</summary>
    public void Save()
    {
        if (!remember || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) return;
        display.RememberWindow(Current());
        _changedAt = -1;
    }

    private static PixelRect Current()
    {
        var at = Raylib.GetWindowPosition();
        return new PixelRect((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>The monitors as the desktop has them, the primary one first.</summary>
    private static List<PixelRect> Monitors()
    {
        var monitors = new List<PixelRect>();
        int count = Raylib.GetMonitorCount();
        for (int i = 0; i < count; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            int w = Raylib.GetMonitorWidth(i), h = Raylib.GetMonitorHeight(i);
            if (w > 0 && h > 0) monitors.Add(new PixelRect((int)at.X, (int)at.Y, w, h));
        }
        return monitors;
    }
}
