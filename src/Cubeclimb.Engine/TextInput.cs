namespace Cubeclimb.Engine;

/// <summary>
/// A one-line text input. Typing changes <see cref="Text"/> and raises <see cref="ValueChanged"/>;
/// Enter or losing focus ends the edit and raises <see cref="EditEnded"/>.
/// </summary>
public sealed class TextInput : Component
{
    private string _text = "";

    public string Text => _text;
    public string Placeholder { get; set; } = "";
    public int MaxLength { get; set; } = 24;
    public bool Focused { get; private set; }
    public float FontSize { get; set; } = 32f;
    public Rgba Color { get; set; } = Rgba.Black;

    public event Action<string>? ValueChanged;
    public event Action<string>? EditEnded;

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

    public void EndEdit()
    {
        if (!Focused) return;
        Focused = false;
        EditEnded?.Invoke(_text);
    }
}
