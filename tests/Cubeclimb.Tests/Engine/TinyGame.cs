using Cubeclimb.Engine;

namespace Cubeclimb.Tests.Engine;

/// <summary>Builds a game whose every scene is made by one small builder, and loads scene 0.</summary>
internal static class TinyGame
{
    public const float Dt = 1f / 60f;

    public static Game Start(Action<Scene> build, int seed = 1)
    {
        var game = new Game((g, index) =>
        {
            var scene = new Scene(g, index, "t" + index);
            build(scene);
            return scene;
        }, new GameServices { Seed = seed });
        game.LoadSceneNow(0);
        return game;
    }
}
