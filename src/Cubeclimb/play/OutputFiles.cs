namespace Cubeclimb.Play;

/// <summary>The files a run writes (trace, screenshot, icon, recording): opened write-only, checked before the run.</summary>
public static class OutputFiles
{
    /// <summary>
    /// Opens <paramref name="path"/> for writing only, emptied: a pipe's reader going away (as with
    /// <c>--trace /dev/stdout | head</c>) then ends the run, since the process does not hold the
    /// read end itself.
    /// </summary>
    public static Stream OpenWrite(string path) => new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);

    /// <summary>Why <paramref name="path"/> cannot take a PNG file (a screenshot, the icon), or null when it can.</summary>
    public static string? PngProblem(string path)
    {
        if (Directory.Exists(path)) return "it is a folder";
        if (!string.Equals(Path.GetExtension(path), ".png", StringComparison.OrdinalIgnoreCase)) return "it is written as a PNG file: give a name ending in .png";
        return WriteProblem(path);
    }

    /// <summary>Why a file cannot be written at <paramref name="path"/> (a folder, a folder that cannot be made, no permission), or null when it can; nothing there changes.</summary>
    public static string? WriteProblem(string path)
    {
        if (Directory.Exists(path)) return "it is a folder";
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir) && File.Exists(dir)) return $"{dir} is a file, not a folder";
            if (File.Exists(path))
            {
                // Opening for writing without writing changes nothing, but says whether we may. An
                // empty one may be a device that refuses every write (/dev/full): one byte tells,
                // and an empty regular file is emptied again.
                using var stream = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
                var target = File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName ?? path;
                if (new FileInfo(target).Length == 0)
                {
                    stream.WriteByte(0);
                    stream.Flush();
                    if (stream.CanSeek) stream.SetLength(0);
                }
            }
            else
            {
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                using (new FileStream(path, FileMode.CreateNew, FileAccess.Write)) { }
                File.Delete(path);
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }
}
