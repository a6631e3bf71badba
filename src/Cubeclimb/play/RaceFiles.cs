using System.Globalization;
using Cubeclimb.Engine;

namespace Cubeclimb.Play;

/// <summary>
/// The folder the window keeps its races in: <c>race-000001.replay</c>, <c>race-000002.replay</c>,
/// … numbered in the order they were kept, the last <see cref="Kept"/> of them. By default it is
/// <c>replays</c> in the state folder ($XDG_STATE_HOME/cubeclimb, else ~/.local/state/cubeclimb).
/// </summary>
/// <remarks>
/// Each file is written whole (<see cref="AtomicFile"/>) under a number no file has; games keeping
/// races in one folder at once each take a free number. The oldest files go before a new one is
/// written, so a game killed in between leaves fewer, never more; a temporary file a killed write
/// left goes at the next keep once its writer is gone.
/// </remarks>
public static class RaceFiles
{
    /// <summary>How many races the folder keeps.</summary>
    public const int Kept = 10;

    private const string Prefix = "race-";
    private const string Extension = ".replay";

    /// <summary>The default folder, or null when there is no absolute folder to keep it in (never the current directory).</summary>
    public static string? DefaultFolder() => Settings.UserFolder("XDG_STATE_HOME", ".local", "state") is { } state
        ? Path.Combine(state, "cubeclimb", "replays")
        : null;

    /// <summary>The race files in <paramref name="folder"/>, oldest first.</summary>
    public static IReadOnlyList<string> List(string folder)
    {
        if (!Directory.Exists(folder)) return [];
        // A plain loop and sort rather than a query: the window keeps its race as the game ends,
        // and a query over these pairs is code compiled on its first use, at that very moment.
        var found = new List<(long Number, string File)>();
        foreach (var file in Directory.EnumerateFiles(folder, Prefix + "*" + Extension))
        {
            long number = Number(Path.GetFileName(file));
            if (number >= 0) found.Add((number, file));
        }
        found.Sort(OldestFirst);
        var files = new string[found.Count];
        for (int i = 0; i < files.Length; i++) files[i] = found[i].File;
        return files;
    }

    private static readonly Comparison<(long Number, string File)> OldestFirst = (a, b) =>
        a.Number != b.Number ? a.Number.CompareTo(b.Number) : string.CompareOrdinal(a.File, b.File);

    /// <summary>Writes <paramref name="bytes"/> as the folder's newest race file and keeps the last <see cref="Kept"/>; returns its path.</summary>
    public static string Keep(string folder, byte[] bytes)
    {
        Directory.CreateDirectory(folder);
        AtomicFile.RemoveLeftovers(folder, name => Number(name) >= 0);
        Trim(folder, Kept - 1);
        for (int attempt = 0; ; attempt++)
        {
            var files = List(folder);
            long next = files.Count == 0 ? 1 : Number(Path.GetFileName(files[^1])) + 1;
            var path = Path.Combine(folder, Prefix + next.ToString("D6", CultureInfo.InvariantCulture) + Extension);
            try
            {
                AtomicFile.Write(path, bytes, replace: false);
                Trim(folder, Kept);
                return path;
            }
            catch (IOException) when (File.Exists(path) && attempt < 100)
            {
                // Another game took the number first: take the next.
            }
        }
    }

    /// <summary>Removes the oldest race files until <paramref name="keep"/> are left.</summary>
    private static void Trim(string folder, int keep)
    {
        var files = List(folder);
        for (int i = 0; i < files.Count - keep; i++)
        {
            try { File.Delete(files[i]); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>The number in a race file's name, or -1 for any other name.</summary>
    private static long Number(string name)
    {
        if (!name.StartsWith(Prefix, StringComparison.Ordinal) || !name.EndsWith(Extension, StringComparison.Ordinal)) return -1;
        var digits = name[Prefix.Length..^Extension.Length];
        return digits.Length > 0 && long.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out long n) ? n : -1;
    }
}
