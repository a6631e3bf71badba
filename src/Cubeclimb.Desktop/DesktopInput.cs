using System.Numerics;
using System.Text;
using Cubeclimb.Engine;
using Raylib_cs;

namespace Cubeclimb.Desktop;

/// <summary>
/// The window's input, written into the engine's snapshot as it is: the left mouse button or a
/// finger as the pointer, the keys the game uses (pressed, held, repeated), the typed text with a
/// paste (Ctrl+V) turned into its text, the first gamepad connected, and the window's focus. What
/// any of it means (steering, typing into a field, pressing a button) is the engine's to decide.
/// </summary>
/// <remarks>
/// Every press and release counts, even both inside one frame (see <see cref="MouseButtonHook"/>),
/// and so does every key press: keys are read from raylib's queue of presses, not from the key's
/// state at the frame's end, so a key tapped between two frames is not lost. Pads are looked for
/// every frame, so one plugged in mid-game is used from its first frame.
/// </remarks>
public sealed class DesktopInput : IInputSource
{
    /// <summary>Gamepad slots raylib keeps; the first one with a pad in it is used.</summary>
    private const int PadSlots = 4;

    private static readonly (KeyboardKey Key, Keys As)[] KeyMap =
    [
        (KeyboardKey.Left, Keys.Left), (KeyboardKey.Right, Keys.Right), (KeyboardKey.Up, Keys.Up), (KeyboardKey.Down, Keys.Down),
        (KeyboardKey.W, Keys.W), (KeyboardKey.A, Keys.A), (KeyboardKey.S, Keys.S), (KeyboardKey.D, Keys.D),
        (KeyboardKey.Escape, Keys.Escape), (KeyboardKey.P, Keys.P), (KeyboardKey.Tab, Keys.Tab),
        (KeyboardKey.Enter, Keys.Enter), (KeyboardKey.KpEnter, Keys.Enter), (KeyboardKey.Space, Keys.Space),
        (KeyboardKey.Backspace, Keys.Backspace), (KeyboardKey.F11, Keys.F11),
        (KeyboardKey.LeftShift, Keys.Shift), (KeyboardKey.RightShift, Keys.Shift),
    ];

    private static readonly (GamepadButton Button, PadButtons As)[] PadMap =
    [
        (GamepadButton.RightFaceDown, PadButtons.A), (GamepadButton.RightFaceRight, PadButtons.B),
        (GamepadButton.MiddleRight, PadButtons.Start),
        (GamepadButton.LeftFaceUp, PadButtons.DpadUp), (GamepadButton.LeftFaceDown, PadButtons.DpadDown),
        (GamepadButton.LeftFaceLeft, PadButtons.DpadLeft), (GamepadButton.LeftFaceRight, PadButtons.DpadRight),
    ];

    private readonly StringBuilder _typed = new();
    private bool _wasDown;
    private PadButtons _padWasHeld;
    private Game? _game;

    /// <summary>The screen size the game sees until the window is open (the size it will open at).</summary>
    public (int Width, int Height) PlannedScreen { get; set; } = (InputState.DefaultScreenWidth, InputState.DefaultScreenHeight);

    /// <summary>False until the window is open: the first frame may run before it and sees no input.</summary>
    public bool Live { get; set; }

    public void Poll(Game game, InputState state)
    {
        _game = game;
        state.Clear();
        if (!Live)
        {
            (state.ScreenWidth, state.ScreenHeight) = PlannedScreen;
            return;
        }
        state.ScreenWidth = Raylib.GetScreenWidth();
        state.ScreenHeight = Raylib.GetScreenHeight();
        state.WindowFocused = Raylib.IsWindowFocused();
        ReadPointer(state);
        ReadKeys(state);
        ReadPad(state);
    }

    private void ReadPointer(InputState state)
    {
        bool touch = Raylib.GetTouchPointCount() > 0;
        bool down = touch || Raylib.IsMouseButtonDown(MouseButton.Left);
        var (presses, releases, _) = MouseButtonHook.Take();
        state.Pointer = touch ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        state.PointerDown = down;
        state.PointerPressed = presses > 0 || (down && !_wasDown);
        state.PointerReleased = releases > 0 || (!down && _wasDown);
        _wasDown = down;
    }

    private void ReadKeys(InputState state)
    {
        Keys pressed = Keys.None, held = Keys.None, repeated = Keys.None;
        bool paste = false;
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            pressed |= Map((KeyboardKey)k);
            paste |= (KeyboardKey)k == KeyboardKey.V;
        }
        foreach (var (key, mapped) in KeyMap)
        {
            if (Raylib.IsKeyDown(key)) held |= mapped;
            if (Raylib.IsKeyPressedRepeat(key)) repeated |= mapped;
        }
        state.KeysPressed = pressed;
        state.KeysHeld = held;
        state.KeysRepeated = repeated;

        _typed.Clear();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c >= 32 && Rune.IsValid(c)) _typed.Append(char.ConvertFromUtf32(c));
        }
        bool ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        if (paste && ctrl)
        {
            string? clip = Raylib.GetClipboardText_();
            if (!string.IsNullOrEmpty(clip)) _typed.Append(clip.ReplaceLineEndings(" ").Replace("\t", " ", StringComparison.Ordinal));
        }
        state.TypedText = _typed.Length == 0 ? "" : _typed.ToString();
    }

    private static Keys Map(KeyboardKey key)
    {
        foreach (var (k, mapped) in KeyMap)
        {
            if (k == key) return mapped;
        }
        return Keys.None;
    }

    private void ReadPad(InputState state)
    {
        int pad = -1;
        for (int i = 0; i < PadSlots && pad < 0; i++)
        {
            if (Raylib.IsGamepadAvailable(i)) pad = i;
        }
        if (pad < 0)
        {
            _padWasHeld = PadButtons.None;
            return;
        }
        state.PadConnected = true;
        // raylib's y grows downwards, like the screen's; the snapshot's is up.
        state.PadStick = new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        PadButtons held = PadButtons.None;
        foreach (var (button, mapped) in PadMap)
        {
            if (Raylib.IsGamepadButtonDown(pad, button)) held |= mapped;
        }
        state.PadHeld = held;
        state.PadPressed = held & ~_padWasHeld;
        _padWasHeld = held;
    }

    /// <summary>Draws the stick where the press began, its knob following the drag.</summary>
    public void DrawStick()
    {
        if (_game?.Pointer is not { StickHeld: true } pointer) return;
        float r = pointer.StickRadiusPixels;
        Raylib.DrawCircleV(pointer.StickOrigin, r, new Color(0, 0, 0, 55));
        Raylib.DrawCircleLinesV(pointer.StickOrigin, r, new Color(255, 255, 255, 150));
        Raylib.DrawCircleV(pointer.StickKnob, r * 0.45f, new Color(255, 255, 255, 170));
    }
}
