namespace Cubeclimb.Engine;

/// <summary>An input source that never touches: the stick rests.</summary>
public sealed class NoInput : IInputSource
{
    /// <summary>The one instance (it keeps no state).</summary>
    public static readonly NoInput Instance = new();

    /// <summary>Clears the snapshot: no touch, the stick at rest, the pointer up.</summary>
    public void Poll(Game game, InputState state) => state.Clear();
}
