using System.Globalization;
using System.Text;

namespace Cubeclimb.Engine;

/// <summary>
/// Appends one JSON line per event to a file (by default analytics.jsonl in
/// $XDG_STATE_HOME/cubeclimb, else ~/.local/state/cubeclimb). A file that cannot be written is
/// reported once and events are dropped; analytics never stops the game.
/// </summary>
public sealed class JsonLinesAnalyticsSink : IAnalyticsSink
{
    private readonly Action<string> _report;
    private bool _failed;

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

    /// <summary>The default file: $XDG_STATE_HOME/cubeclimb/analytics.jsonl, else ~/.local/state/cubeclimb/analytics.jsonl (a relative XDG_STATE_HOME is ignored).</summary>
    public static string DefaultPath()
    {
        var state = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        if (string.IsNullOrEmpty(state) || !Path.IsPathRooted(state))
        {
            state = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "state");
        }
        return Path.Combine(state, "cubeclimb", "analytics.jsonl");
    }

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
            File.AppendAllText(FilePath, line.ToString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _failed = true;
            _report($"analytics: cannot write {FilePath} ({e.Message}); events are not kept");
        }
    }
}
