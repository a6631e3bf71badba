using Cubeclimb.Content;
using Cubeclimb.Engine;

namespace Cubeclimb.Tests.Menus;

/// <summary>
/// A game with the menus over its scenes, played by a <see cref="KeyScript"/>: every button
/// clicked, in the scene or in the overlay, is written down by its node's name.
/// </summary>
internal sealed class MenuGame
{
    /// <summary>Frames each step is given: the step's own, then time for a panel to open or close.</summary>
    private const int FramesPerStep = 3;

    public KeyScript Keys { get; } = new();
    public Game Game { get; }
    public List<string> Pressed { get; } = [];

    /// <summary>The scene loaded, its menus over it; with <paramref name="autopilot"/> the autopilot plays between the script's keys.</summary>
    public MenuGame(int scene, Settings? settings = null, bool autopilot = false)
    {
        Game = new Game(SceneCatalog.Build, new GameServices
        {
            Input = autopilot ? new Cubeclimb.Play.Autopilot(Keys) : Keys,
            Settings = settings,
            Overlay = OverlayScene.Build,
        });
        Game.SceneLoaded += Hear;
        Game.LoadSceneNow(scene);
        if (Game.Overlay is { } overlay) Hear(overlay);
        Game.Frames(2);
    }

    /// <summary>Plays the steps, separated by spaces, each in a frame of its own with a little time after it.</summary>
    public MenuGame Play(string steps)
    {
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            Keys.Then(step);
            Game.Frames(FramesPerStep);
        }
        return this;
    }

    /// <summary>The node name of the widget with the keyboard focus, if any.</summary>
    public string? Focus => Game.Keyboard.Focus?.Node.Name;

    private void Hear(Scene scene)
    {
        foreach (var b in scene.FindObjectsOfType<Button>())
        {
            var name = b.Node.Name;
            b.Clicked += () => Pressed.Add(name);
        }
    }
}
