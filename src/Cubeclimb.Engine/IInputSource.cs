namespace Cubeclimb.Engine;

/// <summary>Fills the input snapshot at the start of each frame (the desktop, a test script, the autopilot).</summary>
public interface IInputSource
{
    /// <summary>
    /// Writes this frame's input into <paramref name="state"/>, at the very start of the frame on the
    /// game thread. The state still holds the last frame's values, so a source sets every field it
    /// owns (<see cref="InputState.Clear"/> for no input).
    /// </summary>
    void Poll(Game game, InputState state);
}
