using System.Numerics;
using Cubeclimb.Engine;

namespace Cubeclimb.Content;

/// <summary>
/// The race's screen: countdown, start banner, placement, the live standings table, the sound
/// and back buttons, and the finish canvas with its win panel.
/// </summary>
internal static class RaceHud
{
    private const int Rows = 5;
    private const float RowHeight = 42f;

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>Builds the race canvas and the finish canvas and hands their widgets to the controller.</summary>
    public static void Build(Scene s, main_player_controler ctl, Texture white)
    {
        var canvasNode = s.CreateNode("canvas");
        canvasNode.Add(new Canvas { SortOrder = 1 });

        var count = Make.Widget(s, "countdown", canvasNode, V(0.5f, 0.26f), Vector2.Zero, V(360, 200));
        ctl.text_start = Make.Text(count, "3", 170f, Rgba.White, outline: true);
        ctl.text_start.Outline.Distance = 5f;

        var banner = Make.Widget(s, "start banner", canvasNode, V(0.5f, 0.74f), Vector2.Zero, V(470, 96));
        banner.Add(new ImageWidget { Picture = white, Tint = Palette.Shade });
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

        var table = Make.Widget(s, "standings", canvasNode, V(0f, 0f), V(8, 8), V(300, Rows * RowHeight + 12), V(0f, 0f));
        table.Add(new ImageWidget { Picture = white, Tint = new Rgba(0.10f, 0.12f, 0.20f, 0.30f) });
        ctl.temp = NameColumn(s, "names", table, V(8, 6), 236f, Rgba.White, Palette.Ink);
        ctl.temp2 = KickColumn(s, "kicks", table, V(246, 6), 48f, Palette.Gold, Palette.Ink);

        var sound = Make.Widget(s, "sound button", canvasNode, V(1f, 0f), V(-46, 46), V(68, 68));
        ctl.Image_son = sound.Add(new ImageWidget());
        sound.Add(new Button()).Clicked += ctl.son_active;

        var back = Make.Widget(s, "back button", canvasNode, V(1f, 0f), V(-140, 46), V(100, 56));
        back.Add(new ImageWidget { Picture = white, Tint = Palette.Shade });
        back.Add(new Button()).Clicked += ctl.to_First_scene;
        Make.Text(Make.Widget(s, "text", back, V(0.5f, 0.5f), Vector2.Zero, V(100, 56)), "Lobby", 30f, Rgba.White);

        BuildFinish(s, ctl, white);
    }

    /// <summary>
    /// The finish canvas: its only (and so last) child is the win panel, hidden until the player
    /// has been on the last stage for a while; the panel's last child is the coins label.
    /// </summary>
    private static void BuildFinish(Scene s, main_player_controler ctl, Texture white)
    {
        var canvasNode = s.CreateNode("finish canvas");
        canvasNode.Add(new Canvas { SortOrder = 5 });
        ctl.canvas_finish = canvasNode;

        // At most 520 units tall, so the whole panel fits the short side of a landscape window too.
        var panel = Make.Widget(s, "win panel", canvasNode, V(0.5f, 0.5f), Vector2.Zero, V(480, 520));
        panel.Add(new ImageWidget { Picture = white, Tint = Palette.Paper });
        Make.Text(Make.Widget(s, "title", panel, V(0.5f, 0f), V(0, 36), V(440, 52)), "Race complete!", 44f, Palette.Ink);
        var place2 = Make.Widget(s, "place", panel, V(0.5f, 0f), V(0, 100), V(240, 84));
        ctl.place2 = Make.Text(place2, "5e", 80f, Palette.Player, outline: false);
        ctl.temp3 = NameColumn(s, "names", panel, V(40, 146), 330f, Palette.Ink, Palette.Gold);
        ctl.temp4 = KickColumn(s, "kicks", panel, V(380, 146), 60f, Palette.Ink, Palette.Gold);
        var button = Make.Widget(s, "continue", panel, V(0.5f, 1f), V(0, -112), V(300, 70));
        button.Add(new ImageWidget { Picture = white, Tint = Palette.Player });
        button.Add(new Button()).Clicked += ctl.to_First_scene;
        Make.Text(Make.Widget(s, "text", button, V(0.5f, 0.5f), Vector2.Zero, V(300, 70)), "Continue", 40f, Rgba.White);
        var coins = Make.Widget(s, "coins", panel, V(0.5f, 1f), V(0, -40), V(400, 60));
        Make.Text(coins, "0 coins", 50f, new Rgba(0.90f, 0.62f, 0.05f), outline: false);
        panel.SetActive(false);
    }

    /// <summary>A name column: row r → child 0 → child 0 holds the row's label (with an outline effect).</summary>
    private static Node NameColumn(Scene s, string name, Node parent, Vector2 offset, float width, Rgba colour, Rgba outline)
    {
        var column = Make.Widget(s, name, parent, V(0f, 0f), offset, V(width, Rows * RowHeight), V(0f, 0f));
        for (int r = 0; r < Rows; r++)
        {
            var row = Make.Widget(s, "row", column, V(0f, 0f), V(0, r * RowHeight), V(width, RowHeight), V(0f, 0f));
            var cell = Make.Widget(s, "cell", row, V(0f, 0f), Vector2.Zero, V(width, RowHeight), V(0f, 0f));
            var text = Make.Widget(s, "text", cell, V(0f, 0.5f), V(4, 0), V(width - 8, RowHeight), V(0f, 0.5f));
            var label = Make.Text(text, "", 34f, colour, TextAlign.Left);
            label.Outline.Color = outline;
            label.Outline.Distance = 3f;
        }
        return column;
    }

    /// <summary>A knock-out column: row r → child 0 holds the row's label.</summary>
    private static Node KickColumn(Scene s, string name, Node parent, Vector2 offset, float width, Rgba colour, Rgba outline)
    {
        var column = Make.Widget(s, name, parent, V(0f, 0f), offset, V(width, Rows * RowHeight), V(0f, 0f));
        for (int r = 0; r < Rows; r++)
        {
            var row = Make.Widget(s, "row", column, V(0f, 0f), V(0, r * RowHeight), V(width, RowHeight), V(0f, 0f));
            var text = Make.Widget(s, "text", row, V(0.5f, 0.5f), Vector2.Zero, V(width, RowHeight));
            Make.Text(text, "", 32f, colour, outline: true).Outline.Color = outline;
        }
        return column;
    }
}
