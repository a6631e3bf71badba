using Cubeclimb.Engine;

namespace Cubeclimb.Content;

/// <summary>The game's scenes by index: 0 the lobby, 1 the race.</summary>
public static class SceneCatalog
{
    public const int Lobby = SceneIndex.Lobby;
    public const int Race = SceneIndex.Race;

    public static Scene Build(Game game, int index) => index switch
    {
        Race => RaceScene.Build(game),
        _ => LobbyScene.Build(game),
    };
}
