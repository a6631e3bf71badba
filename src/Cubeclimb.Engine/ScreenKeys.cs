using System.Globalization;
using System.Text;

namespace Cubeclimb.Engine;

/// <summary>
/// Hands the keyboard of each frame's input snapshot to the screen: the text input that has the
/// keyboard takes the typed text, Backspace, and Enter or Esc to end the edit.
/// </summary>
/// <remarks>
/// Runs in the input step of every frame, right after the input source has filled the snapshot.
/// Keys it uses are kept aside for the frame, so that a behaviour asking
/// <see cref="Pressed"/> does not hear them again: the Esc that ends an edit does not also leave
/// the scene, and the keys typed into a name steer nothing. The snapshot itself is left as the
/// source wrote it.
/// </remarks>
public sealed class ScreenKeys
{
    private InputState? _input;
    private Keys _taken;

    /// <summary>Keys an input step used this frame: behaviours do not hear them.</summary>
    public Keys Taken => _taken;

    /// <summary>
    /// One of <paramref name="keys"/> went down during this frame and no input step used it: what
    /// behaviours (and the host) react to.
    /// </summary>
    public bool Pressed(Keys keys) => _input is { } input && (input.KeysPressed & ~_taken & keys) != 0;

    /// <summary>Delivers this frame's keys and typed text.</summary>
    public void Route(InputState input, ScreenPointer pointer)
    {
        _input = input;
        _taken = Keys.None;
        if (pointer.Focused is TextInput field) Type(field, input, pointer);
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
        if (input.WasPressed(Keys.Enter | Keys.Escape)) pointer.EndEdit();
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
}
