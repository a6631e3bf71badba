using System.Runtime.InteropServices;

namespace Cubeclimb.Desktop;

/// <summary>
/// Ends the process once the program has returned: everything it writes (settings, replays,
/// traces, recordings, analytics) is written and closed by then, and the console streams flush
/// on every write. What an orderly exit would still do is the runtime's shutdown and the native
/// libraries' destructors (the GL driver's compiler among them), a few milliseconds with nothing
/// left to keep: on Linux the process ends at once instead, with the C library's own buffers
/// (raylib's messages) flushed first. Elsewhere the program returns as usual.
/// </summary>
internal static partial class ProcessEnd
{
    public static int Now(int code, params TextWriter[] writers)
    {
        foreach (var w in writers) w.Flush();
        if (!OperatingSystem.IsLinux()) return code;
        try
        {
            fflush(0);
            _exit(code);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library to call: the orderly exit it is.
        }
        return code;
    }

    [LibraryImport("libc")]
    private static partial int fflush(nint stream);

    [LibraryImport("libc")]
    private static partial void _exit(int status);
}
