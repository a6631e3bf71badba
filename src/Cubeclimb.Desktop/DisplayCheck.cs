using System.Runtime.InteropServices;

namespace Cubeclimb.Desktop;

/// <summary>
/// Asks the X server, before the window library is touched, whether a window can be opened at
/// all: the window library ends the process without a word when DISPLAY is unset, when no X
/// server answers or when GLX is missing, so the program checks first and says why.
/// </summary>
public static partial class DisplayCheck
{
    /// <summary>Null when a window can open, otherwise one line saying why not; also the screen size.</summary>
    public static (string? Problem, int ScreenWidth, int ScreenHeight) Probe()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return (null, 0, 0);
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return ("no display: DISPLAY is not set (use --headless to run without a window)", 0, 0);
        IntPtr dpy;
        try
        {
            dpy = XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return ("no display: the X11 library (libX11.so.6) is not installed", 0, 0);
        }
        if (dpy == IntPtr.Zero) return ($"no display: the X server at DISPLAY={display} does not answer", 0, 0);
        try
        {
            int screen = XDefaultScreen(dpy);
            int w = XDisplayWidth(dpy, screen), h = XDisplayHeight(dpy, screen);
            bool glx;
            try
            {
                glx = glXQueryExtension(dpy, out _, out _) != 0;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return ("no display: the OpenGL library (libGL.so.1) is not installed", w, h);
            }
            return glx ? (null, w, h) : ($"no display: the X server at DISPLAY={display} has no OpenGL (GLX)", w, h);
        }
        finally
        {
            _ = XCloseDisplay(dpy);
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayWidth(IntPtr display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayHeight(IntPtr display, int screen);

    [LibraryImport("libGL.so.1")]
    private static partial int glXQueryExtension(IntPtr display, out int errorBase, out int eventBase);
}
