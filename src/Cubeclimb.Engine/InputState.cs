using System.Numerics;

namespace Cubeclimb.Engine;

/// <summary>
/// One frame's input snapshot: everything the engine and the game react to in that frame. The
/// touch (a finger, the left mouse button, the steering keys or the pad) and the on-screen stick's
/// two axes, "Horizontal" and "Vertical", each in [-1, 1]; the pointer behind them (where a mouse
/// button or a finger is on the screen, and whether it went down or up during the frame); the
/// keys pressed, held and repeated, and the text typed; the gamepad; and whether the window has
/// the focus.
/// </summary>
/// <remarks>
/// <para>
/// A source (<see cref="IInputSource"/>) fills the fields at the start of the frame, and nothing
/// in the engine or the game reads input from anywhere else: a frame's snapshot, as the source
/// wrote it, replays that frame's input. The engine's input steps then turn it into what it means:
/// <see cref="ScreenKeys"/> types into the text input that has the keyboard and moves and presses
/// the focus, <see cref="KeySteering"/> lets the steering keys and the pad hold the stick, and
/// <see cref="ScreenPointer"/> turns the pointer into button presses, text-input focus and the
/// stick. Those steps write only the touch and the stick's axes; keys an input step used are
/// kept aside by it (<see cref="ScreenKeys.Pressed"/>), never taken out of the snapshot.
/// </para>
/// <para>
/// A press and release that both fall inside one frame (a quick click) arrive as
/// <see cref="PointerPressed"/> and <see cref="PointerReleased"/> with <see cref="PointerDown"/>
/// false, and still count as a whole click; a key tapped between two frames is in
/// <see cref="KeysPressed"/> though not in <see cref="KeysHeld"/>.
/// </para>
/// </remarks>
public sealed class InputState
{
    /// <summary>Name of the stick's left-right axis: positive to the right.</summary>
    public const string HorizontalAxis = "Horizontal";
    /// <summary>Name of the stick's up-down axis: positive towards the top of the screen.</summary>
    public const string VerticalAxis = "Vertical";

    /// <summary>Screen size in pixels assumed where there is no window (a portrait phone's).</summary>
    public const int DefaultScreenWidth = 540;
    /// <summary>Height in pixels of that screen.</summary>
    public const int DefaultScreenHeight = 960;

    /// <summary>A touch began in this frame.</summary>
    public bool TouchBegan { get; set; }

    /// <summary>A touch is held during this frame.</summary>
    public bool TouchHeld { get; set; }

    /// <summary>The left-right axis in [-1, 1]; <see cref="SetStick"/> writes both axes and keeps them within the unit circle.</summary>
    public float Horizontal { get; set; }
    /// <summary>The up-down axis in [-1, 1] (see <see cref="Horizontal"/>).</summary>
    public float Vertical { get; set; }

    /// <summary>Size in pixels of the screen that <see cref="Pointer"/> is measured on.</summary>
    public int ScreenWidth { get; set; } = DefaultScreenWidth;
    /// <summary>Height in pixels of that screen.</summary>
    public int ScreenHeight { get; set; } = DefaultScreenHeight;

    /// <summary>Where the pointer is, in pixels from the screen's top left corner.</summary>
    public Vector2 Pointer { get; set; }

    /// <summary>The pointer is down at the end of this frame.</summary>
    public bool PointerDown { get; set; }

    /// <summary>The pointer went down during this frame.</summary>
    public bool PointerPressed { get; set; }

    /// <summary>The pointer went up during this frame.</summary>
    public bool PointerReleased { get; set; }

    /// <summary>Keys that went down during this frame, however briefly.</summary>
    public Keys KeysPressed { get; set; }

    /// <summary>Keys down at the end of this frame.</summary>
    public Keys KeysHeld { get; set; }

    /// <summary>Keys held long enough that the system repeated them during this frame (a held Backspace deletes on).</summary>
    public Keys KeysRepeated { get; set; }

    /// <summary>
    /// The text typed during this frame, in order (empty: none). A paste arrives here as its text:
    /// the platform turns its paste keys into the clipboard's text, line breaks as spaces.
    /// </summary>
    public string TypedText { get; set; } = "";

    /// <summary>A gamepad is connected (the first one the platform finds).</summary>
    public bool PadConnected { get; set; }

    /// <summary>The pad's left stick as it reads, each axis in [-1, 1], x to the right and y up, before any dead zone.</summary>
    public Vector2 PadStick { get; set; }

    /// <summary>Pad buttons down at the end of this frame (the d-pad's directions among them).</summary>
    public PadButtons PadHeld { get; set; }

    /// <summary>Pad buttons that went down during this frame.</summary>
    public PadButtons PadPressed { get; set; }

    /// <summary>The game's window has the keyboard focus; true where there is no window.</summary>
    public bool WindowFocused { get; set; } = true;

    /// <summary>One of <paramref name="keys"/> went down during this frame.</summary>
    public bool WasPressed(Keys keys) => (KeysPressed & keys) != 0;

    /// <summary>One of <paramref name="keys"/> is down at the end of this frame.</summary>
    public bool IsHeld(Keys keys) => (KeysHeld & keys) != 0;

    /// <summary>One of <paramref name="keys"/> went down, or was repeated, during this frame.</summary>
    public bool WasPressedOrRepeated(Keys keys) => ((KeysPressed | KeysRepeated) & keys) != 0;

    /// <summary>One of the pad's <paramref name="buttons"/> went down during this frame.</summary>
    public bool PadWasPressed(PadButtons buttons) => (PadPressed & buttons) != 0;

    /// <summary>One of the pad's <paramref name="buttons"/> is down at the end of this frame.</summary>
    public bool PadIsHeld(PadButtons buttons) => (PadHeld & buttons) != 0;

    /// <summary>The axis named <see cref="HorizontalAxis"/> or <see cref="VerticalAxis"/>; any other name reads 0.</summary>
    public float GetAxis(string name) => name switch
    {
        HorizontalAxis => Horizontal,
        VerticalAxis => Vertical,
        _ => 0f,
    };

    /// <summary>Sets the stick, clamping the pair to the unit circle.</summary>
    public void SetStick(float h, float v)
    {
        float len = MathF.Sqrt(h * h + v * v);
        if (len > 1f) { h /= len; v /= len; }
        Horizontal = h;
        Vertical = v;
    }

    /// <summary>
    /// No input at all: no touch, the stick at rest, the pointer up and still, no key, no text,
    /// no pad, and the window focused. The screen keeps its size and the pointer its place.
    /// </summary>
    public void Clear()
    {
        TouchBegan = false;
        TouchHeld = false;
        Horizontal = 0f;
        Vertical = 0f;
        PointerDown = false;
        PointerPressed = false;
        PointerReleased = false;
        KeysPressed = Keys.None;
        KeysHeld = Keys.None;
        KeysRepeated = Keys.None;
        TypedText = "";
        PadConnected = false;
        PadStick = Vector2.Zero;
        PadHeld = PadButtons.None;
        PadPressed = PadButtons.None;
        WindowFocused = true;
    }
}
