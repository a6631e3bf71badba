using System.Numerics;
using Cubeclimb.Engine;

namespace Cubeclimb.Tests.Menus;

/// <summary>
/// Keys, text, the pad and the window's focus as a test script, one step a frame, the way the
/// window fills the snapshot. A step is a word: a key ("Esc", "Enter", "Down", "Shift+Tab"),
/// "type:TEXT", a pad button ("pad:A", "pad:Start", "pad:Down"), "stick:X,Y" (the pad's left
/// stick, held from then on), "plug" and "unplug" (the pad), "blur" and "focus" (the window),
/// "tap:X,Y" (the pointer down and up again at that pixel), "press:X,Y", "drag:X,Y" and
/// "release:X,Y" (the pointer pressed there and held down from then on, moved while held, let go).
/// Keys are tapped: pressed in their frame and up again by its end.
/// </summary>
internal sealed class KeyScript : IInputSource
{
    private readonly Queue<string> _steps = new();
    private bool _pad;
    private bool _focused = true;
    private Vector2 _stick;
    private bool _pointerHeld;
    private Vector2 _pointerAt;

    /// <summary>Steps not yet read.</summary>
    public int Queued => _steps.Count;

    public void Then(string step) => _steps.Enqueue(step);

    public void Poll(Game game, InputState state)
    {
        state.Clear();
        if (_steps.TryDequeue(out var step)) Apply(step, state);
        state.PadConnected = _pad;
        state.PadStick = _pad ? _stick : Vector2.Zero;
        state.WindowFocused = _focused;
        if (_pointerHeld)
        {
            state.PointerDown = true;
            state.Pointer = _pointerAt;
        }
    }

    private static Vector2 Pair(string xy)
    {
        var v = xy.Split(',');
        return new Vector2(float.Parse(v[0], System.Globalization.CultureInfo.InvariantCulture), float.Parse(v[1], System.Globalization.CultureInfo.InvariantCulture));
    }

    private void Apply(string step, InputState state)
    {
        switch (step)
        {
            case "plug": _pad = true; return;
            case "unplug": _pad = false; return;
            case "blur": _focused = false; return;
            case "focus": _focused = true; return;
        }
        if (step.StartsWith("type:", StringComparison.Ordinal))
        {
            state.TypedText = step[5..];
        }
        else if (step.StartsWith("pad:", StringComparison.Ordinal))
        {
            _pad = true;
            string name = step[4..];
            var b = Enum.Parse<PadButtons>(name is "Up" or "Down" or "Left" or "Right" ? "Dpad" + name : name);
            state.PadPressed = state.PadHeld = b;
        }
        else if (step.StartsWith("stick:", StringComparison.Ordinal))
        {
            _pad = true;
            _stick = Pair(step[6..]);
        }
        else if (step.StartsWith("press:", StringComparison.Ordinal))
        {
            _pointerAt = state.Pointer = Pair(step[6..]);
            _pointerHeld = true;
            state.PointerPressed = true;
        }
        else if (step.StartsWith("drag:", StringComparison.Ordinal))
        {
            _pointerAt = Pair(step[5..]);
        }
        else if (step.StartsWith("release:", StringComparison.Ordinal))
        {
            state.Pointer = _pointerAt = Pair(step[8..]);
            _pointerHeld = false;
            state.PointerReleased = true;
        }
        else if (step.StartsWith("tap:", StringComparison.Ordinal))
        {
            state.Pointer = Pair(step[4..]);
            state.PointerPressed = state.PointerReleased = true;
        }
        else
        {
            var keys = Keys.None;
            foreach (var k in step.Split('+')) keys |= k == "Esc" ? Keys.Escape : Enum.Parse<Keys>(k);
            state.KeysPressed = keys;
            // A modifier is held down through the tap.
            state.KeysHeld = keys & Keys.Shift;
        }
    }
}
