using System.Numerics;

namespace Cubeclimb.Engine;

/// <summary>
/// Hands the pointer of each frame's input snapshot to the screen: a press that lands on a
/// button holds it pressed and clicks it when the pointer comes up again inside it; a press on a
/// text input gives that input the keyboard; a press on a slider moves it, and dragging drags it;
/// any other press is the on-screen stick, which appears where the press began and deflects as
/// the pointer is dragged away from there, unless a modal canvas holds the screen (then the press
/// is nobody's).
/// </summary>
/// <remarks>
/// Runs in the input step of every frame, right after the input source has filled the snapshot
/// and before any physics or behaviour, so a click is heard on the frame it happens. The widget
/// under the pointer is the one drawn on top there: canvases by sort order, and within a
/// canvas later nodes over earlier ones, children over their parents. Below a modal canvas that
/// holds the screen (<see cref="Canvas.Modal"/>) no widget is within reach.
/// </remarks>
public sealed class ScreenPointer
{
    /// <summary>A drag of this many reference units is a full deflection of the stick.</summary>
    public const float StickRadius = 60f;

    /// <summary>Reference units of a window's short side, when a canvas does not say.</summary>
    private const float DefaultReferenceShortSide = 540f;

    private enum Capture { None, Stick, Button, Field, Slider, Nothing }

    private readonly List<Canvas> _canvases = [];
    private Scene? _scene;
    private Capture _capture;
    private Button? _button;
    private Slider? _slider;
    private TextInput? _focused;

    /// <summary>True while a press that began off every widget is held: the stick shows.</summary>
    public bool StickHeld => _capture == Capture.Stick;

    /// <summary>Where the stick's press began and where its knob is now, in pixels.</summary>
    public Vector2 StickOrigin { get; private set; }
    /// <summary>Where the stick's knob is: the pointer, kept within <see cref="StickRadiusPixels"/> of <see cref="StickOrigin"/>.</summary>
    public Vector2 StickKnob { get; private set; }

    /// <summary>The stick's full deflection in pixels on the current screen.</summary>
    public float StickRadiusPixels { get; private set; }

    /// <summary>The text input that has the keyboard, if any.</summary>
    public TextInput? Focused =>
        _focused is { Focused: true } f && Node.Alive(f.Node) && f.Node.ActiveInHierarchy ? f : null;

    /// <summary>Delivers this frame's pointer; the stick, while held, writes the touch and the axes.</summary>
    public void Route(Scene scene, InputState input)
    {
        if (scene != _scene)
        {
            // Nothing of the old scene's widgets carries over.
            _scene = scene;
            _capture = Capture.None;
            _button = null;
            _slider = null;
            _focused = null;
        }
        if (_focused is not null && (!Node.Alive(_focused.Node) || !_focused.Node.ActiveInHierarchy)) EndEdit();

        // The press held from an earlier frame ends first, so a release and a new press in one
        // frame are two presses; a press that is already up again by the frame's end was a click.
        if (_capture != Capture.None && (input.PointerReleased || !input.PointerDown)) Release(input);
        if (input.PointerPressed)
        {
            Press(scene, input);
            if (!input.PointerDown) Release(input);
        }
        if (_capture == Capture.Slider && _slider is { } slider) Drag(slider, input);
        if (_capture == Capture.Stick)
        {
            float radius = StickRadius * Scale(input.ScreenWidth, input.ScreenHeight, DefaultReferenceShortSide);
            StickRadiusPixels = radius;
            var d = (input.Pointer - StickOrigin) / radius;
            if (d.Length() > 1f) d = Vector2.Normalize(d);
            StickKnob = StickOrigin + d * radius;
            input.TouchHeld = true;
            // Screen y grows downwards; the stick's "Vertical" is up.
            input.SetStick(d.X, -d.Y);
        }
    }

    /// <summary>Gives <paramref name="field"/> the keyboard, as a press on it would (the keyboard's Enter on a focused field).</summary>
    public void Edit(TextInput field)
    {
        if (_focused == field && field.Focused) return;
        EndEdit();
        _focused = field;
        field.Focus();
    }

    /// <summary>Ends the edit of the focused text input (Enter, Esc, a press elsewhere).</summary>
    public void EndEdit()
    {
        var f = _focused;
        _focused = null;
        f?.EndEdit();
    }

    private void Press(Scene scene, InputState input)
    {
        var hit = HitTest(scene, input.Pointer, input.ScreenWidth, input.ScreenHeight);
        if (_focused is not null && hit != _focused) EndEdit();
        switch (hit)
        {
            case Button b:
                _capture = Capture.Button;
                _button = b;
                b.Pressed = true;
                break;
            case TextInput t:
                _capture = Capture.Field;
                _focused = t;
                t.Focus();
                break;
            case Slider sl:
                _capture = Capture.Slider;
                _slider = sl;
                sl.Dragged = true;
                Drag(sl, input);
                break;
            case null when _modal:
                _capture = Capture.Nothing;
                break;
            default:
                _capture = Capture.Stick;
                StickOrigin = StickKnob = input.Pointer;
                input.TouchBegan = true;
                break;
        }
    }

    private void Release(InputState input)
    {
        if (_button is { } b)
        {
            _button = null;
            b.Pressed = false;
            if (Node.Alive(b.Node) && ScreenRect(b.Node, input.ScreenWidth, input.ScreenHeight) is { } r && Contains(r, input.Pointer)) b.Click();
        }
        if (_slider is { } sl)
        {
            Drag(sl, input);
            _slider = null;
            sl.Dragged = false;
        }
        _capture = Capture.None;
    }

    /// <summary>The slider's value follows the pointer along it, the knob's travel being the slider's width.</summary>
    private static void Drag(Slider slider, InputState input)
    {
        if (!Node.Alive(slider.Node) || ScreenRect(slider.Node, input.ScreenWidth, input.ScreenHeight) is not { } r || r.Width <= 0) return;
        slider.SetValue((input.Pointer.X - r.X) / r.Width);
    }

    private bool _modal;

    /// <summary>The topmost button, text input or slider within reach under <paramref name="p"/> (null: none).</summary>
    public Component? HitTest(Scene scene, Vector2 p, int width, int height)
    {
        _modal = Reachable(scene, _canvases);
        Component? top = null;
        foreach (var c in _canvases)
        {
            var whole = new UiBox(0, 0, width, height);
            Walk(c.Node, whole, p, width, height, ReferenceOf(c), ref top);
        }
        return top;
    }

    /// <summary>
    /// The canvases within reach, bottom to top as they are drawn: the scene's, then the game's
    /// overlay's above them, each by sort order (one sort order in scene order); of those, every
    /// active canvas from the topmost modal one that holds the screen up, or all of them. Returns
    /// true when a modal canvas holds the screen.
    /// </summary>
    internal static bool Reachable(Scene scene, List<Canvas> into)
    {
        into.Clear();
        Collect(scene, into);
        if (scene.Game.Overlay is { } overlay && overlay != scene) Collect(overlay, into);
        for (int i = into.Count - 1; i >= 0; i--)
        {
            if (!into[i].HoldsScreen) continue;
            into.RemoveRange(0, i);
            return true;
        }
        return false;
    }

    /// <summary>Adds the scene's active canvases above those already in <paramref name="into"/>, by sort order.</summary>
    private static void Collect(Scene scene, List<Canvas> into)
    {
        if (scene.ComponentsOfType(typeof(Canvas)) is not { } all) return;
        int first = into.Count;
        for (int i = 0; i < all.Count; i++)
        {
            if (!all.Live(i)) continue;
            var c = (Canvas)all[i];
            if (!c.Node.ActiveInHierarchy) continue;
            // Insertion keeps it stable, with no sorting allocation on the frame path.
            int at = into.Count;
            while (at > first && into[at - 1].SortOrder > c.SortOrder) at--;
            into.Insert(at, c);
        }
    }

    private static void Walk(Node node, UiBox parent, Vector2 p, int width, int height, float refSide, ref Component? top)
    {
        if (node.IsDestroyed || !node.ActiveSelf) return;
        var box = parent;
        if (node.GetComponent<UiRect>() is UiRect r)
        {
            var (x, y, w, h) = r.Resolve(width, height, refSide);
            box = new UiBox(x, y, w, h);
        }
        if (Contains(box, p))
        {
            if (node.GetComponent<Button>() is Button b) top = b;
            else if (node.GetComponent<TextInput>() is TextInput t) top = t;
            else if (node.GetComponent<Slider>() is Slider sl) top = sl;
        }
        for (int i = 0; i < node.ChildCount; i++) Walk(node.GetChild(i), box, p, width, height, refSide, ref top);
    }

    /// <summary>
    /// Where a widget on a canvas sits on a screen of that size, in pixels (null: the node is on
    /// no canvas).
    /// </summary>
    public static UiBox? ScreenRect(Node node, int width, int height)
    {
        Canvas? canvas = null;
        for (var n = node; n is not null && canvas is null; n = n.Parent) canvas = n.GetComponent<Canvas>();
        if (canvas is null) return null;
        var box = new UiBox(0, 0, width, height);
        for (var n = node; n is not null; n = n.Parent)
        {
            if (n.GetComponent<UiRect>() is UiRect r)
            {
                var (x, y, w, h) = r.Resolve(width, height, ReferenceOf(canvas));
                box = new UiBox(x, y, w, h);
                break;
            }
        }
        return box;
    }

    private static float ReferenceOf(Canvas c) => c.ReferenceShortSide > 0 ? c.ReferenceShortSide : DefaultReferenceShortSide;

    private static float Scale(int width, int height, float refSide) => Math.Min(width, height) / refSide;

    private static bool Contains(UiBox b, Vector2 p) => p.X >= b.X && p.Y >= b.Y && p.X < b.X + b.Width && p.Y < b.Y + b.Height;
}
