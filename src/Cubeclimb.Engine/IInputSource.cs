namespace Cubeclimb.Engine;

/// <summary>Fills the input snapshot at the start of each frame (the desktop, a test script, the autopilot).</summary>
public interface IInputSource
{
    void Poll(Game game, InputState state);
}
