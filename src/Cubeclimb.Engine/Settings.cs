using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Cubeclimb.Engine;

/// <summary>
/// Stored settings: ints and strings by key, kept between runs. An absent int reads 0 and an
/// absent string reads empty. The file form keeps them as one JSON object, rewritten atomically
/// (a temporary file, then a rename) on every change. A corrupt or unreadable file is moved aside,
/// never overwritten, reported in one line, and the game starts with defaults. When the folder
/// cannot be written the game goes on with the values in memory and says so once.
/// </summary>
public sealed class Settings
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly Action<string> _report;
    private bool _writeFailureReported;

    private Settings(string? path, Action<string>? report)
    {
        FilePath = path;
        _report = report ?? (_ => { });
    }

    /// <summary>The file behind these settings, or null for the in-memory form.</summary>
    public string? FilePath { get; }

    /// <summary>Settings that live only as long as the object (tests, benchmarks).</summary>
    public static Settings InMemory() => new(null, null);

    /// <summary>The default file: $XDG_CONFIG_HOME/cubeclimb/settings.json, else ~/.config/cubeclimb/settings.json.</summary>
    public static string DefaultPath()
    {
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(config) || !Path.IsPathRooted(config))
        {
            config = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        }
        return Path.Combine(config, "cubeclimb", "settings.json");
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
            var text = File.ReadAllText(FilePath, Encoding.UTF8);
            if (JsonNode.Parse(text) is not JsonObject obj) throw new JsonException("not a JSON object");
            foreach (var (key, value) in obj)
            {
                if (value is JsonValue jv && jv.TryGetValue(out int i)) _ints[key] = i;
                else if (value is JsonValue sv && sv.TryGetValue(out string? s)) _strings[key] = s;
                else throw new JsonException($"unexpected value for \"{key}\"");
            }
        }
        // A repeated key surfaces as ArgumentException from the JSON object.
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or FormatException or ArgumentException)
        {
            _ints.Clear();
            _strings.Clear();
            var aside = MoveAside(FilePath);
            _report(aside is null
                ? $"settings: {FilePath} could not be read ({e.GetType().Name}); starting with defaults"
                : $"settings: {FilePath} was unreadable and is kept as {aside}; starting with defaults");
        }
    }

    private static string? MoveAside(string path)
    {
        for (int n = 0; n < 1000; n++)
        {
            var aside = n == 0 ? path + ".corrupt" : $"{path}.corrupt.{n}";
            if (Path.Exists(aside)) continue; // a folder of that name blocks the move as surely as a file
            try
            {
                File.Move(path, aside);
                return aside;
            }
            catch (IOException) { return null; }
            catch (UnauthorizedAccessException) { return null; }
        }
        return null;
    }

    private void Save()
    {
        if (FilePath is null) return;
        var obj = new JsonObject();
        foreach (var key in _ints.Keys.Concat(_strings.Keys).Order(StringComparer.Ordinal))
        {
            obj[key] = _ints.TryGetValue(key, out var i) ? JsonValue.Create(i) : JsonValue.Create(_strings[key]);
        }
        var tmp = FilePath + ".tmp";
        try
        {
            var dir = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllText(tmp, obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }), new UTF8Encoding(false));
            File.Move(tmp, FilePath, overwrite: true);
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
