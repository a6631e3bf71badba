using System.Diagnostics;
using System.Text;

namespace Cubeclimb.Engine;

/// <summary>
/// Stored settings: ints and strings by key, kept between runs. An absent int reads 0 and an
/// absent string reads empty. The file form keeps them as one JSON object, rewritten atomically
/// on every change: a temporary file of its own (unique per write, so instances running at once
/// never share one), then a rename onto the file, or onto a symlink's target, so the link stays.
/// </summary>
/// <remarks>
/// <para>
/// Only a regular file of at most <see cref="MaxFileBytes"/> bytes in strict UTF-8 is read; an
/// empty one, a device, a pipe, an oversized or corrupt one is moved aside to the first free
/// <c>.corrupt</c> name, never overwriting anything and keeping its bytes, reported in one line,
/// and the game starts with defaults. A file that cannot be moved aside, or that the user may not
/// write (read-only), is left alone: the game goes on with its values in memory and says so once.
/// </para>
/// <para>
/// Several games may share one file. A write re-reads the file as it is on disk, applies the keys
/// this instance changed since its last successful write and writes the result, all while holding
/// the side lock file <c>settings.json.lock</c> (an advisory lock, removed when let go), so one
/// game's write never puts back its stale copy of a key another game changed. A sum
/// (<see cref="AddInt"/>) adds this game's amount to the file's value, and a record
/// (<see cref="KeepLowest"/>) keeps the lower of the two, so neither loses another game's part.
/// Reads give this instance's own values (a sum or a record as merged at its last write): what
/// another game writes is seen at the next start. A write that fails keeps its keys pending, and
/// the next write tries them again.
/// </para>
/// <para>
/// A game killed in the middle of a write leaves the old file or the new one, never a torn or an
/// empty one. At most its temporary file (<c>settings.json.PID.N.tmp</c>) and the lock file stay
/// behind; the next start removes a temporary file of that pattern once the process that wrote it
/// is gone, and the lock file goes with the next write.
/// </para>
/// </remarks>
public sealed class Settings
{
    // Room for the few keys a game stores, so that storing one (a race's records, at its finish)
    // grows no table.
    private const int RoomForKeys = 16;

    private readonly Dictionary<string, int> _ints = new(RoomForKeys, StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(RoomForKeys, StringComparer.Ordinal);

    /// <summary>Keys set since the last successful write: what the next write applies to the file on disk.</summary>
    private readonly HashSet<string> _pending = new(RoomForKeys, StringComparer.Ordinal);

    /// <summary>Pending keys written by <see cref="AddInt"/>: the amount added since the last successful write.</summary>
    private readonly Dictionary<string, int> _added = new(RoomForKeys, StringComparer.Ordinal);

    /// <summary>Pending keys written by <see cref="KeepLowest"/>: the file's value wins where it is lower.</summary>
    private readonly HashSet<string> _lowest = new(RoomForKeys, StringComparer.Ordinal);

    private readonly Action<string> _report;

    /// <summary>Depth of <see cref="Change"/> calls under way: writes wait for the outermost one to end.</summary>
    private int _held;
    private bool _writeFailureReported;

    /// <summary>The file must not be written (it could not be moved aside, or it is read-only).</summary>
    private bool _leaveAlone;

    /// <summary>Instances in one process take turns before taking the file lock.</summary>
    private static readonly Lock InProcess = new();

    /// <summary>How long a write waits for another game holding the lock before it counts as failed.</summary>
    private static readonly TimeSpan LockPatience = TimeSpan.FromSeconds(5);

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

    /// <summary>Every int stored, in key order (ordinal): with <see cref="Strings"/>, what these settings hold.</summary>
    public IEnumerable<KeyValuePair<string, int>> Ints => _ints.OrderBy(p => p.Key, StringComparer.Ordinal);

    /// <summary>Every string stored, in key order (ordinal).</summary>
    public IEnumerable<KeyValuePair<string, string>> Strings => _strings.OrderBy(p => p.Key, StringComparer.Ordinal);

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
        _added.Remove(key);
        _lowest.Remove(key);
        _pending.Add(key);
        Save();
    }

    /// <summary>Stores a string (null as empty) under <paramref name="key"/>, replacing an int there; the file form rewrites its file at once.</summary>
    public void SetString(string key, string value)
    {
        _ints.Remove(key);
        _strings[key] = value ?? "";
        _added.Remove(key);
        _lowest.Remove(key);
        _pending.Add(key);
        Save();
    }

    /// <summary>
    /// Makes several changes as one: the file form writes them all in a single write once
    /// <paramref name="changes"/> returns (or throws), so the file never holds only some of them.
    /// </summary>
    public void Change(Action<Settings> changes) => Change(changes, static (s, changes) => changes(s));

    /// <summary>
    /// <see cref="Change(Action{Settings})"/> with the values the changes need handed to them, so
    /// that a static <paramref name="changes"/> captures nothing (storing a race's records at its
    /// finish builds no closure).
    /// </summary>
    public void Change<TState>(TState state, Action<Settings, TState> changes)
    {
        _held++;
        try
        {
            changes(this, state);
        }
        finally
        {
            _held--;
            if (_held == 0 && _pending.Count > 0) Save();
        }
    }

    /// <summary>
    /// Holds the file form's writes until <see cref="Release"/> (a slider being dragged changes a
    /// value on every frame of the drag): every change reads back at once, and the file is written
    /// once, at the release, with all of them. Holds nest, with <see cref="Change(Action{Settings})"/> too.
    /// </summary>
    public void Hold() => _held++;

    /// <summary>Ends a <see cref="Hold"/>: once none is left, the changes made meanwhile are written, in one write.</summary>
    public void Release()
    {
        if (_held == 0) return;
        _held--;
        if (_held == 0 && _pending.Count > 0) Save();
    }

    /// <summary>Ends every <see cref="Hold"/> and writes what they held back (the game is closing, a drag may still be held).</summary>
    public void ReleaseAll()
    {
        if (_held == 0) return;
        _held = 1;
        Release();
    }

    /// <summary>
    /// Adds <paramref name="amount"/> to the int under <paramref name="key"/> (absent, or a string
    /// there, counts as 0). The file form adds it to what the file holds at the write, so the
    /// additions of games sharing the file all count; the value read here becomes that sum.
    /// </summary>
    public void AddInt(string key, int amount)
    {
        _strings.Remove(key);
        _ints[key] = GetInt(key) + amount;
        _added[key] = (_added.TryGetValue(key, out var before) ? before : 0) + amount;
        _lowest.Remove(key);
        _pending.Add(key);
        Save();
    }

    /// <summary>
    /// Stores <paramref name="value"/> under <paramref name="key"/> unless a lower int is stored
    /// there already (a record to beat). The file form keeps the lower of the file's value and this
    /// one at the write, so a game sharing the file never puts back a record another one beat.
    /// </summary>
    public void KeepLowest(string key, int value)
    {
        if (_ints.TryGetValue(key, out var held) && held <= value) return;
        _strings.Remove(key);
        _ints[key] = value;
        _added.Remove(key);
        _lowest.Add(key);
        _pending.Add(key);
        Save();
    }

    private void Load()
    {
        if (FilePath is null) return;
        var dir = Path.GetDirectoryName(Path.GetFullPath(FilePath));
        if (dir is null || !Directory.Exists(dir)) return;
        // Reading needs no lock (files are only ever renamed into place), but moving a corrupt file
        // aside and removing leftovers must not race another game doing the same. A lock that
        // cannot be had is no reason not to start: the game then reads without it.
        FileLock? held = null;
        try
        {
            held = FileLock.Take(LockPath(FilePath), LockPatience);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        using (held)
        {
            LoadLocked();
        }
    }

    private void LoadLocked()
    {
        var path = FilePath!;
        if (!File.Exists(path))
        {
            RemoveLeftovers(path);
            return;
        }
        try
        {
            var (ints, strings) = Read(path);
            foreach (var (k, v) in ints) _ints[k] = v;
            foreach (var (k, v) in strings) _strings[k] = v;
        }
        catch (Exception e) when (IsUnreadable(e))
        {
            var aside = MoveAside(path);
            if (aside is null) _leaveAlone = true;
            _report(aside is null
                ? $"settings: {path} could not be read ({e.Message}) nor moved aside; it is left as it is and changes are kept for this run only"
                : $"settings: {path} was unreadable ({e.Message}) and is kept as {aside}; starting with defaults");
            return;
        }
        RemoveLeftovers(path);
        if (!CanWrite(path))
        {
            _leaveAlone = true;
            _report($"settings: {path} is read-only; it is left as it is and changes are kept for this run only");
        }
    }

    // Invalid UTF-8 surfaces as ArgumentException (DecoderFallbackException).
    private static bool IsUnreadable(Exception e) =>
        e is IOException or InvalidDataException or UnauthorizedAccessException or InvalidOperationException or FormatException or ArgumentException;

    /// <summary>
    /// The values a settings file holds; throws (see <see cref="IsUnreadable"/>) when it is not a
    /// regular file of at most <see cref="MaxFileBytes"/> bytes holding the game's JSON in strict UTF-8.
    /// </summary>
    private static (Dictionary<string, int> Ints, Dictionary<string, string> Strings) Read(string path)
    {
        // A pipe or a device reads as an empty file here, and opening a pipe would wait for a
        // writer: such files, and files too large to be settings, are never opened.
        long length = new FileInfo(Target(path)).Length;
        if (length == 0) throw new InvalidDataException("empty, or not a regular file");
        if (length > MaxFileBytes) throw new InvalidDataException($"larger than {MaxFileBytes} bytes");
        var text = File.ReadAllText(path, StrictUtf8);
        return SettingsJson.Parse(text);
    }

    /// <summary>Removes the temporary files killed writes of this settings file left beside it (see <see cref="AtomicFile.RemoveLeftovers"/>).</summary>
    private static void RemoveLeftovers(string path)
    {
        var target = Target(path);
        var dir = Path.GetDirectoryName(Path.GetFullPath(target));
        var name = Path.GetFileName(target);
        if (dir is not null) AtomicFile.RemoveLeftovers(dir, n => n == name);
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

    /// <summary>The side lock file: beside the path the game was given, whatever a symlink there points at.</summary>
    private static string LockPath(string path) => path + ".lock";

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
        if (FilePath is null || _leaveAlone || _held > 0) return;
        // Through a symlink the target is replaced, so the link keeps pointing at the new file.
        var target = Target(FilePath);
        try
        {
            var dir = Path.GetDirectoryName(target);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            lock (InProcess)
            {
                using var held = FileLock.Take(LockPath(FilePath), LockPatience);
                var disk = OnDisk();
                var (ints, strings) = disk ?? (new(_ints, StringComparer.Ordinal), new(_strings, StringComparer.Ordinal));
                foreach (var key in _pending)
                {
                    if (_ints.TryGetValue(key, out var i))
                    {
                        // Sums and records merge with what another game may have written meanwhile.
                        if (disk is not null && ints.TryGetValue(key, out var there))
                        {
                            if (_added.TryGetValue(key, out var amount)) i = there + amount;
                            else if (_lowest.Contains(key)) i = Math.Min(there, i);
                        }
                        strings.Remove(key);
                        ints[key] = i;
                        _ints[key] = i;
                    }
                    else
                    {
                        ints.Remove(key);
                        strings[key] = _strings[key];
                    }
                }
                AtomicFile.Write(target, Json(ints, strings));
            }
            _pending.Clear();
            _added.Clear();
            _lowest.Clear();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_writeFailureReported)
            {
                _writeFailureReported = true;
                _report($"settings: cannot write {FilePath} ({e.Message}); changes are kept for this run only");
            }
        }
    }

    /// <summary>
    /// The values in the file now, to merge this instance's changes into; null when there is no
    /// file, or it was unreadable and has been moved aside (then this instance's values are all
    /// there is). Throws when an unreadable file cannot be moved aside: it is never written over.
    /// </summary>
    private (Dictionary<string, int>, Dictionary<string, string>)? OnDisk()
    {
        var path = FilePath!;
        if (!File.Exists(path)) return null;
        try
        {
            return Read(path);
        }
        catch (Exception e) when (IsUnreadable(e))
        {
            var aside = MoveAside(path) ?? throw new IOException($"it has become unreadable ({e.Message}) and cannot be moved aside");
            _report($"settings: {path} had become unreadable ({e.Message}) and is kept as {aside}; this game's values are written");
            return null;
        }
    }

    /// <summary>The file's bytes: one indented JSON object, keys in ordinal order, in UTF-8 without a byte order mark.</summary>
    private static byte[] Json(Dictionary<string, int> ints, Dictionary<string, string> strings) =>
        SettingsJson.Write(ints.Keys.Concat(strings.Keys).Order(StringComparer.Ordinal), ints, strings);

    /// <summary>
    /// An exclusive advisory lock on a side file (FileShare.None: flock on Linux and macOS, a
    /// sharing lock on Windows), held by one game at a time; the kernel lets go when its process
    /// dies. The holder removes the file as it lets go, so a game may find it has locked a file that
    /// is no longer at the path: it stamps the file it holds with a modification time of its own and
    /// keeps the lock only when the path shows that stamp, else it tries again.
    /// </summary>
    internal sealed class FileLock : IDisposable
    {
        private static int _stamps;
        private readonly FileStream _stream;
        private readonly string _path;

        private FileLock(FileStream stream, string path)
        {
            _stream = stream;
            _path = path;
        }

        /// <summary>Takes the lock, retrying while another game holds it; throws IOException after <paramref name="patience"/>.</summary>
        public static FileLock Take(string path, TimeSpan patience)
        {
            var clock = Stopwatch.StartNew();
            for (int attempt = 0; ; attempt++)
            {
                FileStream? stream = null;
                try
                {
                    stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.None);
                    // The process id tells live holders apart even where times are kept to the second.
                    var stamp = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc)
                        .AddSeconds(Environment.ProcessId)
                        .AddTicks(Interlocked.Increment(ref _stamps) % TimeSpan.TicksPerSecond);
                    File.SetLastWriteTimeUtc(stream.SafeFileHandle, stamp);
                    if (File.GetLastWriteTimeUtc(path) == stamp)
                    {
                        var held = new FileLock(stream, path);
                        stream = null;
                        return held;
                    }
                }
                catch (IOException e) when (HeldElsewhere(e) && clock.Elapsed < patience)
                {
                    // Held by another game: wait a little.
                }
                finally
                {
                    stream?.Dispose();
                }
                if (clock.Elapsed >= patience) throw new IOException($"{path} stayed locked by another game for {patience.TotalSeconds:0} s");
                Thread.Sleep(Math.Min(1 + attempt, 10));
            }
        }

        /// <summary>
        /// True when opening with FileShare.None failed because another handle holds the file:
        /// EWOULDBLOCK from flock (11 on Linux, 35 on macOS), or a sharing or lock violation on Windows.
        /// </summary>
        public static bool HeldElsewhere(IOException e) =>
            e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

        /// <summary>Removes the lock file, then lets go of it.</summary>
        public void Dispose()
        {
            // Where the file cannot be removed while open (Windows) it simply stays for the next writer.
            try { File.Delete(_path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            _stream.Dispose();
        }
    }
}
