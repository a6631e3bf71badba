using System.Text;
using System.Text.RegularExpressions;
using Cubeclimb.Engine;
using Cubeclimb.Play;

namespace Cubeclimb.Tests.Menus;

/// <summary>A minute paused in the middle of a seeded race changes nothing of the race: the trace only counts more frames.</summary>
public partial class PausedMinuteTests
{
    private const int Minute = 3600;

    [Fact]
    public void A_paused_minute_mid_race_leaves_the_trace_as_it_was_but_for_the_frame_count()
    {
        const int raceFrames = 60 * 60, pauseAt = 20 * 60;
        var plain = Trace(raceFrames, escAt: []);
        // Esc in frame pauseAt pauses from the next frame on; Esc in the last paused frame resumes.
        var paused = Trace(raceFrames + Minute, escAt: [pauseAt, pauseAt + Minute]);

        var kept = new List<string>();
        int stood = 0;
        foreach (var line in paused)
        {
            if (kept.Count > 0 && line.StartsWith('{') && line == kept[^1] && FrameLine(line)) stood++;
            else kept.Add(line);
        }
        Assert.Equal(Minute, stood);
        Assert.Equal(plain, kept);
    }

    /// <summary>The trace of a seeded autopilot race of <paramref name="frames"/> frames, Esc pressed in the given frames, the frame numbers taken out.</summary>
    private static List<string> Trace(int frames, int[] escAt)
    {
        string dir = Directory.CreateTempSubdirectory("cubeclimb-pause-").FullName;
        var keys = new EscAt(escAt);
        var game = GameFactory.Create(new Options { Seed = 7, Autopilot = true, Analytics = "off", SettingsPath = Path.Combine(dir, "settings.json") }, TextWriter.Null, keys);
        var stream = new MemoryStream();
        using (new TraceWriter(stream, game))
        {
            game.LoadSceneNow(SceneIndex.Race);
            game.Frames(frames);
        }
        return [.. Encoding.UTF8.GetString(stream.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => FrameNumber().Replace(l, "{\"frame\":_,"))];
    }

    private static bool FrameLine(string line) => line.StartsWith("{\"frame\":", StringComparison.Ordinal);

    [GeneratedRegex("^\\{\"frame\":\\d+,")]
    private static partial Regex FrameNumber();

    /// <summary>Esc tapped in the given frames (counted from 0), nothing else.</summary>
    private sealed class EscAt(int[] frames) : IInputSource
    {
        public void Poll(Game game, InputState state)
        {
            state.Clear();
            if (frames.Contains((int)game.FrameCount)) state.KeysPressed = Keys.Escape;
        }
    }
}
