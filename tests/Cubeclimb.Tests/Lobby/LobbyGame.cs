using System.Numerics;
using Cubeclimb.Content;
using Cubeclimb.Engine;

namespace Cubeclimb.Tests.Lobby;

/// <summary>The real lobby scene, headless, with in-memory settings.</summary>
internal static class LobbyGame
{
    /// <summary>A frame time that sums exactly, so "more than 1.0 s" falls on a known frame.</summary>
    public const float Dt = 0.125f;

    public static Game Load(int seed = 1, string? storedName = null, IInputSource? input = null)
    {
        var settings = Settings.InMemory();
        if (storedName is not null) settings.SetString(SettingKeys.Name, storedName);
        var game = new Game(SceneCatalog.Build, new GameServices { Seed = seed, Settings = settings, Input = input });
        game.LoadSceneNow(SceneIndex.Lobby);
        return game;
    }

    /// <summary>The centre of a named widget of the lobby's screen, in pixels of the game's screen.</summary>
    public static Vector2 CentreOf(this Game game, string widget)
    {
        var node = game.Scene.FindObjectsOfType<UiRect>().Single(r => r.Node.Name == widget).Node;
        return ScreenPointer.ScreenRect(node, game.Input.ScreenWidth, game.Input.ScreenHeight)!.Value.Centre;
    }

    public static Gerer_first_scene Lobby(this Game game) => game.Scene.FindObjectOfType<Gerer_first_scene>()!;

    /// <summary>Types into the name field the way the window does: focus, then each text change.</summary>
    public static void Type(this Game game, params string[] texts)
    {
        var input = game.Lobby().names;
        input.Focus();
        foreach (var t in texts) input.SetText(t);
    }

    public static void EndEdit(this Game game)
    {
        var input = game.Lobby().names;
        input.Focus();
        input.EndEdit();
    }

    /// <summary>
    /// Steps frame by frame until every contestant is shown (or <paramref name="maxFrames"/>
    /// pass) and returns the slots in the order they appeared with the frame each appeared on.
    /// </summary>
    public static List<(int Slot, int Frame)> RunReveals(this Game game, int maxFrames = 200)
    {
        var tr = game.Lobby().tr;
        var seen = new List<(int, int)>();
        for (int f = 1; f <= maxFrames && seen.Count < tr.Length; f++)
        {
            game.Frame(Dt);
            for (int k = 0; k < tr.Length; k++)
            {
                if (tr[k].ActiveSelf && !seen.Exists(e => e.Item1 == k)) seen.Add((k, f));
            }
        }
        return seen;
    }
}

/// <summary>
/// A pointer driven by the test the way a mouse drives it: each queued frame says where the
/// pointer is, whether it went down or up during that frame, and whether it is down at its end.
/// With nothing queued the pointer stays where it was, up or down.
/// </summary>
internal sealed class ScriptedPointer : IInputSource
{
    private readonly Queue<(Vector2 At, bool Pressed, bool Released, bool Down)> _frames = new();
    private Vector2 _at;
    private bool _down;

    /// <summary>The screen the pointer is on (a portrait phone's unless set).</summary>
    public (int Width, int Height) Screen { get; set; } = (InputState.DefaultScreenWidth, InputState.DefaultScreenHeight);

    /// <summary>Frames queued and not yet read.</summary>
    public int Queued => _frames.Count;

    public ScriptedPointer Press(Vector2 at) => Then(at, true, false, true);

    public ScriptedPointer Hold(Vector2 at) => Then(at, false, false, true);

    public ScriptedPointer Release(Vector2 at) => Then(at, false, true, false);

    /// <summary>Down and up again inside one frame.</summary>
    public ScriptedPointer QuickClick(Vector2 at) => Then(at, true, true, false);

    /// <summary>The press held from before comes up and a new one goes down, inside one frame.</summary>
    public ScriptedPointer ReleaseAndPress(Vector2 at) => Then(at, true, true, true);

    private ScriptedPointer Then(Vector2 at, bool pressed, bool released, bool down)
    {
        _frames.Enqueue((at, pressed, released, down));
        return this;
    }

    public void Poll(Game game, InputState state)
    {
        state.Clear();
        (state.ScreenWidth, state.ScreenHeight) = Screen;
        if (_frames.TryDequeue(out var f))
        {
            _at = f.At;
            _down = f.Down;
            state.PointerPressed = f.Pressed;
            state.PointerReleased = f.Released;
        }
        state.Pointer = _at;
        state.PointerDown = _down;
    }
}
