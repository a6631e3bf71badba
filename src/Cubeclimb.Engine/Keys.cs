namespace Cubeclimb.Engine;

/// <summary>
/// The keyboard keys the engine and the game react to, as a set: one bit per key, so a frame's
/// presses, held keys and repeats are each one value (cheap to keep, compare and record).
/// </summary>
/// <remarks>
/// The platform maps its own keys onto these: both Enter keys are <see cref="Enter"/>, both Shift
/// keys <see cref="Shift"/>. Letters and digits that are only typed (a name) arrive as text
/// (<see cref="InputState.TypedText"/>), not as keys.
/// </remarks>
[Flags]
public enum Keys : ulong
{
    /// <summary>No key.</summary>
    None = 0,
    /// <summary>The left arrow.</summary>
    Left = 1UL << 0,
    /// <summary>The right arrow.</summary>
    Right = 1UL << 1,
    /// <summary>The up arrow.</summary>
    Up = 1UL << 2,
    /// <summary>The down arrow.</summary>
    Down = 1UL << 3,
    /// <summary>W: steers up, like the up arrow.</summary>
    W = 1UL << 4,
    /// <summary>A: steers left.</summary>
    A = 1UL << 5,
    /// <summary>S: steers down.</summary>
    S = 1UL << 6,
    /// <summary>D: steers right.</summary>
    D = 1UL << 7,
    /// <summary>Escape.</summary>
    Escape = 1UL << 8,
    /// <summary>P (pause).</summary>
    P = 1UL << 9,
    /// <summary>Tab.</summary>
    Tab = 1UL << 10,
    /// <summary>Enter (the main one or the keypad's).</summary>
    Enter = 1UL << 11,
    /// <summary>The space bar.</summary>
    Space = 1UL << 12,
    /// <summary>Backspace.</summary>
    Backspace = 1UL << 13,
    /// <summary>F11 (fullscreen).</summary>
    F11 = 1UL << 14,
    /// <summary>Either Shift key.</summary>
    Shift = 1UL << 15,

    /// <summary>The four arrows.</summary>
    Arrows = Left | Right | Up | Down,
    /// <summary>Every key that steers: the arrows and WASD.</summary>
    Steering = Arrows | W | A | S | D,
}
