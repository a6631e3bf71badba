using System.Numerics;
using Cubeclimb.Engine;

namespace Cubeclimb.Content;

/// <summary>
/// The race's screen: countdown, start banner, placement, the live standings box, the pieces
/// counter, the sound and back buttons, the message, and the finish canvas with its win panel.
/// The presenter on the race canvas keeps the parts that follow the race.
/// </summary>
internal static class RaceHud
{
    /// <summary>Rows in each standings table: one per racer, five at most.</summary>
    private const int Rows = 5;
    private const float RowHeight = 42f;

    // The HUD's standings box: a small heading over the knock-out column, then the rows.
    private const float BoxWidth = 300f;
    private const float BoxHeading = 24f;
    private const float BoxMargin = 8f;

    // The win panel, top to bottom: title band, place, heading, rows, coins, the button.
    private const float PanelWidth = 480f;
    private const float PanelBand = 60f;
    private const float PanelPlaceTop = 62f;
    private const float PanelHeadingTop = 128f;
    private const float PanelRowsTop = 150f;
    private const float PanelRowHeight = 44f;
    private const float PanelBelowRows = 148f;
    private const float PanelInset = 24f;

    // The chart of the race: beside the table in a wide window, from under the title band to the
    // last row; below the table in a tall one.
    private const float ChartBesideWidth = 380f;
    private const float ChartBesideTop = 72f;
    private const float ChartBelowHeight = 210f;
    private const float ChartBelowGap = 14f;

    // The pieces counter at the top right, under the placement: clear of the standings on the
    // left, and of the player's racer, which the camera keeps in the lower half of the view.
    private const float CounterTop = 196f;
    private const float CounterWidth = 224f;
    private const float CounterHeight = 84f;

    private static readonly Rgba Dark = new(0.10f, 0.12f, 0.20f, 0.82f);
    private static readonly Rgba Green = new(0.13f, 0.60f, 0.30f, 0.94f);
    private static readonly Rgba Stripe = new(0.93f, 0.95f, 0.98f);
    private static readonly Rgba Highlight = new(0.83f, 0.90f, 1.00f);
    private static readonly Rgba Amber = new(0.72f, 0.45f, 0.02f);
    private static readonly Rgba Muted = new(0.45f, 0.48f, 0.58f);

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>Builds the race canvas and the finish canvas and hands their widgets to the controller.</summary>
    public static void Build(Scene s, main_player_controler ctl, Texture white)
    {
        var canvasNode = s.CreateNode("canvas");
        canvasNode.Add(new Canvas { SortOrder = 1 });
        var hud = canvasNode.AddComponent<RaceHudPresenter>();

        var count = Make.Widget(s, "countdown", canvasNode, V(0.5f, 0.26f), Vector2.Zero, V(360, 200));
        ctl.text_start = Make.Text(count, "3", 170f, Rgba.White, outline: true);
        ctl.text_start.Outline.Distance = 5f;

        // At the bottom, below the player's racer in windows of every shape.
        var banner = Make.Widget(s, "start banner", canvasNode, V(0.5f, 1f), V(0, -24), V(470, 96), V(0.5f, 1f));
        banner.Add(new ImageWidget { Picture = Pictures.Rounded("banner", 235, 48, 14f), Tint = Palette.Shade });
        var bannerText = Make.Widget(s, "text", banner, V(0.5f, 0.5f), Vector2.Zero, V(450, 80));
        Make.Text(bannerText, "Hold and drag to steer", 38f, Rgba.White);
        ctl.affichage_start = banner;

        // The placement sits on the right, under the buttons, clear of the standings on the left.
        var place = Make.Widget(s, "place", canvasNode, V(1f, 0f), V(-92, 142), V(170, 96));
        // Any leading digit will do (the first standings pass overwrites it); not 1, which would
        // hand the leader marker to the player on the race's first frame.
        ctl.place = Make.Text(place, "5e", 76f, Rgba.White, outline: true);
        ctl.place.Outline.Distance = 4f;
        place.SetActive(false);

        BuildStandings(s, ctl, hud, canvasNode);
        BuildCounter(s, hud, canvasNode);

        // Under the standings box and the counter, above the player's racer.
        var done = Make.Widget(s, "rivals done", canvasNode, V(0.5f, 0f), V(0, CounterTop + CounterHeight + 12), V(500, 50), V(0.5f, 0f));
        done.Add(new ImageWidget { Picture = Pictures.Rounded("message", 250, 25, 10f), Tint = Palette.Shade });
        Make.Text(Make.Widget(s, "text", done, V(0.5f, 0.5f), Vector2.Zero, V(490, 46)), "Every rival is done - you can still finish!", 25f, Palette.Gold);
        done.SetActive(false);
        hud.RivalsDone = done;

        var sound = Make.Widget(s, "sound button", canvasNode, V(1f, 0f), V(-46, 46), V(68, 68));
        ctl.Image_son = sound.Add(new ImageWidget());
        sound.Add(new Button()).Clicked += ctl.son_active;

        var back = Make.Widget(s, "back button", canvasNode, V(1f, 0f), V(-140, 46), V(100, 56));
        back.Add(new ImageWidget { Picture = Pictures.Rounded("back", 100, 56, 12f), Tint = Palette.Shade });
        back.Add(new Button()).Clicked += ctl.to_First_scene;
        Make.Text(Make.Widget(s, "text", back, V(0.5f, 0.5f), Vector2.Zero, V(100, 56)), "Lobby", 30f, Rgba.White);
        hud.HiddenUnderPanel = [sound, back];

        BuildShortfall(s, hud);
        BuildFinish(s, ctl, hud, white);
    }

    /// <summary>
    /// The standings box at the top left: names and knock-outs of every racer, a "KO" heading over
    /// the numbers. Hidden until the first standings pass fills it; the presenter sizes it to the
    /// race's racers.
    /// </summary>
    private static void BuildStandings(Scene s, main_player_controler ctl, RaceHudPresenter hud, Node canvasNode)
    {
        var table = Make.Widget(s, "standings", canvasNode, V(0f, 0f), V(8, 8), V(BoxWidth, BoxHeading + Rows * RowHeight + BoxMargin), V(0f, 0f));
        table.Add(new ImageWidget { Picture = Pictures.Rounded("standings", 150, 125, 10f), Tint = new Rgba(0.10f, 0.12f, 0.20f, 0.72f) });
        var heading = Make.Widget(s, "heading", table, V(0f, 0f), V(246, 4), V(48, 20), V(0f, 0f));
        Make.Text(heading, "KO", 19f, Palette.Gold);
        ctl.temp = NameColumn(s, "names", table, V(8, BoxHeading), 236f, RowHeight, Rgba.White, Palette.Ink);
        ctl.temp2 = KickColumn(s, "kicks", table, V(246, BoxHeading), 48f, RowHeight, Palette.Gold, Palette.Ink);
        table.SetActive(false);
        hud.Standings = table;
        hud.StandingsChrome = BoxHeading + BoxMargin;
        hud.StandingsRow = RowHeight;
    }

    /// <summary>
    /// The pieces counter at the top right: a stack icon, "pieces / need" for the wall ahead
    /// and a line saying what that means; it turns green once the stack will break the wall.
    /// </summary>
    private static void BuildCounter(Scene s, RaceHudPresenter hud, Node canvasNode)
    {
        var counter = Make.Widget(s, "pieces", canvasNode, V(1f, 0f), V(-12, CounterTop), V(CounterWidth, CounterHeight), V(1f, 0f));
        var back = counter.Add(new ImageWidget { Picture = Pictures.Rounded("counter", 112, 42, 14f), Tint = Dark });
        var icon = Make.Widget(s, "icon", counter, V(0f, 0f), V(12, 10), V(40, 45), V(0f, 0f));
        icon.Add(new ImageWidget { Picture = Pictures.Stack(), Tint = Rgba.White });
        var numbers = Make.Widget(s, "numbers", counter, V(0f, 0f), V(58, 2), V(CounterWidth - 64, 56), V(0f, 0f));
        hud.CounterText = Make.Text(numbers, "0 / 0", 42f, Rgba.White, outline: true);
        hud.CounterText.Outline.Distance = 2f;
        var caption = Make.Widget(s, "caption", counter, V(0.5f, 1f), V(0, -5), V(CounterWidth - 10, 24), V(0.5f, 1f));
        hud.CounterCaption = Make.Text(caption, "", 19f, new Rgba(0.92f, 0.94f, 1f));
        hud.Counter = counter;
        hud.CounterBack = back;
        hud.ShortTint = Dark;
        hud.EnoughTint = Green;
    }

    /// <summary>The popup that says how many more pieces a wall needs, drawn in the world above the player's racer.</summary>
    private static void BuildShortfall(Scene s, RaceHudPresenter hud)
    {
        var node = s.CreateNode("shortfall");
        hud.Shortfall = Make.WorldLabel(node, "", 62f, new Rgba(1f, 0.86f, 0.30f));
        hud.Shortfall.Outline.Distance = 4f;
        node.SetActive(false);
    }

    /// <summary>
    /// The finish canvas: its only (and so last) child is the win panel, hidden until the player
    /// has been on the last stage for a while; the panel's last child is the coins label. The
    /// panel dims the race behind it and stands on an opaque card: a title band, the place, the
    /// table with the player's row marked and the chart of the race beside or below it, the coins,
    /// then "Continue".
    /// </summary>
    private static void BuildFinish(Scene s, main_player_controler ctl, RaceHudPresenter hud, Texture white)
    {
        var canvasNode = s.CreateNode("finish canvas");
        // Modal once the panel shows: Continue is then all there is to press, with the arrows too.
        canvasNode.Add(new Canvas { SortOrder = 5, Modal = true });
        ctl.canvas_finish = canvasNode;

        // Without the chart at most 520 units tall, so with the chart beside the table the whole
        // panel fits the short side of a landscape window too. The presenter sizes it.
        var size = V(PanelWidth, PanelRowsTop + Rows * PanelRowHeight + PanelBelowRows);
        var panel = Make.Widget(s, "win panel", canvasNode, V(0.5f, 0.5f), Vector2.Zero, size);
        // Far larger than any window: the race behind the panel goes dim. The card comes after it,
        // so it is drawn on top; the presenter keeps the card the panel's size.
        Make.Widget(s, "backdrop", panel, V(0.5f, 0.5f), Vector2.Zero, V(20000, 20000))
            .Add(new ImageWidget { Picture = white, Tint = new Rgba(0.05f, 0.06f, 0.12f, 0.55f) });
        var card = Make.Widget(s, "card", panel, V(0f, 0f), Vector2.Zero, size, V(0f, 0f));
        card.Add(new ImageWidget { Picture = white, Tint = Rgba.White });
        // The band carries its title itself; the presenter keeps it the panel's width.
        var band = Make.Widget(s, "band", panel, V(0f, 0f), Vector2.Zero, V(PanelWidth, PanelBand), V(0f, 0f));
        band.Add(new ImageWidget { Picture = white, Tint = Palette.Player });
        Make.Text(band, "Race complete!", 40f, Rgba.White);
        // Over the table, wherever the chart stands.
        var place2 = Make.Widget(s, "place", panel, V(0f, 0f), V(PanelWidth / 2, PanelPlaceTop), V(240, 64), V(0.5f, 0f));
        ctl.place2 = Make.Text(place2, "5e", 60f, Palette.Player, outline: false);

        var stripes = new Node[Rows];
        for (int r = 0; r < Rows; r++)
        {
            stripes[r] = Make.Widget(s, "stripe", panel, V(0f, 0f), V(PanelInset, PanelRowsTop + r * PanelRowHeight), V(PanelWidth - 2 * PanelInset, PanelRowHeight), V(0f, 0f));
            stripes[r].Add(new ImageWidget { Picture = white, Tint = r % 2 == 0 ? Stripe : Rgba.White });
        }
        var highlight = Make.Widget(s, "player row", panel, V(0f, 0f), V(PanelInset, PanelRowsTop), V(PanelWidth - 2 * PanelInset, PanelRowHeight), V(0f, 0f));
        highlight.Add(new ImageWidget { Picture = white, Tint = Highlight });
        highlight.SetActive(false);
        Make.Text(Make.Widget(s, "heading", panel, V(0f, 0f), V(380, PanelHeadingTop), V(60, 22), V(0f, 0f)), "KO", 19f, Muted);

        // Dark text on the light card; the outline the standings pass turns on is a white halo.
        ctl.temp3 = NameColumn(s, "names", panel, V(40, PanelRowsTop), 330f, PanelRowHeight, Palette.Ink, Rgba.White);
        ctl.temp4 = KickColumn(s, "kicks", panel, V(380, PanelRowsTop), 60f, PanelRowHeight, Palette.Ink, Rgba.White);

        // The presenter places and sizes the chart; it is filled once the player has arrived.
        var chartNode = Make.Widget(s, "chart", panel, V(0f, 0f), V(PanelInset, PanelRowsTop), V(PanelWidth - 2 * PanelInset, ChartBelowHeight), V(0f, 0f));
        chartNode.Add(new ImageWidget { Picture = Pictures.Rounded("chart", 190, 105, 8f), Tint = Stripe });
        var chart = chartNode.Add(new LineChart
        {
            CaptionColor = Palette.Ink,
            CaptionSize = 24f,
            GuideColor = Muted with { A = 0.45f },
            LabelSize = 16f,
        });

        var button = Make.Widget(s, "continue", panel, V(0.5f, 1f), V(0, -20), V(300, 64), V(0.5f, 1f));
        button.Add(new ImageWidget { Picture = Pictures.Rounded("continue", 150, 32, 10f), Tint = Palette.Player });
        hud.Continue = button.Add(new Button());
        hud.Continue.Clicked += ctl.to_First_scene;
        Make.Text(Make.Widget(s, "text", button, V(0.5f, 0.5f), Vector2.Zero, V(300, 64)), "Continue", 38f, Rgba.White);
        // Above the button; the last child, where the finish check writes the coins.
        var coins = Make.Widget(s, "coins", panel, V(0.5f, 1f), V(0, -96), V(400, 48), V(0.5f, 1f));
        Make.Text(coins, "0 coins", 40f, Amber, outline: false);
        panel.SetActive(false);

        hud.Panel = panel;
        hud.PanelCard = card;
        hud.PanelBand = band;
        hud.FinishCanvas = canvasNode.GetComponent<Canvas>()!;
        hud.Chart = chart;
        hud.PanelWidth = PanelWidth;
        hud.PanelInset = PanelInset;
        hud.ChartBesideWidth = ChartBesideWidth;
        hud.ChartBesideTop = ChartBesideTop;
        hud.ChartBelowHeight = ChartBelowHeight;
        hud.ChartBelowGap = ChartBelowGap;
        hud.PanelChrome = PanelRowsTop + PanelBelowRows;
        hud.PanelRow = PanelRowHeight;
        hud.PanelRowsTop = PanelRowsTop;
        hud.PanelHighlight = highlight;
        hud.PanelStripes = stripes;
    }

    /// <summary>A name column: row r → child 0 → child 0 holds the row's label (with an outline effect).</summary>
    private static Node NameColumn(Scene s, string name, Node parent, Vector2 offset, float width, float rowHeight, Rgba colour, Rgba outline)
    {
        var column = Make.Widget(s, name, parent, V(0f, 0f), offset, V(width, Rows * rowHeight), V(0f, 0f));
        for (int r = 0; r < Rows; r++)
        {
            var row = Make.Widget(s, "row", column, V(0f, 0f), V(0, r * rowHeight), V(width, rowHeight), V(0f, 0f));
            var cell = Make.Widget(s, "cell", row, V(0f, 0f), Vector2.Zero, V(width, rowHeight), V(0f, 0f));
            var text = Make.Widget(s, "text", cell, V(0f, 0.5f), V(4, 0), V(width - 8, rowHeight), V(0f, 0.5f));
            var label = Make.Text(text, "", 34f, colour, TextAlign.Left);
            label.Outline.Color = outline;
            label.Outline.Distance = 3f;
        }
        return column;
    }

    /// <summary>A knock-out column: row r → child 0 holds the row's label.</summary>
    private static Node KickColumn(Scene s, string name, Node parent, Vector2 offset, float width, float rowHeight, Rgba colour, Rgba outline)
    {
        var column = Make.Widget(s, name, parent, V(0f, 0f), offset, V(width, Rows * rowHeight), V(0f, 0f));
        for (int r = 0; r < Rows; r++)
        {
            var row = Make.Widget(s, "row", column, V(0f, 0f), V(0, r * rowHeight), V(width, rowHeight), V(0f, 0f));
            var text = Make.Widget(s, "text", row, V(0.5f, 0.5f), Vector2.Zero, V(width, rowHeight));
            Make.Text(text, "", 32f, colour, outline: true).Outline.Color = outline;
        }
        return column;
    }
}
