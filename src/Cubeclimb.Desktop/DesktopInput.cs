using System.Globalization;
using Cubeclimb.Engine;
using Raylib_cs;

namespace Cubeclimb.Desktop;

/// <summary>
/// The window's input: the left mouse button or a finger is the pointer, which the engine hands
/// to the buttons, the text inputs and the on-screen stick; arrow keys and WASD steer too and
/// count as a held touch; typed characters go to the text input that has the keyboard.
/// </summary>
/// <remarks>
/// Every press and release counts, even both inside one frame (see <see cref="MouseButtonHook"/>),
/// and so does every key press: keys are read from raylib's queue of presses, not from the key's
/// state at the frame's end, so a key tapped between two frames is not lost.
/// </remarks>
public sealed class DesktopInput : IInputSource
{
    private readonly HashSet<KeyboardKey> _keys = [];
    private bool _wasDown;
    private bool _keysWereDown;
    private Game? _game;

    /// <summary>The screen size the game sees until the window is open (the size it will open at).</summary>
    public (int Width, int Height) PlannedScreen { get; set; } = (InputState.DefaultScreenWidth, InputState.DefaultScreenHeight);

    /// <summary>True while a text input has the keyboard.</summary>
    public bool Editing => _game?.Pointer.Focused is not null;

    /// <summary>False until the window is open: the first frame may run before it and sees no touch.</summary>
    public bool Live { get; set; }

    /// <summary>Takes the keys pressed since the last call; call once a frame, before the frame runs.</summary>
    public void ReadKeys()
    {
        _keys.Clear();
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) _keys.Add((KeyboardKey)k);
    }

    /// <summary>The key went down since the frame before (however briefly).</summary>
    public bool WasPressed(KeyboardKey key) => _keys.Contains(key);

    public void Poll(Game game, InputState state)
    {
        _game = game;
        if (!Live)
        {
            state.Clear();
            (state.ScreenWidth, state.ScreenHeight) = PlannedScreen;
            return;
        }
        state.ScreenWidth = Raylib.GetScreenWidth();
        state.ScreenHeight = Raylib.GetScreenHeight();
        bool touch = Raylib.GetTouchPointCount() > 0;
        bool down = touch || Raylib.IsMouseButtonDown(MouseButton.Left);
        var (presses, releases, _) = MouseButtonHook.Take();
        state.Pointer = touch ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        state.PointerDown = down;
        state.PointerPressed = presses > 0 || (down && !_wasDown);
        state.PointerReleased = releases > 0 || (!down && _wasDown);
        _wasDown = down;

        if (game.Pointer.Focused is TextInput field) Type(game, field);

        float h = 0f, v = 0f;
        bool keys = false;
        if (!Editing)
        {
            h = Key(KeyboardKey.Right, KeyboardKey.D) - Key(KeyboardKey.Left, KeyboardKey.A);
            v = Key(KeyboardKey.Up, KeyboardKey.W) - Key(KeyboardKey.Down, KeyboardKey.S);
            keys = Held(KeyboardKey.Right, KeyboardKey.D) || Held(KeyboardKey.Left, KeyboardKey.A)
                || Held(KeyboardKey.Up, KeyboardKey.W) || Held(KeyboardKey.Down, KeyboardKey.S);
        }
        // The stick, when a press holds it, takes over the touch and the axes after this.
        state.TouchBegan = keys && !_keysWereDown && !game.Pointer.StickHeld;
        state.TouchHeld = keys;
        state.SetStick(h, v);
        _keysWereDown = keys;
    }

    private static bool Held(KeyboardKey a, KeyboardKey b) => Raylib.IsKeyDown(a) || Raylib.IsKeyDown(b);

    private static float Key(KeyboardKey a, KeyboardKey b) => Held(a, b) ? 1f : 0f;

    private void Type(Game game, TextInput input)
    {
        string text = input.Text;
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c >= 32 && System.Text.Rune.IsValid(c)) text += char.ConvertFromUtf32(c);
        }
        bool ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        if (ctrl && WasPressed(KeyboardKey.V))
        {
            string? clip = Raylib.GetClipboardText_();
            if (!string.IsNullOrEmpty(clip)) text += clip.ReplaceLineEndings(" ").Replace("\t", " ", StringComparison.Ordinal);
        }
        if ((WasPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) && text.Length > 0)
        {
            // One visible character at a time, even when it is made of several code units.
            var si = new StringInfo(text);
            text = si.LengthInTextElements > 0 ? si.SubstringByTextElements(0, si.LengthInTextElements - 1) : "";
        }
        if (text != input.Text) input.SetText(text);
        if (WasPressed(KeyboardKey.Enter) || WasPressed(KeyboardKey.KpEnter) || WasPressed(KeyboardKey.Escape)) game.Pointer.EndEdit();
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
