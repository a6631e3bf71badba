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

    public JsonLinesAnalyticsSink(string path, Action<string>? report = null)
    {
        FilePath = path;
        _report = report ?? (_ => { });
    }

    public string FilePath { get; }

    public static string DefaultPath()
    {
        var state = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        if (string.IsNullOrEmpty(state) || !Path.IsPathRooted(state))
        {
            state = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "state");
        }
        return Path.Combine(state, "cubeclimb", "analytics.jsonl");
    }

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
