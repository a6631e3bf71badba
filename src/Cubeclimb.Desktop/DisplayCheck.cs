using System.Runtime.InteropServices;

namespace Cubeclimb.Desktop;

/// <summary>
/// Asks the X server, before the window library is touched, whether a window can be opened at
/// all: the window library ends the process without a word when DISPLAY is unset, when no X
/// server answers or when GLX is missing, so the program checks first and says why.
/// </summary>
public static partial class DisplayCheck
{
    /// <summary>
    /// Whether a window can open (Problem null) or one line saying why not, and the screen size.
    /// The probe's connection stays open until <see cref="DisplayProbe.Close"/>: closing it before
    /// the window opens makes the GL driver load twice, which costs a good part of start-up.
    /// </summary>
    public static DisplayProbe Probe()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return new(null, 0, 0, IntPtr.Zero);
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return new("no display: DISPLAY is not set (use --headless to run without a window)", 0, 0, IntPtr.Zero);
        IntPtr dpy;
        try
        {
            dpy = XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new("no display: the X11 library (libX11.so.6) is not installed", 0, 0, IntPtr.Zero);
        }
        if (dpy == IntPtr.Zero) return new($"no display: the X server at DISPLAY={display} does not answer", 0, 0, IntPtr.Zero);
        int screen = XDefaultScreen(dpy);
        int w = XDisplayWidth(dpy, screen), h = XDisplayHeight(dpy, screen);
        string? problem = null;
        try
        {
            if (glXQueryExtension(dpy, out _, out _) == 0) problem = $"no display: the X server at DISPLAY={display} has no OpenGL (GLX)";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = "no display: the OpenGL library (libGL.so.1) is not installed";
        }
        var probe = new DisplayProbe(problem, w, h, dpy);
        if (problem is not null) probe.Close();
        return probe;
    }

    internal static void Close(IntPtr display) => _ = XCloseDisplay(display);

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
