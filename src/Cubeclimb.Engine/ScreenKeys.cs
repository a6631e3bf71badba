using System.Globalization;
using System.Numerics;
using System.Text;

namespace Cubeclimb.Engine;

/// <summary>
/// Hands the keyboard and the pad's menu buttons of each frame's input snapshot to the screen:
/// the text input that has the keyboard takes the typed text, Backspace, and Enter or Esc to end
/// the edit; otherwise Tab and Shift+Tab move the keyboard focus through the widgets within reach
/// (buttons, text inputs, sliders, in the order they are drawn), the arrow keys and the d-pad
/// move it to the nearest widget that way where they do not steer, and Enter, Space or the pad's
/// A press the focused widget (a text input then takes the keyboard).
/// </summary>
/// <remarks>
/// <para>
/// Runs in the input step of every frame, right after the input source has filled the snapshot
/// and before the pointer. Keys it uses are kept aside for the frame (<see cref="Taken"/>), so
/// that a behaviour asking <see cref="Pressed"/> does not hear them again: the Esc that ends an
/// edit does not also leave the scene, the Enter that pressed a button does nothing more, and the
/// keys typed into a name steer nothing. The snapshot itself is left as the source wrote it.
/// </para>
/// <para>
/// The arrows and the d-pad move the focus while a modal canvas holds the screen, or while a
/// canvas within reach asks for it (<see cref="Canvas.ArrowsMoveFocus"/>); elsewhere they steer.
/// On a focused slider, left and right move the slider instead. A press of the pointer hides the
/// focus and forgets it: the next key starts again from the first widget.
/// </para>
/// </remarks>
public sealed class ScreenKeys
{
    private readonly List<Canvas> _canvases = [];
    private readonly List<Component> _widgets = [];
    private InputState? _input;
    private Scene? _scene;
    private Keys _taken;
    private Component? _focus;
    private int _width = InputState.DefaultScreenWidth;
    private int _height = InputState.DefaultScreenHeight;

    /// <summary>Keys an input step used this frame: behaviours do not hear them.</summary>
    public Keys Taken => _taken;

    /// <summary>The widget with the keyboard focus (a button, a text input or a slider), if any.</summary>
    public Component? Focus => _focus;

    /// <summary>True while the focus is to be drawn: it was moved or used by a key or the pad since the pointer last pressed.</summary>
    public bool FocusShown { get; private set; }

    /// <summary>True this frame when the arrows and the d-pad move the focus instead of steering.</summary>
    public bool ArrowsMoveFocus { get; private set; }

    /// <summary>
    /// One of <paramref name="keys"/> went down during this frame and no input step used it: what
    /// behaviours (and the host) react to.
    /// </summary>
    public bool Pressed(Keys keys) => _input is { } input && (input.KeysPressed & ~_taken & keys) != 0;

    /// <summary>
    /// Puts the keyboard focus on <paramref name="widget"/> (a panel that opens focuses its first
    /// button), drawn when <paramref name="shown"/>; null takes the focus away.
    /// </summary>
    public void FocusOn(Component? widget, bool shown = true)
    {
        _focus = widget;
        FocusShown = widget is not null && shown;
    }

    /// <summary>Delivers this frame's keys, typed text and pad menu buttons.</summary>
    public void Route(Scene scene, InputState input, ScreenPointer pointer)
    {
        _input = input;
        _taken = Keys.None;
        _width = input.ScreenWidth;
        _height = input.ScreenHeight;
        if (scene != _scene)
        {
            _scene = scene;
            _focus = null;
            FocusShown = false;
        }
        bool modal = ScreenPointer.Reachable(scene, _canvases);
        bool arrows = modal;
        for (int i = 0; i < _canvases.Count && !arrows; i++) arrows = _canvases[i].ArrowsMoveFocus;
        ArrowsMoveFocus = arrows;

        if (input.PointerPressed)
        {
            _focus = null;
            FocusShown = false;
        }
        if (_focus is not null && !WithinReach(_focus)) _focus = null;

        if (pointer.Focused is TextInput field)
        {
            // The field being edited is where the focus is, however it got the keyboard.
            _focus = field;
            Type(field, input, pointer);
            if (input.WasPressedOrRepeated(Keys.Tab))
            {
                pointer.EndEdit();
                MoveInOrder(input.IsHeld(Keys.Shift) ? -1 : 1);
            }
            return;
        }

        if (input.WasPressedOrRepeated(Keys.Tab))
        {
            _taken |= Keys.Tab;
            MoveInOrder(input.IsHeld(Keys.Shift) ? -1 : 1);
        }
        if (ArrowsMoveFocus && Direction(input) is { } dir)
        {
            _taken |= Keys.Arrows;
            if (_focus is Slider slider && dir.Y == 0f) slider.Nudge(dir.X > 0f ? 1 : -1);
            else MoveTowards(dir);
            FocusShown = _focus is not null;
        }
        if (_focus is not null && (Pressed(Keys.Enter | Keys.Space) || input.PadWasPressed(PadButtons.A)))
        {
            _taken |= Keys.Enter | Keys.Space;
            FocusShown = true;
            switch (_focus)
            {
                case Button b:
                    b.Click();
                    break;
                case TextInput t:
                    pointer.Edit(t);
                    break;
            }
        }
    }

    /// <summary>
    /// The field has the keyboard: the frame's text goes in, Backspace takes off one visible
    /// character (pressed or repeated), Enter or Esc ends the edit. Every key but F11 is the
    /// field's while it edits.
    /// </summary>
    private void Type(TextInput field, InputState input, ScreenPointer pointer)
    {
        string text = field.Text;
        if (input.TypedText.Length > 0) text += Printable(input.TypedText);
        if (input.WasPressedOrRepeated(Keys.Backspace) && text.Length > 0)
        {
            // One visible character at a time, even when it is made of several code units.
            var si = new StringInfo(text);
            text = si.LengthInTextElements > 0 ? si.SubstringByTextElements(0, si.LengthInTextElements - 1) : "";
        }
        if (text != field.Text) field.SetText(text);
        if (input.WasPressed(Keys.Enter | Keys.Escape))
        {
            pointer.EndEdit();
            FocusShown = true;
        }
        _taken = ~Keys.F11;
    }

    /// <summary>The text without control characters (a source should send none; a stray one is dropped).</summary>
    private static string Printable(string typed)
    {
        bool clean = true;
        foreach (char c in typed) clean &= !char.IsControl(c);
        if (clean) return typed;
        var sb = new StringBuilder(typed.Length);
        foreach (char c in typed)
        {
            if (!char.IsControl(c)) sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>The way the arrows or the d-pad point this frame, in screen terms (y down); null for none.</summary>
    private static Vector2? Direction(InputState input)
    {
        var keys = input.KeysPressed | input.KeysRepeated;
        var pad = input.PadConnected ? input.PadPressed : PadButtons.None;
        if ((keys & Keys.Up) != 0 || (pad & PadButtons.DpadUp) != 0) return new Vector2(0f, -1f);
        if ((keys & Keys.Down) != 0 || (pad & PadButtons.DpadDown) != 0) return new Vector2(0f, 1f);
        if ((keys & Keys.Left) != 0 || (pad & PadButtons.DpadLeft) != 0) return new Vector2(-1f, 0f);
        if ((keys & Keys.Right) != 0 || (pad & PadButtons.DpadRight) != 0) return new Vector2(1f, 0f);
        return null;
    }

    /// <summary>Tab's way: the next (or previous) widget in drawing order, round to the first (or last).</summary>
    private void MoveInOrder(int step)
    {
        CollectWidgets();
        FocusShown = true;
        if (_widgets.Count == 0)
        {
            _focus = null;
            return;
        }
        int at = _focus is null ? -1 : _widgets.IndexOf(_focus);
        int next = at < 0 ? (step > 0 ? 0 : _widgets.Count - 1) : (at + step + _widgets.Count) % _widgets.Count;
        _focus = _widgets[next];
    }

    /// <summary>
    /// The arrows' way: the nearest widget whose centre lies that way from the focused one's (a
    /// widget straight that way beats a nearer one off to the side); with nothing focused, the
    /// first widget. Nothing that way: the focus stays.
    /// </summary>
    private void MoveTowards(Vector2 dir)
    {
        CollectWidgets();
        if (_focus is null || CentreOf(_focus) is not { } from)
        {
            _focus = _widgets.Count > 0 ? _widgets[0] : null;
            return;
        }
        Component? best = null;
        float bestScore = float.MaxValue;
        foreach (var w in _widgets)
        {
            if (w == _focus || CentreOf(w) is not { } to) continue;
            var o = to - from;
            float along = Vector2.Dot(o, dir);
            if (along < 1f) continue;
            float across = MathF.Abs(o.X * dir.Y - o.Y * dir.X);
            if (across > 2f * along) continue;
            float score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = w;
            }
        }
        if (best is not null) _focus = best;
    }

    private Vector2? CentreOf(Component widget) =>
        ScreenPointer.ScreenRect(widget.Node, _width, _height) is { } box ? box.Centre : null;

    /// <summary>The focusable widgets within reach, in drawing order.</summary>
    private void CollectWidgets()
    {
        _widgets.Clear();
        foreach (var c in _canvases) Walk(c.Node);
    }

    private void Walk(Node node)
    {
        if (node.IsDestroyed || !node.ActiveSelf) return;
        if (Focusable(node) is { } widget) _widgets.Add(widget);
        for (int i = 0; i < node.ChildCount; i++) Walk(node.GetChild(i));
    }

    private static Component? Focusable(Node node)
    {
        if (node.GetComponent<Button>() is { Interactable: true } b) return b;
        if (node.GetComponent<TextInput>() is { } t) return t;
        if (node.GetComponent<Slider>() is { Interactable: true } s) return s;
        return null;
    }

    /// <summary>The widget is alive, shown, can take the focus and sits on a canvas within reach.</summary>
    private bool WithinReach(Component widget)
    {
        var node = widget.Node;
        if (!Node.Alive(node) || !node.ActiveInHierarchy || Focusable(node) != widget) return false;
        for (var n = node; n is not null; n = n.Parent)
        {
            if (n.GetComponent<Canvas>() is { } canvas) return _canvases.Contains(canvas);
        }
        return false;
    }
}
