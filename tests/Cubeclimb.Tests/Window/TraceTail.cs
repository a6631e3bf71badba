using System.Text;
using System.Text.Json;

namespace Cubeclimb.Tests.Window;

/// <summary>
/// Follows the trace a running program writes: which scene it is in and how many frames have run
/// since that scene loaded. Only whole lines count; a line still being written waits for the next read.
/// </summary>
public sealed class TraceTail(string path) : IDisposable
{
    private FileStream? _stream;
    private readonly StringBuilder _partial = new();
    private readonly byte[] _buffer = new byte[1 << 16];
    private readonly char[] _chars = new char[1 << 16];
    // Keeps a character split between two reads whole.
    private readonly Decoder _utf8 = Encoding.UTF8.GetDecoder();

    /// <summary>The index of the scene loaded last (-1 before the first load is seen).</summary>
    public int Scene { get; private set; } = -1;

    /// <summary>Frames traced since the last scene load.</summary>
    public int FramesInScene { get; private set; }

    /// <summary>The scene time of the last frame traced (seconds since its scene loaded).</summary>
    public double Time { get; private set; } = double.NaN;

    /// <summary>Frames in a row, up to the last one, whose scene time stood where the frame before left it (a paused game's).</summary>
    public int StillFrames { get; private set; }

    /// <summary>Reads whatever the program has added since the last call.</summary>
    public void Read()
    {
        if (_stream is null)
        {
            if (!File.Exists(path)) return;
            _stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        }
        int n;
        while ((n = _stream.Read(_buffer, 0, _buffer.Length)) > 0) _partial.Append(_chars, 0, _utf8.GetChars(_buffer, 0, n, _chars, 0));
        string text = _partial.ToString();
        int end = text.LastIndexOf('\n');
        if (end < 0) return;
        foreach (var line in text[..end].Split('\n')) Take(line);
        _partial.Clear().Append(text[(end + 1)..]);
    }

    private void Take(string line)
    {
        if (line.StartsWith("{\"frame\"", StringComparison.Ordinal))
        {
            FramesInScene++;
            // {"frame":N,"time":T,...: the time is the second field.
            int at = line.IndexOf("\"time\":", StringComparison.Ordinal) + 7;
            double time = double.Parse(line.AsSpan(at, line.IndexOf(',', at) - at), System.Globalization.CultureInfo.InvariantCulture);
            StillFrames = time == Time ? StillFrames + 1 : 0;
            Time = time;
        }
        else if (line.Contains("\"event\":\"scene\"", StringComparison.Ordinal))
        {
            using var doc = JsonDocument.Parse(line);
            Scene = doc.RootElement.GetProperty("index").GetInt32();
            FramesInScene = 0;
            StillFrames = 0;
            Time = double.NaN;
        }
    }

    public void Dispose() => _stream?.Dispose();
}
