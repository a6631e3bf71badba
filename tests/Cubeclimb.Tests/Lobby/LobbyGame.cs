using Cubeclimb.Content;
using Cubeclimb.Engine;

namespace Cubeclimb.Tests.Lobby;

/// <summary>The real lobby scene, headless, with in-memory settings.</summary>
internal static class LobbyGame
{
    /// <summary>A frame time that sums exactly, so "more than 1.0 s" falls on a known frame.</summary>
    public const float Dt = 0.125f;

    public static Game Load(int seed = 1, string? storedName = null)
    {
        var settings = Settings.InMemory();
        if (storedName is not null) settings.SetString(SettingKeys.Name, storedName);
        var game = new Game(SceneCatalog.Build, new GameServices { Seed = seed, Settings = settings });
        game.LoadSceneNow(SceneIndex.Lobby);
        return game;
    }

    public static Gerer_first_scene Lobby(this Game game) => game.Scene.FindObjectOfType<Gerer_first_scene>()!;

    public static void Frames(this Game game, int count)
    {
        for (int i = 0; i < count; i++) game.Frame(Dt);
    }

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
