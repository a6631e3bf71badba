using Cubeclimb.Engine;

namespace Cubeclimb.Content;

/// <summary>The game's scenes by index: 0 the lobby, 1 the race.</summary>
public static class SceneCatalog
{
    public const int Lobby = 0;
    public const int Race = 1;

    public static Scene Build(Game game, int index)
    {
        var scene = new Scene(game, index, index == Lobby ? "lobby" : "race");
        return scene;
    }
}
