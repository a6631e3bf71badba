using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Cubeclimb.Engine;

/// <summary>
/// Stored settings: ints and strings by key, kept between runs. An absent int reads 0 and an
/// absent string reads empty. The file form keeps them as one JSON object, rewritten atomically
/// on every change: a temporary file of its own (unique per write, so instances running at once
/// never share one), then a rename onto the file, or onto a symlink's target, so the link stays.
/// </summary>
/// <remarks>
/// Only a regular file of at most <see cref="MaxFileBytes"/> bytes in strict UTF-8 is read; an
/// empty one, a device, a pipe, an oversized or corrupt one is moved aside to the first free
/// <c>.corrupt</c> name, never overwriting anything and keeping its bytes, reported in one line,
/// and the game starts with defaults. A file that cannot be moved aside, or that the user may not
/// write (read-only), is left alone: the game goes on with its values in memory and says so once.
/// </remarks>
public sealed class Settings
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly Action<string> _report;
    private bool _writeFailureReported;

    /// <summary>The file must not be written (it could not be moved aside, or it is read-only).</summary>
    private bool _leaveAlone;

    private static int _writeCount;

    /// <summary>Largest settings file read: a few keys take a few hundred bytes.</summary>
    public const int MaxFileBytes = 64 * 1024;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private Settings(string? path, Action<string>? report)
    {
        FilePath = path;
        _report = report ?? (_ => { });
    }

    /// <summary>The file behind these settings, or null for the in-memory form.</summary>
    public string? FilePath { get; }

    /// <summary>Settings that live only as long as the object (tests, benchmarks).</summary>
    public static Settings InMemory() => new(null, null);

    /// <summary>
    /// The default file: $XDG_CONFIG_HOME/cubeclimb/settings.json, else ~/.config/cubeclimb/settings.json;
    /// null when neither names an absolute folder that can hold it (a relative XDG_CONFIG_HOME is
    /// ignored, and HOME must be an existing absolute folder): never the current directory.
    /// </summary>
    public static string? DefaultPath() => UserFolder("XDG_CONFIG_HOME", ".config") is { } config
        ? Path.Combine(config, "cubeclimb", "settings.json")
        : null;

    /// <summary>
    /// An XDG base folder: the variable's value when it is an absolute path, else the fallback
    /// under HOME when HOME is an existing absolute folder; otherwise null.
    /// </summary>
    public static string? UserFolder(string variable, params string[] underHome) =>
        UserFolder(Environment.GetEnvironmentVariable(variable), Environment.GetEnvironmentVariable("HOME"), underHome);

    /// <summary>The same choice from given values of the variable and of HOME.</summary>
    internal static string? UserFolder(string? value, string? home, string[] underHome)
    {
        if (!string.IsNullOrEmpty(value) && Path.IsPathRooted(value)) return value;
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home) || !Directory.Exists(home)) return null;
        return Path.Combine([home, .. underHome]);
    }

    /// <summary>Opens the settings stored at <paramref name="path"/>; <paramref name="report"/> receives one-line notices.</summary>
    public static Settings Open(string path, Action<string>? report = null)
    {
        var s = new Settings(path, report);
        s.Load();
        return s;
    }

    /// <summary>True when an int or a string is stored under <paramref name="key"/>.</summary>
    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    /// <summary>The int stored under <paramref name="key"/>; <paramref name="fallback"/> when no int is stored there (a string under that key included).</summary>
    public int GetInt(string key, int fallback = 0) => _ints.TryGetValue(key, out var v) ? v : fallback;

    /// <summary>The string stored under <paramref name="key"/>; <paramref name="fallback"/> when no string is stored there (an int under that key included).</summary>
    public string GetString(string key, string fallback = "") => _strings.TryGetValue(key, out var v) ? v : fallback;

    /// <summary>Stores an int under <paramref name="key"/>, replacing a string there; the file form rewrites its file at once.</summary>
    public void SetInt(string key, int value)
    {
        _strings.Remove(key);
        _ints[key] = value;
        Save();
    }

    /// <summary>Stores a string (null as empty) under <paramref name="key"/>, replacing an int there; the file form rewrites its file at once.</summary>
    public void SetString(string key, string value)
    {
        _ints.Remove(key);
        _strings[key] = value ?? "";
        Save();
    }

    private void Load()
    {
        if (FilePath is null || !File.Exists(FilePath)) return;
        try
        {
            // A pipe or a device reads as an empty file here, and opening a pipe would wait for a
            // writer: such files, and files too large to be settings, are never opened.
            long length = new FileInfo(Target(FilePath)).Length;
            if (length == 0) throw new InvalidDataException("empty, or not a regular file");
            if (length > MaxFileBytes) throw new InvalidDataException($"larger than {MaxFileBytes} bytes");
            var text = File.ReadAllText(FilePath, StrictUtf8);
            if (JsonNode.Parse(text) is not JsonObject obj) throw new JsonException("not a JSON object");
            foreach (var (key, value) in obj)
            {
                if (value is JsonValue jv && jv.TryGetValue(out int i)) _ints[key] = i;
                else if (value is JsonValue sv && sv.TryGetValue(out string? s)) _strings[key] = s;
                else throw new JsonException($"unexpected value for \"{key}\"");
            }
        }
        // A repeated key surfaces as ArgumentException from the JSON object.
        // A repeated key and invalid UTF-8 surface as ArgumentException (DecoderFallbackException).
        catch (Exception e) when (e is JsonException or IOException or InvalidDataException or UnauthorizedAccessException or InvalidOperationException or FormatException or ArgumentException)
        {
            _ints.Clear();
            _strings.Clear();
            var aside = MoveAside(FilePath);
            if (aside is null) _leaveAlone = true;
            _report(aside is null
                ? $"settings: {FilePath} could not be read ({e.Message}) nor moved aside; it is left as it is and changes are kept for this run only"
                : $"settings: {FilePath} was unreadable ({e.Message}) and is kept as {aside}; starting with defaults");
            return;
        }
        if (!CanWrite(FilePath))
        {
            _leaveAlone = true;
            _report($"settings: {FilePath} is read-only; it is left as it is and changes are kept for this run only");
        }
    }

    /// <summary>The file a path finally names: a symlink's target (relative links resolved), else the path itself.</summary>
    private static string Target(string path)
    {
        try
        {
            return File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName ?? path;
        }
        catch (IOException)
        {
            return path;
        }
    }

    /// <summary>
    /// False for a file marked read-only (no write permission for anyone, whoever runs the game),
    /// or one the user may not open for writing; opening it for writing changes nothing.
    /// </summary>
    private static bool CanWrite(string path)
    {
        var target = Target(path);
        const UnixFileMode anyWrite = UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite;
        if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(target) & anyWrite) == 0) return false;
        if (OperatingSystem.IsWindows() && File.GetAttributes(target).HasFlag(FileAttributes.ReadOnly)) return false;
        try
        {
            using var _ = new FileStream(target, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Renames the file to the first free <c>.corrupt</c>, <c>.corrupt.1</c>, … name: the bytes stay
    /// as they were, and a name already taken (by a file or a folder) is never replaced, however
    /// many there are. Null when the file cannot be moved at all.
    /// </summary>
    private static string? MoveAside(string path)
    {
        for (long n = 0; ; n++)
        {
            var aside = n == 0 ? path + ".corrupt" : $"{path}.corrupt.{n}";
            if (Path.Exists(aside)) continue;
            try
            {
                File.Move(path, aside, overwrite: false);
                return aside;
            }
            catch (IOException) when (Path.Exists(aside))
            {
                // Taken between the look and the move (another instance): try the next name.
            }
            catch (IOException) { return null; }
            catch (UnauthorizedAccessException) { return null; }
        }
    }

    private void Save()
    {
        if (FilePath is null || _leaveAlone) return;
        var obj = new JsonObject();
        foreach (var key in _ints.Keys.Concat(_strings.Keys).Order(StringComparer.Ordinal))
        {
            obj[key] = _ints.TryGetValue(key, out var i) ? JsonValue.Create(i) : JsonValue.Create(_strings[key]);
        }
        // Through a symlink the target is replaced, so the link keeps pointing at the new file.
        var target = Target(FilePath);
        var tmp = $"{target}.{Environment.ProcessId}.{Interlocked.Increment(ref _writeCount)}.tmp";
        try
        {
            var dir = Path.GetDirectoryName(target);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var stream = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                var bytes = new UTF8Encoding(false).GetBytes(obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(tmp, target, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            if (!_writeFailureReported)
            {
                _writeFailureReported = true;
                _report($"settings: cannot write {FilePath} ({e.Message}); changes are kept for this run only");
            }
        }
    }
}
