using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Cubeclimb.Engine;

/// <summary>
/// Appends one JSON line per event to a file (by default analytics.jsonl in
/// $XDG_STATE_HOME/cubeclimb, else ~/.local/state/cubeclimb). A file that cannot be written is
/// reported once and events are dropped; analytics never stops the game.
/// </summary>
/// <remarks>
/// The file is opened write-only for each event and the line goes out in one write, while the
/// file is held exclusively (FileShare.None, an advisory lock), so games appending to one file at
/// once never write at the same end and each line is whole. A line left unfinished by a game
/// killed in the middle of its write does not swallow the next one: the first event of a run
/// starts on a line of its own.
/// </remarks>
public sealed class JsonLinesAnalyticsSink : IAnalyticsSink
{
    private readonly Action<string> _report;
    private bool _failed;
    private bool _tailChecked;

    /// <summary>How long an event waits for another game appending to the same file.</summary>
    private static readonly TimeSpan LockPatience = TimeSpan.FromSeconds(2);

    /// <summary>
    /// A sink appending to <paramref name="path"/> (nothing is opened before the first event, and the
    /// folder is made then); <paramref name="report"/> receives the one-line notice when the file cannot
    /// be written.
    /// </summary>
    public JsonLinesAnalyticsSink(string path, Action<string>? report = null)
    {
        FilePath = path;
        _report = report ?? (_ => { });
    }

    /// <summary>The file events are appended to.</summary>
    public string FilePath { get; }

    /// <summary>
    /// The default file: $XDG_STATE_HOME/cubeclimb/analytics.jsonl, else ~/.local/state/cubeclimb/analytics.jsonl
    /// (a relative XDG_STATE_HOME is ignored); null when neither names an absolute folder, so events
    /// are never written under the current directory.
    /// </summary>
    public static string? DefaultPath() => Settings.UserFolder("XDG_STATE_HOME", ".local", "state") is { } state
        ? Path.Combine(state, "cubeclimb", "analytics.jsonl")
        : null;

    /// <summary>
    /// Appends <c>{"event":"name"}</c>, or <c>{"event":"name","score":s}</c> with the score in invariant
    /// round-trip form, as one line. After the first failed write every later event is dropped.
    /// </summary>
    public void Write(string name, float? score)
    {
        if (_failed) return;
        var line = new StringBuilder("{\"event\":\"").Append(name).Append('"');
        if (score is float s) line.Append(",\"score\":").Append(s.ToString("R", CultureInfo.InvariantCulture));
        line.Append("}\n");
        try
        {
            var dir = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (!_tailChecked)
            {
                _tailChecked = true;
                if (EndsInsideALine(FilePath)) line.Insert(0, '\n');
            }
            var bytes = Encoding.UTF8.GetBytes(line.ToString());
            using var stream = OpenAtTheEnd(FilePath);
            stream.Write(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _failed = true;
            _report($"analytics: cannot write {FilePath} ({e.Message}); events are not kept");
        }
    }

    /// <summary>
    /// Opens the file write-only, unbuffered, at its end, held exclusively: the end is taken once the
    /// lock is held, so no other game appends there meanwhile. Waits briefly while another game holds it.
    /// </summary>
    private static FileStream OpenAtTheEnd(string path)
    {
        var clock = Stopwatch.StartNew();
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.None, bufferSize: 0);
            }
            catch (IOException e) when (Settings.FileLock.HeldElsewhere(e) && clock.Elapsed < LockPatience)
            {
                // An append takes microseconds: yield a few times before sleeping.
                if (attempt < 20) Thread.Yield();
                else Thread.Sleep(1);
            }
        }
    }

    /// <summary>
    /// True when the file is a regular file whose last byte is not a line end (a write cut short).
    /// A pipe, a device or a missing or empty file has no such end, and is never opened for reading.
    /// </summary>
    private static bool EndsInsideALine(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length == 0) return false;
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
            if (stream.Length == 0) return false;
            stream.Seek(-1, SeekOrigin.End);
            return stream.ReadByte() != '\n';
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return false;
        }
    }
}
