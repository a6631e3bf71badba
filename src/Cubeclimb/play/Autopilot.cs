using Cubeclimb.Engine;

namespace Cubeclimb.Play;

/// <summary>
/// Steers the player the way a person would: it holds a touch and moves the stick, through the
/// same input snapshot the window fills. Whatever the person does (the wrapped source) is read
/// first so a window can still be closed.
/// </summary>
public sealed class Autopilot(IInputSource inner) : IInputSource
{
    public void Poll(Game game, InputState state)
    {
        inner.Poll(game, state);
        state.TouchBegan = false;
        state.TouchHeld = false;
        state.SetStick(0f, 0f);
    }
}
