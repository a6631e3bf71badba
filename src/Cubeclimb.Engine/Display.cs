namespace Cubeclimb.Engine;

/// <summary>
/// The window the game is shown in, as the game wants it: fullscreen or not, and where it was
/// left, both kept in the stored settings so the next run opens the window the same way. The
/// desktop honours it (headless, nothing is shown and it only keeps the values).
/// </summary>
/// <remarks>
/// Stored keys: <see cref="FullscreenKey"/> (int, 1 fullscreen) and the window's place in
/// windowed mode, <see cref="WindowXKey"/>, <see cref="WindowYKey"/>, <see cref="WindowWidthKey"/>
/// and <see cref="WindowHeightKey"/> (ints, pixels of the desktop). Where the place is put back is
/// <see cref="Place"/>'s choice: only onto a monitor that is still there.
/// </remarks>
public sealed class Display(Settings settings)
{
    /// <summary>Int: 1 when the game is shown fullscreen, 0 or absent in a window.</summary>
    public const string FullscreenKey = "fullscreen";
    /// <summary>Int: the window's left edge on the desktop, in pixels.</summary>
    public const string WindowXKey = "window_x";
    /// <summary>Int: the window's top edge on the desktop, in pixels.</summary>
    public const string WindowYKey = "window_y";
    /// <summary>Int: the window's width in pixels.</summary>
    public const string WindowWidthKey = "window_width";
    /// <summary>Int: the window's height in pixels.</summary>
    public const string WindowHeightKey = "window_height";

    /// <summary>A window is never put back smaller than this, whatever the file says.</summary>
    public const int MinWidth = 240;
    /// <summary>Smallest height a window is put back at.</summary>
    public const int MinHeight = 320;

    /// <summary>The game is shown fullscreen; setting it stores the choice (the desktop follows within a frame).</summary>
    public bool Fullscreen
    {
        get => settings.GetInt(FullscreenKey) != 0;
        set
        {
            if (value != Fullscreen) settings.SetInt(FullscreenKey, value ? 1 : 0);
        }
    }

    /// <summary>Where the window was last left in windowed mode; null when nothing (or nothing usable) is stored.</summary>
    public PixelRect? StoredWindow
    {
        get
        {
            string[] keys = [WindowXKey, WindowYKey, WindowWidthKey, WindowHeightKey];
            foreach (var k in keys)
            {
                if (!settings.HasKey(k)) return null;
            }
            var r = new PixelRect(settings.GetInt(WindowXKey), settings.GetInt(WindowYKey), settings.GetInt(WindowWidthKey), settings.GetInt(WindowHeightKey));
            return r.Width > 0 && r.Height > 0 ? r : null;
        }
    }

    /// <summary>Stores where the window is now (windowed mode); only the keys that changed are written.</summary>
    public void RememberWindow(PixelRect window)
    {
        Store(WindowXKey, window.X);
        Store(WindowYKey, window.Y);
        Store(WindowWidthKey, window.Width);
        Store(WindowHeightKey, window.Height);
    }

    private void Store(string key, int value)
    {
        if (!settings.HasKey(key) || settings.GetInt(key, value + 1) != value) settings.SetInt(key, value);
    }

    /// <summary>
    /// Where to open a window: the <paramref name="stored"/> place when it is still on one of the
    /// <paramref name="monitors"/> (its centre on that monitor), shrunk to fit that monitor and
    /// moved just enough to lie wholly on it, title bar and all; otherwise a window of the stored
    /// size (or of <paramref name="size"/> with nothing stored), shrunk to fit, centred on the
    /// first monitor, the primary one. With no monitor known, the stored place or the size at the
    /// origin.
    /// </summary>
    public static PixelRect Place(PixelRect? stored, IReadOnlyList<PixelRect> monitors, (int Width, int Height) size)
    {
        if (monitors.Count == 0) return stored ?? new PixelRect(0, 0, size.Width, size.Height);
        if (stored is { } s)
        {
            int cx = s.X + s.Width / 2, cy = s.Y + s.Height / 2;
            foreach (var m in monitors)
            {
                if (m.Contains(cx, cy)) return Inside(s, m);
            }
        }
        var primary = monitors[0];
        var (width, height) = stored is { } kept ? (kept.Width, kept.Height) : size;
        int w = Math.Clamp(width, Math.Min(MinWidth, primary.Width), primary.Width);
        int h = Math.Clamp(height, Math.Min(MinHeight, primary.Height), primary.Height);
        return new PixelRect(primary.X + (primary.Width - w) / 2, primary.Y + (primary.Height - h) / 2, w, h);
    }

    /// <summary>The window shrunk to the monitor and moved just enough to lie wholly on it.</summary>
    private static PixelRect Inside(PixelRect s, PixelRect m)
    {
        int w = Math.Clamp(s.Width, Math.Min(MinWidth, m.Width), m.Width);
        int h = Math.Clamp(s.Height, Math.Min(MinHeight, m.Height), m.Height);
        int x = Math.Clamp(s.X, m.X, m.X + m.Width - w);
        int y = Math.Clamp(s.Y, m.Y, m.Y + m.Height - h);
        return new PixelRect(x, y, w, h);
    }
}
