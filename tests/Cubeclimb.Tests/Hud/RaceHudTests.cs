using Cubeclimb.Engine;
using Cubeclimb.Tests.Race;

namespace Cubeclimb.Tests.Hud;

/// <summary>The standings box, the win panel and the messages of the race screen, as widgets.</summary>
public class RaceHudTests
{
    private static RaceHudPresenter Hud(Game game) => game.Scene.FindObjectOfType<RaceHudPresenter>()!;

    /// <summary>The widget's rectangle in a 540 × 960 window.</summary>
    private static (float X, float Y, float W, float H) Rect(Node node) => node.GetComponent<UiRect>()!.Resolve(540, 960, 540);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_standings_box_and_the_counter_wait_for_GO_then_the_box_fits_every_racer_under_a_KO_heading(int seed)
    {
        var game = RaceGame.Load(seed);
        var ctl = game.Controller();
        var hud = Hud(game);
        game.Frames(60);
        Assert.False(ctl.game_start);
        Assert.False(hud.Standings.ActiveSelf); // no empty box during the countdown
        Assert.False(hud.Counter.ActiveSelf); // nor the counter, where the digits count down

        game.Frames(150);
        Assert.True(hud.Standings.ActiveSelf);
        Assert.True(hud.Counter.ActiveSelf);
        int racers = ctl.bots.Count + 1;
        var box = Rect(hud.Standings);
        Assert.Equal(hud.StandingsChrome + racers * hud.StandingsRow, box.H);
        // Every row of a racer lies inside the box, and the heading sits over the knock-out column.
        var lastRow = Rect(ctl.temp.GetChild(racers - 1));
        Assert.InRange(lastRow.Y + lastRow.H, box.Y, box.Y + box.H);
        var heading = hud.Standings.Find("heading")!;
        Assert.Equal("KO", heading.GetComponent<TextLabel>()!.Text);
        var kicks = Rect(ctl.temp2);
        var h = Rect(heading);
        Assert.True(h.Y + h.H <= kicks.Y && h.X >= kicks.X - 1 && h.X + h.W <= kicks.X + kicks.W + 1);
    }

    [Theory]
    [InlineData(1, 540, 960, false)]
    [InlineData(3, 540, 960, false)]
    [InlineData(1, 1280, 720, true)]
    [InlineData(3, 2560, 1080, true)]
    [InlineData(1, 800, 800, false)] // fits neither way: shrunk, the chart below
    [InlineData(3, 1000, 560, true)]
    public void The_win_panel_fits_the_window_with_the_chart_beside_or_below_the_table_the_coins_above_continue_and_the_HUD_away(int seed, int w, int h, bool beside)
    {
        var input = new ScriptedInput { ScreenWidth = w, ScreenHeight = h };
        var game = RaceGame.Load(seed, input: input);
        var ctl = game.Controller();
        var hud = Hud(game);
        game.Frames(300);
        var panel = ctl.canvas_finish.LastChild;
        Assert.Same(hud.Panel, panel);
        panel.SetActive(true);
        game.Frames(1);
        (float X, float Y, float W, float H) At(Node n) => n.GetComponent<UiRect>()!.Resolve(w, h, hud.FinishCanvas.ReferenceShortSide);

        int racers = ctl.bots.Count + 1;
        Assert.Equal(beside, hud.ChartBeside);
        var p = At(panel);
        Assert.True(p.X >= 0 && p.Y >= 0 && p.X + p.W <= w + 0.01f && p.Y + p.H <= h + 0.01f, $"the panel {p} is not inside the window");
        Assert.Equal((w - p.W) / 2, p.X, 0.01f);
        Assert.Equal((h - p.H) / 2, p.Y, 0.01f);
        Assert.Equal(p, At(hud.PanelCard));
        Assert.Equal(p.W, At(hud.PanelBand).W, 0.01f);
        Assert.Equal(1f, hud.PanelCard.GetComponent<ImageWidget>()!.Tint.A);

        // The chart stands inside the panel, clear of the table: right of it, or under its last row.
        var chart = At(hud.Chart.Node);
        var lastRow = At(ctl.temp3.GetChild(racers - 1));
        var kicks = At(ctl.temp4);
        Assert.True(chart.X >= p.X && chart.Y >= At(hud.PanelBand).Y + At(hud.PanelBand).H && chart.X + chart.W <= p.X + p.W && chart.Y + chart.H <= p.Y + p.H, "the chart sticks out of the panel");
        if (beside) Assert.True(chart.X >= kicks.X + kicks.W && chart.Y + chart.H <= lastRow.Y + lastRow.H + 0.01f, "the chart is not beside the table");
        else Assert.True(chart.Y >= lastRow.Y + lastRow.H, "the chart overlaps the table");

        // The coins label is the panel's last child (the finish check writes it there), between
        // the table and its chart and the button.
        var coins = At(panel.LastChild);
        var button = At(panel.Find("continue")!);
        Assert.NotNull(panel.LastChild.GetComponent<TextLabel>());
        Assert.True(Math.Max(lastRow.Y + lastRow.H, chart.Y + chart.H) <= coins.Y, "the coins overlap the table or the chart");
        Assert.True(coins.Y + coins.H <= button.Y, "the coins are not above Continue");
        Assert.True(button.Y + button.H <= p.Y + p.H, "Continue sticks out of the panel");

        Assert.False(hud.Standings.ActiveSelf);
        Assert.False(hud.Counter.ActiveSelf);
        Assert.All(hud.HiddenUnderPanel, n => Assert.False(n.ActiveSelf));
        Assert.True(hud.PanelHighlight.ActiveSelf);
        Assert.Equal(At(ctl.temp3.GetChild(ctl.PlayerRow)).Y, At(hud.PanelHighlight).Y, 0.01f);
        Assert.Equal(racers, hud.PanelStripes.Count(s => s.ActiveSelf));
    }

    [Fact]
    public void Once_every_rival_has_arrived_the_player_still_racing_is_told_the_race_can_be_finished()
    {
        var game = RaceGame.Load(3);
        var ctl = game.Controller();
        var hud = Hud(game);
        game.Frames(300);
        Assert.False(hud.RivalsDone.ActiveSelf);

        for (int i = 0; i < ctl.bots.Count - 1; i++) ctl.bots[i].stop_counting = false;
        game.Frames(1);
        Assert.False(hud.RivalsDone.ActiveSelf); // one rival still races

        ctl.bots[^1].stop_counting = false;
        game.Frames(1);
        Assert.True(hud.RivalsDone.ActiveSelf);

        ctl.gamer.stop_counting = false; // the player arrives too
        game.Frames(1);
        Assert.False(hud.RivalsDone.ActiveSelf);
    }
}
