using System.Text.Encodings.Web;
using System.Text.Json;
using Cubeclimb.Engine;

namespace Cubeclimb.Play;

/// <summary>
/// Writes a run as JSON lines: one "track" line when the track is built, one line per frame and
/// one line per game event (log, analytics, panel, scene). Field names are fixed: tools outside
/// the project read them.
/// </summary>
public sealed class TraceWriter : IDisposable
{
    private readonly Stream _stream;
    private readonly Utf8JsonWriter _json;
    private static readonly byte[] NewLine = [(byte)'\n'];
    private readonly Action _detachRace;

    public TraceWriter(Stream stream, Game game)
    {
        _stream = stream;
        _json = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        game.Log.Written += line => Event("log", w => w.WriteString("text", line));
        game.Analytics.Recorded += (name, score) => Event("analytics", w =>
        {
            w.WriteString("name", name);
            if (score is float s) w.WriteNumber("score", s);
        });
        game.SceneLoading += scene => Event("scene", w => w.WriteNumber("index", scene.Index));
        game.FrameEnded += Frame;
        _detachRace = RaceTraceFields.Attach(this, game);
    }

    /// <summary>Writes one event line: {"event": name, ...fields}.</summary>
    public void Event(string name, Action<Utf8JsonWriter>? fields = null)
    {
        _json.Reset(_stream);
        _json.WriteStartObject();
        _json.WriteString("event", name);
        fields?.Invoke(_json);
        _json.WriteEndObject();
        _json.Flush();
        _stream.Write(NewLine);
    }

    private void Frame(Game game)
    {
        var scene = game.Scene;
        _json.Reset(_stream);
        _json.WriteStartObject();
        _json.WriteNumber("frame", game.FrameCount);
        _json.WriteNumber("time", Math.Round(scene.Time, 4));
        RaceTraceFields.WriteFrame(_json, scene);
        _json.WriteNumber("nodes", scene.NodeCount);
        _json.WriteEndObject();
        _json.Flush();
        _stream.Write(NewLine);
    }

    public void Dispose()
    {
        _detachRace();
        _json.Dispose();
        _stream.Flush();
        _stream.Dispose();
    }
}
