namespace Cubeclimb.Engine;

/// <summary>
/// A one-line text input. Typing changes <see cref="Text"/> and raises <see cref="ValueChanged"/>;
/// Enter or losing focus ends the edit and raises <see cref="EditEnded"/>.
/// </summary>
public sealed class TextInput : Component
{
    private string _text = "";

    /// <summary>The text, empty at first; changed by <see cref="SetText"/> and <see cref="SetTextWithoutNotify"/>.</summary>
    public string Text => _text;
    /// <summary>Shown greyed in place of an empty text while the input is not focused.</summary>
    public string Placeholder { get; set; } = "";
    /// <summary>Most characters (UTF-16 code units) <see cref="SetText"/> keeps; longer text is cut. 24 by default.</summary>
    public int MaxLength { get; set; } = 24;
    /// <summary>True while the input has the keyboard: from <see cref="Focus"/> to <see cref="EndEdit"/>.</summary>
    public bool Focused { get; private set; }
    /// <summary>Size of the text in the canvas's reference units.</summary>
    public float FontSize { get; set; } = 32f;
    /// <summary>Colour of the text and the caret.</summary>
    public Rgba Color { get; set; } = Rgba.Black;

    /// <summary>Raised with the new text after each change through <see cref="SetText"/> (not for an unchanged text, nor for <see cref="SetTextWithoutNotify"/>).</summary>
    public event Action<string>? ValueChanged;
    /// <summary>Raised with the text when an edit ends (<see cref="EndEdit"/> while focused).</summary>
    public event Action<string>? EditEnded;

    /// <summary>Gives the input the keyboard. The pointer calls it on a press on the input, and the keyboard then types into that input; called directly, it only marks the input focused.</summary>
    public void Focus() => Focused = true;

    /// <summary>Replaces the text (typing, backspace, paste) and reports the change.</summary>
    public void SetText(string text)
    {
        text ??= "";
        if (text.Length > MaxLength) text = text[..MaxLength];
        if (text == _text) return;
        _text = text;
        ValueChanged?.Invoke(_text);
    }

    /// <summary>Sets the text without reporting a change (content, tests).</summary>
    public void SetTextWithoutNotify(string text) => _text = text ?? "";

    /// <summary>Ends the edit: clears <see cref="Focused"/> and raises <see cref="EditEnded"/>; nothing when the input is not focused.</summary>
    public void EndEdit()
    {
        if (!Focused) return;
        Focused = false;
        EditEnded?.Invoke(_text);
    }
}
