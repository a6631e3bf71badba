using System.Runtime.InteropServices;

namespace Cubeclimb.Desktop;

/// <summary>
/// Silences the process's native standard error for a moment: the sound library prints many
/// lines there when it finds no device, and the program says that itself in one line.
/// </summary>
public static partial class NativeStderr
{
    public static T Quiet<T>(Func<T> action)
    {
        if (!OperatingSystem.IsLinux()) return action();
        int saved = -1, devNull = -1;
        try
        {
            saved = dup(2);
            devNull = open("/dev/null", 1);
            if (saved >= 0 && devNull >= 0) dup2(devNull, 2);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return action();
        }
        try
        {
            return action();
        }
        finally
        {
            if (saved >= 0) { dup2(saved, 2); close(saved); }
            if (devNull >= 0) close(devNull);
        }
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int dup(int fd);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int dup2(int fd, int fd2);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int close(int fd);
}
