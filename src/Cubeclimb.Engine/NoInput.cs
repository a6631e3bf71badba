namespace Cubeclimb.Engine;

/// <summary>An input source that never touches: the stick rests.</summary>
public sealed class NoInput : IInputSource
{
    public static readonly NoInput Instance = new();

    public void Poll(Game game, InputState state) => state.Clear();
}
