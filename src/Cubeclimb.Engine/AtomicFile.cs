using System.Diagnostics;
using System.Globalization;

namespace Cubeclimb.Engine;

/// <summary>
/// Files written whole or not at all: the bytes go to a temporary file of their own beside the
/// target (<c>target.PID.N.tmp</c>, unique per write, so games writing at once never share one),
/// are flushed to the disk, and the temporary file is then renamed onto the target. A game killed
/// in the middle leaves the old file (or none) and at most its temporary file, which
/// <see cref="RemoveLeftovers"/> takes away once its writer is gone.
/// </summary>
public static class AtomicFile
{
    private static int _writeCount;

    /// <summary>The temporary file of one write of <paramref name="target"/>: <c>target.PID.N.tmp</c>, so its writer can be told from its name.</summary>
    public static string TempPath(string target) =>
        $"{target}.{Environment.ProcessId}.{Interlocked.Increment(ref _writeCount)}.tmp";

    /// <summary>
    /// Writes <paramref name="bytes"/> as the whole of <paramref name="target"/> through a temporary
    /// file and a rename. With <paramref name="replace"/> false an existing target stays as it is and
    /// the write fails with an <see cref="IOException"/>. On any failure the temporary file is removed.
    /// </summary>
    public static void Write(string target, ReadOnlySpan<byte> bytes, bool replace = true)
    {
        var tmp = TempPath(target);
        try
        {
            using (var stream = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(tmp, target, overwrite: replace);
        }
        catch
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>
    /// Removes the temporary files killed writes left in <paramref name="directory"/>: names of the
    /// form <c>target.PID.N.tmp</c> whose <c>target</c> (a file name) <paramref name="isTarget"/>
    /// accepts and whose process is gone, or was started after the file was last written (the
    /// number was reused). A file that cannot be removed stays; nothing is reported.
    /// </summary>
    public static void RemoveLeftovers(string directory, Func<string, bool> isTarget)
    {
        try
        {
            foreach (var file in Directory.EnumerateFiles(directory, "*.tmp"))
            {
                var parts = Path.GetFileName(file)[..^".tmp".Length].Split('.');
                if (parts.Length < 3
                    || !int.TryParse(parts[^2], NumberStyles.None, CultureInfo.InvariantCulture, out int pid)
                    || !long.TryParse(parts[^1], NumberStyles.None, CultureInfo.InvariantCulture, out _)
                    || !isTarget(string.Join('.', parts[..^2])))
                {
                    continue;
                }
                if (!WriterGone(pid, File.GetLastWriteTime(file))) continue;
                try { File.Delete(file); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>True when no process <paramref name="pid"/> runs that could have written a file at <paramref name="written"/>.</summary>
    private static bool WriterGone(int pid, DateTime written)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            // The start time is known to the clock tick; a second of slack keeps a live writer safe.
            return process.StartTime > written.AddSeconds(1);
        }
        catch (ArgumentException)
        {
            return true; // no such process
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            return false; // it may be running: leave its file alone
        }
    }
}
