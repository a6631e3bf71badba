using System.Numerics;
using Cubeclimb.Engine;

namespace Cubeclimb.Content;

/// <summary>
/// The game's overlay, above every scene: the settings panel (lobby and race), the race's pause
/// panel, and the lobby's settings button and question before quitting. The panels are built
/// in the win panel's manner: what is behind them dimmed, a white card with a title band in the
/// player's blue, and big buttons, the main one blue, the others pale. Each panel has a modal
/// canvas of its own, hidden until opened.
/// </summary>
public static class OverlayScene
{
    /// <summary>The overlay's scene index: no scene of the catalogue.</summary>
    public const int Index = -2;

    /// <summary>Sort orders: all above the scenes' canvases (the win panel's is 5).</summary>
    private const int CornerOrder = 10;
    private const int PanelOrder = 20;
    private const int SettingsOrder = 30;

    private const float Band = 60f;
    private const float Inset = 24f;
    private const float ButtonHeight = 60f;
    private const float ButtonGap = 14f;
    private const float ButtonWidth = 320f;

    private static readonly Rgba Backdrop = new(0.05f, 0.06f, 0.12f, 0.55f);
    private static readonly Rgba Pale = new(0.90f, 0.93f, 0.99f);

    private static Vector2 V(float x, float y) => new(x, y);

    public static Scene Build(Game game)
    {
        var s = new Scene(game, Index, "overlay");
        var white = Pictures.White();
        var shape = Pictures.Rounded("menu button", 160, 30, 9f);
        // The menus' behaviours sit on a node of their own that stays active: their canvases come and go.
        var menus = s.CreateNode("menus");
        var settings = BuildSettings(s, menus, white, shape);
        BuildPause(s, menus, settings, white, shape);
        BuildLobbyMenu(s, menus, settings, white, shape);
        return s;
    }

    /// <summary>The race's pause panel: Resume, Restart, Settings, Lobby, Quit, top to bottom.</summary>
    private static void BuildPause(Scene s, Node menus, SettingsPanel settings, Texture white, Texture shape)
    {
        string[] names = ["Resume", "Restart", "Settings", "Lobby", "Quit"];
        const float width = 400f;
        float height = Band + Inset + names.Length * ButtonHeight + (names.Length - 1) * ButtonGap + Inset;
        var (screen, card) = Card(s, "pause", PanelOrder, width, height, "Paused", white);
        var buttons = new Button[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            float top = Band + Inset + i * (ButtonHeight + ButtonGap);
            buttons[i] = MenuButton(s, card, names[i].ToLowerInvariant(), names[i], V(0, top), V(ButtonWidth, ButtonHeight), shape, primary: i == 0);
        }
        var pause = menus.AddComponent<PausePanel>();
        pause.Screen = screen;
        (pause.Resume, pause.Restart, pause.Settings, pause.Lobby, pause.Quit) = (buttons[0], buttons[1], buttons[2], buttons[3], buttons[4]);
        pause.SettingsPanel = settings;
    }

    /// <summary>
    /// The lobby's settings button at the top right (where the race has its sound button), and
    /// the question before quitting: Stay on the left, Quit on the right.
    /// </summary>
    private static void BuildLobbyMenu(Scene s, Node menus, SettingsPanel settings, Texture white, Texture shape)
    {
        var corner = s.CreateNode("lobby corner canvas");
        corner.Add(new Canvas { SortOrder = CornerOrder });
        // In the corner, clear of the title in the narrowest window.
        var gear = Make.Widget(s, "settings button", corner, V(1f, 0f), V(-36, 36), V(52, 52));
        gear.Add(new ImageWidget { Picture = Pictures.Gear() });

        const float width = 420f, half = 178f;
        var (question, card) = Card(s, "quit", PanelOrder, width, Band + Inset + ButtonHeight + Inset, "Quit Cubeclimb?", white);
        var menu = menus.AddComponent<LobbyMenu>();
        menu.Corner = corner;
        menu.Settings = gear.Add(new Button());
        menu.Question = question;
        menu.Stay = MenuButton(s, card, "stay", "Stay", V(-(half + 16) / 2f, Band + Inset), V(half, ButtonHeight), shape, primary: false);
        menu.Quit = MenuButton(s, card, "quit", "Quit", V((half + 16) / 2f, Band + Inset), V(half, ButtonHeight), shape, primary: true);
        menu.SettingsPanel = settings;
    }

    /// <summary>
    /// The settings panel: "Sound" with what is heard, the volume slider under it, the fullscreen
    /// button and Done.
    /// </summary>
    private static SettingsPanel BuildSettings(Scene s, Node menus, Texture white, Texture shape)
    {
        const float width = 440f, rowTop = Band + 20f, sliderTop = rowTop + 46f, toggleTop = sliderTop + 68f, doneTop = toggleTop + ButtonHeight + ButtonGap;
        var (screen, card) = Card(s, "settings", SettingsOrder, width, doneTop + ButtonHeight + Inset, "Settings", white);
        var panel = menus.AddComponent<SettingsPanel>();
        panel.Screen = screen;

        var caption = Make.Widget(s, "sound", card, V(0f, 0f), V(Inset + 4, rowTop), V(220, 40), V(0f, 0f));
        Make.Text(caption, "Sound volume", 30f, Palette.Ink, TextAlign.Left);
        var value = Make.Widget(s, "volume value", card, V(1f, 0f), V(-Inset - 4, rowTop), V(120, 40), V(1f, 0f));
        panel.VolumeText = Make.Text(value, "100%", 30f, Palette.Player, TextAlign.Right);
        // The knob overhangs the ends by its radius (20 units), inside the card.
        var slider = Make.Widget(s, "volume", card, V(0.5f, 0f), V(0, sliderTop), V(width - 2 * Inset - 40, 48), V(0.5f, 0f));
        panel.Volume = slider.Add(new Slider { Fill = Palette.Player });

        panel.Fullscreen = MenuButton(s, card, "fullscreen", SettingsPanel.FullscreenOff, V(0, toggleTop), V(ButtonWidth, ButtonHeight), shape, primary: false);
        panel.FullscreenText = panel.Fullscreen.Node.GetChild(0).GetComponent<TextLabel>()!;
        panel.Done = MenuButton(s, card, "done", "Done", V(0, doneTop), V(ButtonWidth, ButtonHeight), shape, primary: true);
        return panel;
    }

    /// <summary>
    /// A modal canvas holding one centred panel: the dimmed backdrop, the white card and the title
    /// band. Returns the canvas node and the card, which the panel's widgets hang from.
    /// </summary>
    private static (Node Screen, Node Card) Card(Scene s, string name, int order, float width, float height, string title, Texture white)
    {
        var screen = s.CreateNode(name + " canvas");
        screen.Add(new Canvas { SortOrder = order, Modal = true });
        var panel = Make.Widget(s, name + " panel", screen, V(0.5f, 0.5f), Vector2.Zero, V(width, height));
        // Far larger than any window: what is behind the panel goes dim.
        Make.Widget(s, "backdrop", panel, V(0.5f, 0.5f), Vector2.Zero, V(20000, 20000))
            .Add(new ImageWidget { Picture = white, Tint = Backdrop });
        var card = Make.Widget(s, "card", panel, V(0f, 0f), Vector2.Zero, V(width, height), V(0f, 0f));
        card.Add(new ImageWidget { Picture = white, Tint = Rgba.White });
        var band = Make.Widget(s, "band", card, V(0f, 0f), Vector2.Zero, V(width, Band), V(0f, 0f));
        band.Add(new ImageWidget { Picture = white, Tint = Palette.Player });
        Make.Text(Make.Widget(s, "title", band, V(0.5f, 0.5f), Vector2.Zero, V(width - 40, 52)), title, 40f, Rgba.White);
        return (screen, card);
    }

    /// <summary>A button hung from the card's top centre; its label is its first child.</summary>
    private static Button MenuButton(Scene s, Node card, string name, string text, Vector2 offset, Vector2 size, Texture shape, bool primary)
    {
        var node = Make.Widget(s, name, card, V(0.5f, 0f), offset, size, V(0.5f, 0f));
        node.Add(new ImageWidget { Picture = shape, Tint = primary ? Palette.Player : Pale });
        var button = node.Add(new Button());
        Make.Text(Make.Widget(s, "text", node, V(0.5f, 0.5f), Vector2.Zero, size), text, 34f, primary ? Rgba.White : Palette.Ink);
        return button;
    }
}
