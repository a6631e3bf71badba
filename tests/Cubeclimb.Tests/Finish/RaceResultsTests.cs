using Cubeclimb.Engine;

namespace Cubeclimb.Tests.Finish;

/// <summary>What a race leaves behind: the stage history, the race time, the chart drawn from them.</summary>
public class RaceResultsTests
{
    // Frame times that add up exactly: one sample every frame.
    private const float Quarter = 0.25f;

    /// <summary>The finish race with the results keeper after the steps the controller would run.</summary>
    private static (FinishRace F, RaceResults Results) Build()
    {
        var f = FinishRace.Build();
        var results = f.Scene.CreateNode("results").AddComponent<RaceResults>();
        return (f, results);
    }

    /// <summary>A line's points as (seconds, stage number), the line's own little lift taken off.</summary>
    private static (float, int)[] Stages(ChartLine line) => [.. line.Points.Select(p => (p.X, (int)MathF.Round(p.Y)))];

    [Fact]
    public void The_chart_shows_every_racers_stages_from_GO_to_the_players_arrival_with_the_player_thicker_on_top()
    {
        var (f, results) = Build();
        f.Frames(4, Quarter); // the countdown: nothing is kept
        Assert.Null(results.History);

        f.Ctl.game_start = true;
        f.Frames(1, Quarter); // GO: the first sample, at 0 s
        f.Rivals[0].niveaux = 2; // a climb pad
        f.Frames(1, Quarter);
        f.Player.niveaux = 1;
        f.Frames(2, Quarter);
        f.Player.niveaux = FinishRace.LastStage; // the player arrives 1 s in
        f.Rivals[1].niveaux = 3;
        f.Frames(1, Quarter);
        f.Rivals[2].niveaux = 4; // after the player's arrival: not on the chart
        f.Frames(30, Quarter);

        Assert.True(results.Arrived && results.Stored);
        Assert.Equal(1000, results.Millis);
        var history = results.History!;
        Assert.Equal((5, StageHistory.FirstInterval, 1f), (history.Count, history.Interval, history.EndTime));
        Assert.Equal([0, 0, 1, 1, FinishRace.LastStage], Enumerable.Range(0, 5).Select(i => history.Stage(0, i)));
        Assert.Equal([0, 2, 2, 2, 2], Enumerable.Range(0, 5).Select(i => history.Stage(1, i)));
        Assert.Equal(0, history.EndStage(3));

        var chart = new LineChart();
        StageChart.Fill(chart, results, FinishRace.LastStage + 1);
        Assert.Equal("Race time 00:01.0", chart.Caption);
        Assert.Equal((0f, 1f), (chart.MinX, chart.MaxX));
        Assert.True(chart.MinY < 1f && chart.MaxY > FinishRace.LastStage + 1, "a stage of the track lies outside the chart");
        Assert.Equal(5, chart.Lines.Count);
        var player = chart.Lines[^1];
        Assert.Equal(FinishRace.PlayerColour with { A = 1f }, player.Color);
        Assert.Equal([FinishRace.RivalColour(0) with { A = 1f }, FinishRace.RivalColour(1) with { A = 1f }], chart.Lines.SkipLast(1).Reverse().Take(2).Select(l => l.Color));
        Assert.All(chart.Lines.SkipLast(1), l => Assert.True(l.Width < player.Width));
        // Stage numbers as the track shows them (the start stage is 1); a stretch on one stage is
        // its first and last sample only.
        Assert.Equal([(0f, 1), (0.25f, 1), (0.5f, 2), (0.75f, 2), (1f, 6)], Stages(player));
        Assert.Equal([(0f, 1), (0.25f, 3), (1f, 3)], Stages(chart.Lines[^2]));
        Assert.Equal([(0f, 1), (0.75f, 1), (1f, 4)], Stages(chart.Lines[^3]));
        Assert.All(chart.Lines.Take(2), l => Assert.Equal([(0f, 1), (1f, 1)], Stages(l)));
        // Racers on one stage are drawn apart.
        Assert.Equal(5, chart.Lines.Select(l => l.Points[0].Y).Distinct().Count());
    }

    [Fact]
    public void A_long_race_keeps_every_other_sample_at_twice_the_interval_and_the_grid_stays_on_time()
    {
        var history = new StageHistory(2);
        for (int k = 0; k < StageHistory.MaxSamples; k++) history.Add([k, -k]);

        Assert.Equal((StageHistory.MaxSamples / 2, 2 * StageHistory.FirstInterval), (history.Count, history.Interval));
        Assert.Equal([0, 2, 4, StageHistory.MaxSamples - 2], new[] { 0, 1, 2, history.Count - 1 }.Select(i => history.Stage(0, i)));
        Assert.Equal(-4, history.Stage(1, 2));
        // The next sample falls where sample 512 of the first grid would have.
        Assert.Equal(StageHistory.MaxSamples * StageHistory.FirstInterval, history.NextTime);

        history.End(200f, [7, 8]);
        history.Add([9, 9]);
        Assert.Equal((StageHistory.MaxSamples / 2, 7), (history.Count, history.EndStage(0)));
    }
}
