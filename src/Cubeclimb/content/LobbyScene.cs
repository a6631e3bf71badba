using System.Numerics;
using Cubeclimb.Engine;

namespace Cubeclimb.Content;

/// <summary>Scene 0 for now: the title, the stored name and a big start button into the race.</summary>
public static class LobbyScene
{
    public static Scene Build(Game game)
    {
        var s = new Scene(game, SceneIndex.Lobby, "lobby");
        var camNode = s.CreateNode("camera");
        camNode.Add(new Camera { Background = Palette.Sky });
        camNode.Position = new Vector3(0f, 3f, -8f);

        var white = Pictures.White();
        var canvas = s.CreateNode("canvas");
        canvas.Add(new Canvas());
        var title = Make.Widget(s, "title", canvas, new Vector2(0.5f, 0.22f), Vector2.Zero, new Vector2(500, 140));
        Make.Text(title, "Cubeclimb", 96f, Rgba.White, outline: true).Outline.Distance = 5f;
        string stored = game.Settings.GetString(SettingKeys.Name);
        var name = Make.Widget(s, "name", canvas, new Vector2(0.5f, 0.4f), Vector2.Zero, new Vector2(460, 70));
        Make.Text(name, stored.Length > 0 ? stored : "Player", 48f, Palette.Ink);

        var button = Make.Widget(s, "start", canvas, new Vector2(0.5f, 0.7f), Vector2.Zero, new Vector2(340, 120));
        button.Add(new ImageWidget { Picture = white, Tint = Palette.Player });
        button.Add(new Button()).Clicked += () => game.LoadScene(SceneIndex.Race);
        Make.Text(Make.Widget(s, "text", button, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(340, 120)), "START", 64f, Rgba.White);
        return s;
    }
}
