using System.Globalization;
using System.Numerics;
using Cubeclimb.Engine;
using Raylib_cs;

namespace Cubeclimb.Desktop;

/// <summary>
/// The window's input: the left mouse button or a finger is the touch, and a drag from where the
/// press began moves the on-screen stick; arrow keys and WASD steer too and count as a held
/// touch. A press that begins on a button or a text input goes to that widget instead.
/// </summary>
public sealed class DesktopInput(Func<List<UiLayout.Placed>> placed) : IInputSource
{
    /// <summary>A drag of this many reference units is a full deflection of the stick.</summary>
    public const float StickRadius = 60f;

    private enum Press { None, Stick, Widget }

    private Press _press;
    private bool _wasDown;
    private bool _keysWereDown;
    private Button? _button;
    private TextInput? _focused;
    private Scene? _scene;

    /// <summary>Where the stick's press began and where its knob is now (pixels), while it is held.</summary>
    public bool StickShown => _press == Press.Stick;
    public Vector2 StickOrigin { get; private set; }
    public Vector2 StickKnob { get; private set; }

    /// <summary>Pixels per reference unit of the window (set by the host from the window size).</summary>
    public float Scale { get; set; } = 1f;

    /// <summary>True while a text input has the keyboard.</summary>
    public bool Editing => _focused is { Focused: true } f && Node.Alive(f.Node);

    /// <summary>False until the window is open: the first frame may run before it and sees no touch.</summary>
    public bool Live { get; set; }

    public void Poll(Game game, InputState state)
    {
        if (!Live)
        {
            state.Clear();
            return;
        }
        if (_scene != game.Scene)
        {
            _scene = game.Scene;
            _press = Press.None;
            _button = null;
            _focused = null;
        }
        bool touch = Raylib.GetTouchPointCount() > 0;
        bool down = touch || Raylib.IsMouseButtonDown(MouseButton.Left);
        var pos = touch ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        bool began = false;

        if (down && !_wasDown)
        {
            var hit = UiLayout.HitTest(placed(), pos.X, pos.Y);
            if (_focused is not null && hit != _focused) Unfocus();
            switch (hit)
            {
                case Button b:
                    _press = Press.Widget;
                    _button = b;
                    b.Pressed = true;
                    break;
                case TextInput t:
                    _press = Press.Widget;
                    _focused = t;
                    t.Focus();
                    break;
                default:
                    _press = Press.Stick;
                    StickOrigin = pos;
                    began = true;
                    break;
            }
        }
        else if (!down && _wasDown)
        {
            if (_button is not null)
            {
                _button.Pressed = false;
                if (Node.Alive(_button.Node) && UiLayout.Contains(placed(), _button.Node, pos.X, pos.Y)) _button.Click();
                _button = null;
            }
            _press = Press.None;
        }
        _wasDown = down;

        if (_focused is not null && (!Node.Alive(_focused.Node) || !_focused.Node.ActiveInHierarchy)) Unfocus();
        if (Editing) Type(_focused!);

        float h = 0f, v = 0f;
        bool stick = _press == Press.Stick;
        if (stick)
        {
            var d = (pos - StickOrigin) / (StickRadius * Scale);
            if (d.Length() > 1f) d = Vector2.Normalize(d);
            StickKnob = StickOrigin + d * StickRadius * Scale;
            h = d.X;
            v = -d.Y;
        }
        bool keys = false;
        if (!Editing)
        {
            float kh = Key(KeyboardKey.Right, KeyboardKey.D) - Key(KeyboardKey.Left, KeyboardKey.A);
            float kv = Key(KeyboardKey.Up, KeyboardKey.W) - Key(KeyboardKey.Down, KeyboardKey.S);
            keys = Held(KeyboardKey.Right, KeyboardKey.D) || Held(KeyboardKey.Left, KeyboardKey.A)
                || Held(KeyboardKey.Up, KeyboardKey.W) || Held(KeyboardKey.Down, KeyboardKey.S);
            if (!stick && keys) { h = kh; v = kv; }
        }
        state.TouchBegan = began || (keys && !_keysWereDown && !stick);
        state.TouchHeld = stick || keys;
        state.SetStick(h, v);
        _keysWereDown = keys;
    }

    private static bool Held(KeyboardKey a, KeyboardKey b) => Raylib.IsKeyDown(a) || Raylib.IsKeyDown(b);

    private static float Key(KeyboardKey a, KeyboardKey b) => Held(a, b) ? 1f : 0f;

    private void Unfocus()
    {
        var f = _focused;
        _focused = null;
        f?.EndEdit();
    }

    private void Type(TextInput input)
    {
        string text = input.Text;
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c >= 32 && System.Text.Rune.IsValid(c)) text += char.ConvertFromUtf32(c);
        }
        bool ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        if (ctrl && Raylib.IsKeyPressed(KeyboardKey.V))
        {
            string? clip = Raylib.GetClipboardText_();
            if (!string.IsNullOrEmpty(clip)) text += clip.ReplaceLineEndings(" ").Replace("\t", " ", StringComparison.Ordinal);
        }
        if ((Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) && text.Length > 0)
        {
            // One visible character at a time, even when it is made of several code units.
            var si = new StringInfo(text);
            text = si.LengthInTextElements > 0 ? si.SubstringByTextElements(0, si.LengthInTextElements - 1) : "";
        }
        if (text != input.Text) input.SetText(text);
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter) || Raylib.IsKeyPressed(KeyboardKey.Escape)) Unfocus();
    }

    /// <summary>Draws the stick where the press began, its knob following the drag.</summary>
    public void DrawStick()
    {
        if (!StickShown) return;
        float r = StickRadius * Scale;
        Raylib.DrawCircleV(StickOrigin, r, new Color(0, 0, 0, 55));
        Raylib.DrawCircleLinesV(StickOrigin, r, new Color(255, 255, 255, 150));
        Raylib.DrawCircleV(StickKnob, r * 0.45f, new Color(255, 255, 255, 170));
    }
}
