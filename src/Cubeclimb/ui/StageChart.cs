using System.Numerics;
using Cubeclimb.Engine;

namespace Cubeclimb;

/// <summary>
/// The win panel's chart of a race: every racer's stage over the race time, one line per racer
/// in its colour, the player's thicker and drawn last so it is never hidden. Time runs along x
/// from GO to the player's arrival; stages go up y by the number the track shows on them (the
/// start stage is 1). Racers on the same stage would draw one over the other, so each line is
/// raised or lowered by a little of its own.
/// </summary>
public static class StageChart
{
    /// <summary>Width of a rival's line and of the player's, in reference units.</summary>
    public const float RivalWidth = 3f;
    public const float PlayerWidth = 6f;

    /// <summary>How far apart, in stages, the lines of racers on the same stage are drawn.</summary>
    public const float Spread = 0.09f;

    /// <summary>
    /// Fills <paramref name="chart"/> from <paramref name="results"/> for a track of
    /// <paramref name="stages"/> race stages (the last one the finish): its lines, its range and
    /// its caption, the race time. A race without a history leaves the chart without lines.
    /// </summary>
    /// <remarks>
    /// With <paramref name="captionRoom"/> (from <see cref="CaptionRoom"/>, kept by the chart's
    /// owner for this chart alone) the caption is written into it rather than made anew.
    /// </remarks>
    public static void Fill(LineChart chart, RaceResults results, int stages, string? captionRoom = null)
    {
        var lines = chart.Lines;
        // Lines the chart already has (made ahead, see Prepare) are drawn again, not made anew.
        int kept = lines.Count;
        int used = 0;
        chart.Caption = RaceTime.Text(results.Millis, CaptionBefore, captionRoom);
        chart.MinX = 0f;
        chart.MaxX = MathF.Max(results.Elapsed, StageHistory.FirstInterval);
        chart.MinY = 1f - 0.35f;
        chart.MaxY = Math.Max(stages, 2) + 0.35f;
        chart.GuideStep = 1f;
        var history = results.History;
        if (history is not null)
        {
            int n = history.Racers;
            // Rivals first, the player last: later lines are drawn on top.
            for (int r = n - 1; r >= 0; r--)
            {
                var line = used < kept ? lines[used] : new ChartLine();
                line.Color = r < results.Colours.Length ? results.Colours[r] : Rgba.Black;
                line.Width = r == 0 ? PlayerWidth : RivalWidth;
                line.Points.Clear();
                // The player in the middle, rivals alternately above and below it.
                float lift = (r % 2 == 1 ? 1 : -1) * ((r + 1) / 2) * Spread;
                AddPoints(line.Points, history, r, lift);
                if (used++ >= kept) lines.Add(line);
            }
        }
        lines.RemoveRange(used, Math.Max(0, lines.Count - used));
    }

    /// <summary>What the caption says before the race time.</summary>
    public const string CaptionBefore = "Race time ";

    /// <summary>Room for a chart's caption, made with the race (see <see cref="Fill"/>).</summary>
    public static string CaptionRoom() => RaceTime.Room(CaptionBefore);

    /// <summary>Points a line has room for: a racer's stretches on each stage, over a long race.</summary>
    private const int PointsPerLine = 64;

    /// <summary>
    /// Makes the chart's lines for <paramref name="racers"/> racers ahead, empty, with room for their
    /// points, so that filling the chart when the panel shows builds none of them. They stay unseen
    /// until then (the panel is hidden).
    /// </summary>
    public static void Prepare(LineChart chart, int racers)
    {
        var lines = chart.Lines;
        lines.EnsureCapacity(racers);
        while (lines.Count < racers)
        {
            var line = new ChartLine();
            line.Points.EnsureCapacity(PointsPerLine);
            lines.Add(line);
        }
    }

    /// <summary>
    /// The racer's samples and then the end of the history as points, stage number up, keeping
    /// only the first and the last of each stretch on one stage (the line between them is
    /// straight anyway).
    /// </summary>
    private static void AddPoints(List<Vector2> points, StageHistory history, int racer, float lift)
    {
        int count = history.Count;
        bool end = history.Ended && (count == 0 || history.EndTime > (count - 1) * history.Interval);
        int total = count + (end ? 1 : 0);
        int Stage(int i) => i < count ? history.Stage(racer, i) : history.EndStage(racer);
        for (int i = 0; i < total; i++)
        {
            int stage = Stage(i);
            if (i > 0 && i + 1 < total && Stage(i - 1) == stage && Stage(i + 1) == stage) continue;
            float time = i < count ? i * history.Interval : history.EndTime;
            points.Add(new Vector2(time, stage + 1 + lift));
        }
    }
}
