using System.Numerics;
using Cubeclimb.Engine;

namespace Cubeclimb.Content;

/// <summary>
/// Scene 0, the lobby: the player's racer on a podium in the middle of a row, wearing the
/// player's name, with two contestant places on each side (hidden until the lobby reveals them),
/// the name field and a big start button.
/// </summary>
public static class LobbyScene
{
    /// <summary>Contestant slots in the row.</summary>
    public const int Slots = 4;

    /// <summary>Name of the START button's node (the autopilot looks for it).</summary>
    public const string StartButtonName = "start";

    /// <summary>What the empty name field says.</summary>
    public const string NamePrompt = "Click to type your name";

    /// <summary>Distance between neighbours in the row along x.</summary>
    private const float Spacing = 1.65f;

    /// <summary>How much higher and nearer the camera the player's podium stands than the row.</summary>
    private const float PodiumHeight = 0.45f;
    private const float PodiumAhead = 0.9f;

    /// <summary>Where the camera stands in a window at least as wide as a portrait phone's.</summary>
    private static readonly Vector3 CameraPlace = new(0f, 3.6f, -18f);

    /// <summary>
    /// The name panel's colour: the sea's shade, nearly solid, so the platform's edge behind it in
    /// a wide window does not show through the caption.
    /// </summary>
    private static readonly Rgba PanelTint = new(0.19f, 0.33f, 0.50f, 0.94f);

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    private static Vector2 V(float x, float y) => new(x, y);

    public static Scene Build(Game game)
    {
        var s = new Scene(game, SceneIndex.Lobby, "lobby");
        var kit = new RaceKit();
        var flags = Pictures.Flags();

        // Far enough back that the whole row fits a portrait phone's width; aimed so the row sits
        // in the upper half, clear of the name field and the start button at the bottom.
        var camNode = s.CreateNode("camera");
        camNode.Add(new Camera { FieldOfView = 45f, Near = 0.1f, Far = 300f, Background = Palette.Sky });
        camNode.Position = CameraPlace;
        camNode.Rotation = MathX.Euler(10.5f, 0f, 0f);

        BuildGround(s, kit);

        var lobby = s.CreateNode("lobby").AddComponent<Gerer_first_scene>();
        lobby.colors = [.. Palette.Rivals[..Slots]];
        lobby.drapeau = flags;
        lobby.tr = new Node[Slots];
        for (int k = 0; k < Slots; k++)
        {
            // Slots 0 and 1 stand left of the player as the camera sees them, 2 and 3 right of it.
            float place = k < Slots / 2 ? k - Slots / 2 : k - Slots / 2 + 1;
            var slot = kit.BuildFigure(s, "contestant " + k, kit.Neutral);
            slot.Position = V(-place * Spacing, 0f, 0f);
            FaceCamera(slot);
            var plate = Paths.NamePlate(slot);
            plate.GetChild(Layout.NameLabel).GetComponent<TextLabel>()!.Color = lobby.colors[k];
            plate.GetChild(Layout.FlagImage).GetComponent<ImageWidget>()!.Picture = flags[(k * 3 + 1) % flags.Length];
            slot.SetActive(false);
            lobby.tr[k] = slot;
            // The contestant's place on the floor shows where it will appear.
            var spot = Make.Node(s, "place " + k, null, slot.Position);
            Make.Mesh(spot, kit.Plan2, V(1.3f, 0.06f, 1.3f), V(0f, 0.03f, 0f));
        }

        var player = kit.BuildFigure(s, "player", kit.PlayerColour);
        player.Position = V(0f, PodiumHeight, -PodiumAhead);
        FaceCamera(player);
        var playerPlate = Paths.NamePlate(player);
        var playerName = playerPlate.GetChild(Layout.NameLabel).GetComponent<TextLabel>()!;
        playerName.Color = Palette.Player;
        playerName.FontSize = 52f;
        playerPlate.GetChild(Layout.FlagImage).SetActive(false);
        // Above the contestants' flags, so a long name never hides them.
        playerPlate.LocalPosition += V(0f, 0.5f, 0f);
        lobby.names_copie = playerName;

        var layout = BuildScreen(s, lobby);
        layout.CameraNode = camNode;
        layout.CameraPlace = CameraPlace;
        layout.RowDistance = CameraPlace.Length();
        layout.TallView = (45f, 10.5f);
        layout.WideView = (33f, 7f);
        // Paced like the race, so the lobby does not spin the machine where there is no vsync.
        s.CreateNode(RaceScene.PacingNodeName).AddComponent<ifps>();
        return s;
    }

    /// <summary>Racers face +z on the track; in the lobby they turn round to face the camera.</summary>
    private static void FaceCamera(Node racer) => racer.Rotation = MathX.Euler(0f, 180f, 0f);

    /// <summary>The platform with its trims, the player's gold-edged podium and the sea below.</summary>
    private static void BuildGround(Scene s, RaceKit kit)
    {
        float width = (Slots + 1) * Spacing + 1.4f, depth = 6f;
        var floor = Make.Node(s, "floor", null, V(0f, 0f, -1f));
        Make.Mesh(floor, kit.Plan, V(width, 1f, depth), V(0f, -0.5f, 0f));
        foreach (float x in (float[])[-1f, 1f])
        {
            var side = Make.Node(s, "trim", null, V(x * (width / 2f - 0.15f), 0f, -1f));
            Make.Mesh(side, kit.Plan2, V(0.3f, 1.04f, depth), V(0f, -0.5f, 0f));
        }
        var podium = Make.Node(s, "podium", null, V(0f, PodiumHeight, -PodiumAhead));
        Make.Mesh(podium, kit.Gold, V(1.5f, PodiumHeight + 0.02f, 1.5f), V(0f, -PodiumHeight / 2f, 0f));
        var sea = Make.Node(s, "sea", null, V(0f, -3.5f, 40f));
        Make.Mesh(sea, kit.Sea, V(400f, 0.2f, 200f), Vector3.Zero);
    }

    /// <summary>
    /// The screen: the title, the name field (bound to the lobby's name steps, holding the stored
    /// name to begin with) and the start button (bound to the race). The title hangs from the top;
    /// the name panel and START stand at the bottom, stacked in a tall window and side by side in
    /// a wide one (see <see cref="LobbyLayout"/>).
    /// </summary>
    private static LobbyLayout BuildScreen(Scene s, Gerer_first_scene lobby)
    {
        var canvasNode = s.CreateNode("canvas");
        // Nothing steers in the lobby: the arrows move the keyboard focus.
        var canvas = canvasNode.Add(new Canvas { ArrowsMoveFocus = true });
        var layout = canvasNode.AddComponent<LobbyLayout>();
        layout.Screen = canvas;

        var title = Make.Widget(s, "title", canvasNode, V(0.5f, 0f), V(0, 62), V(520, 96));
        var titleText = Make.Text(title, "Cubeclimb", 76f, Rgba.White, outline: true);
        titleText.Outline.Distance = 5f;
        var tagline = Make.Widget(s, "tagline", canvasNode, V(0.5f, 0f), V(0, 114), V(520, 32));
        var taglineText = Make.Text(tagline, "Stack cubes, break walls, climb!", 26f, Rgba.White, outline: true);
        taglineText.Outline.Distance = 2f;

        // Tall: the panel above START. Wide: the panel on the left, START on its right, their
        // bottoms level (804 units side to side, centred). The panel holds the name and, under
        // it, what the player's finished races have left: the coins and the best place and time.
        var panel = Make.Widget(s, "name panel", canvasNode, V(0.5f, 1f), V(0, -216), V(440, 148));
        layout.Widgets.Add((panel.GetComponent<UiRect>()!, V(0, -216), V(-182, -100)));
        panel.Add(new ImageWidget { Picture = Pictures.Rounded("name panel", 440, 148, 22f), Tint = PanelTint });
        var caption = Make.Widget(s, "caption", panel, V(0.5f, 0f), V(0, 20), V(400, 30));
        Make.Text(caption, "YOUR NAME", 24f, Rgba.White);
        var records = Make.Widget(s, "records", panel, V(0.5f, 1f), V(0, -24), V(410, 30));
        Make.Text(records, PlayerRecords.Read(s.Game.Settings).Text(), 23f, Palette.Gold);
        var field = Make.Widget(s, "name field", panel, V(0.5f, 0f), V(0, 70), V(400, 58));
        var input = field.Add(new TextInput { Placeholder = NamePrompt, FontSize = 32f, Color = Palette.Ink, MaxLength = PlayerName.MaxLength });
        input.SetTextWithoutNotify(s.Game.Settings.GetString(SettingKeys.Name));
        input.ValueChanged += _ => lobby.change_name();
        input.EditEnded += _ => lobby.change_name_end();
        lobby.names = input;

        var shadow = Make.Widget(s, "start shadow", canvasNode, V(0.5f, 1f), V(0, -70), V(340, 96));
        layout.Widgets.Add((shadow.GetComponent<UiRect>()!, V(0, -70), V(232, -78)));
        var shape = Pictures.Rounded("start button", 340, 96, 28f);
        shadow.Add(new ImageWidget { Picture = shape, Tint = new Rgba(0.08f, 0.28f, 0.62f) });
        var button = Make.Widget(s, StartButtonName, canvasNode, V(0.5f, 1f), V(0, -78), V(340, 96));
        layout.Widgets.Add((button.GetComponent<UiRect>()!, V(0, -78), V(232, -86)));
        button.Add(new ImageWidget { Picture = shape, Tint = Palette.Player });
        button.Add(new Button()).Clicked += lobby.to_scene_global;
        // The button carries its label itself.
        var label = Make.Text(button, "START", 58f, Rgba.White, outline: true);
        label.Outline.Color = new Rgba(0.08f, 0.28f, 0.62f);
        label.Outline.Distance = 3f;
        return layout;
    }
}
