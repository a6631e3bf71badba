namespace Cubeclimb;

/// <summary>The game's two scenes.</summary>
public static class SceneIndex
{
    public const int Lobby = 0;
    public const int Race = 1;
}
