namespace Cubeclimb.Engine;

/// <summary>
/// The gamepad buttons the engine and the game react to, as a set, named after their place on a
/// common pad: <see cref="A"/> is the bottom face button, <see cref="B"/> the right one.
/// </summary>
[Flags]
public enum PadButtons
{
    /// <summary>No button.</summary>
    None = 0,
    /// <summary>The bottom face button: presses the focused widget.</summary>
    A = 1 << 0,
    /// <summary>The right face button: back out of a panel.</summary>
    B = 1 << 1,
    /// <summary>Start (the right one of the middle buttons): pause.</summary>
    Start = 1 << 2,
    /// <summary>The d-pad's up.</summary>
    DpadUp = 1 << 3,
    /// <summary>The d-pad's down.</summary>
    DpadDown = 1 << 4,
    /// <summary>The d-pad's left.</summary>
    DpadLeft = 1 << 5,
    /// <summary>The d-pad's right.</summary>
    DpadRight = 1 << 6,

    /// <summary>The d-pad's four directions.</summary>
    Dpad = DpadUp | DpadDown | DpadLeft | DpadRight,
}
