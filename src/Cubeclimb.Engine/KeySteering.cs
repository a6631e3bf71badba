using System.Numerics;

namespace Cubeclimb.Engine;

/// <summary>
/// Lets the steering keys (the arrows and WASD) and the gamepad (its left stick and d-pad) hold
/// the on-screen stick: while one steers, the touch is held and the stick points their way, as a
/// finger dragging the stick would; the moment they begin is a touch that begins.
/// </summary>
/// <remarks>
/// Runs after <see cref="ScreenKeys"/> and before <see cref="ScreenPointer"/>, whose stick, when
/// a press holds it, takes over the touch and the axes. While nothing of its own steers it
/// leaves the touch and the axes as the source wrote them. Keys typed into a text input steer
/// nothing, and neither keys nor the pad steer where the arrows move the keyboard focus (a panel
/// or a menu screen, <see cref="ScreenKeys.ArrowsMoveFocus"/>).
/// </remarks>
public sealed class KeySteering
{
    /// <summary>
    /// The pad stick's own dead zone: a deflection within it reads as none, and beyond it the
    /// rest of the way out reads as 0 to 1, so a pad at rest does not creep and a full push is a
    /// full push.
    /// </summary>
    public const float PadDeadZone = 0.2f;

    private bool _wasSteering;

    /// <summary>
    /// The keys or the pad steered in the last frame (so holding them on is no new touch). It
    /// outlives scenes; a replay that starts mid-run sets it to what the recorded game had.
    /// </summary>
    public bool WasSteering
    {
        get => _wasSteering;
        set => _wasSteering = value;
    }

    /// <summary>
    /// Writes the keys' and the pad's steering into <paramref name="input"/>; <paramref name="keysFree"/>
    /// is false while a text input has the keyboard or the arrows move the focus,
    /// <paramref name="padFree"/> while the d-pad moves the focus.
    /// </summary>
    public void Apply(InputState input, ScreenPointer pointer, bool keysFree, bool padFree)
    {
        float h = 0f, v = 0f;
        bool steering = false;
        if (keysFree && input.IsHeld(Keys.Steering))
        {
            steering = true;
            h += Held(input, Keys.Right | Keys.D) - Held(input, Keys.Left | Keys.A);
            v += Held(input, Keys.Up | Keys.W) - Held(input, Keys.Down | Keys.S);
        }
        if (padFree && input.PadConnected)
        {
            if (input.PadIsHeld(PadButtons.Dpad))
            {
                steering = true;
                h += Pad(input, PadButtons.DpadRight) - Pad(input, PadButtons.DpadLeft);
                v += Pad(input, PadButtons.DpadUp) - Pad(input, PadButtons.DpadDown);
            }
            var stick = PastDeadZone(input.PadStick);
            if (stick != Vector2.Zero)
            {
                steering = true;
                h += stick.X;
                v += stick.Y;
            }
        }
        if (steering)
        {
            if (!_wasSteering && !pointer.StickHeld) input.TouchBegan = true;
            input.TouchHeld = true;
            input.SetStick(Math.Clamp(h, -1f, 1f), Math.Clamp(v, -1f, 1f));
        }
        _wasSteering = steering;
    }

    /// <summary>A stick reading with the dead zone taken out: zero within it, rescaled to reach 1 at full deflection beyond it.</summary>
    public static Vector2 PastDeadZone(Vector2 stick)
    {
        float len = stick.Length();
        if (!(len > PadDeadZone)) return Vector2.Zero;
        float scaled = MathF.Min(1f, (len - PadDeadZone) / (1f - PadDeadZone));
        return stick / len * scaled;
    }

    private static float Held(InputState input, Keys keys) => input.IsHeld(keys) ? 1f : 0f;

    private static float Pad(InputState input, PadButtons buttons) => input.PadIsHeld(buttons) ? 1f : 0f;
}
