/*
 * Checks that a TraceWriter records the win panel of the game it was given, once and directly
 * after the line of the frame that showed it, even when a second game also finishes.
 */
using System.Text;
using Cubeclimb.Play;

namespace Cubeclimb.Tests.Finish;

public class PanelTraceTests
{
    [Fact]
    public void TraceWritesOnePanelLineInTheFrameTheWinPanelShowsForItsOwnGameOnly()
    {
        var traced = FinishRace.Build();
        var other = FinishRace.Build();
        var stream = new MemoryStream();
        var trace = new TraceWriter(stream, traced.Race.Game);
        traced.Player.niveaux = FinishRace.LastStage;
        other.Player.niveaux = FinishRace.LastStage;

        // The other game finishes while the trace is open, so a listener shared between games
        // would add a second panel line.
        other.Frames(30, 0.25f);
        Assert.True(other.Panel.ActiveSelf);
        traced.Frames(30, 0.25f);
        trace.Dispose();

        var lines = Encoding.UTF8.GetString(stream.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        int panel = Array.FindIndex(lines, l => l.StartsWith("{\"event\":\"panel\",", StringComparison.Ordinal));
        // Checked before lines[panel - 1] is read, since FindIndex gives -1 when no line matches.
        Assert.Equal(1, lines.Count(l => l.Contains("\"panel\"", StringComparison.Ordinal)));
        // The frame line just before it is the 21st frame: the first with more than 5 s gathered.
        Assert.StartsWith("{\"frame\":21,", lines[panel - 1], StringComparison.Ordinal);
    }
}
