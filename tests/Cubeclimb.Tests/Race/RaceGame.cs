using Cubeclimb.Content;
using Cubeclimb.Engine;

namespace Cubeclimb.Tests.Race;

/// <summary>A stick, a touch and a screen size set by the test, read by the game at the start of each frame.</summary>
internal sealed class ScriptedInput : IInputSource
{
    public bool Began;
    public bool Held;
    public float H;
    public float V;
    public int ScreenWidth = InputState.DefaultScreenWidth;
    public int ScreenHeight = InputState.DefaultScreenHeight;

    public void Poll(Game game, InputState state)
    {
        state.ScreenWidth = ScreenWidth;
        state.ScreenHeight = ScreenHeight;
        state.TouchBegan = Began;
        state.TouchHeld = Held;
        state.SetStick(H, V);
        Began = false;
    }
}

/// <summary>The real race scene, headless, with scripted input and in-memory settings.</summary>
internal static class RaceGame
{
    public static Game Load(int seed = 1, Settings? settings = null, ScriptedInput? input = null)
    {
        var game = new Game(SceneCatalog.Build, new GameServices { Seed = seed, Settings = settings, Input = input });
        game.LoadSceneNow(SceneIndex.Race);
        return game;
    }

    public static main_player_controler Controller(this Game game) => game.Scene.FindObjectOfType<main_player_controler>()!;

    public static terre_controller Track(this Game game) => game.Scene.FindObjectOfType<terre_controller>()!;
}
