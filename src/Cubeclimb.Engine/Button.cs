namespace Cubeclimb.Engine;

/// <summary>
/// A button: a press and release inside its rectangle calls <see cref="Clicked"/>, however short
/// the press (the pointer reaches it through <see cref="ScreenPointer"/>).
/// </summary>
public sealed class Button : Component
{
    public event Action? Clicked;

    public bool Interactable { get; set; } = true;

    /// <summary>True while a press that began on the button is held (drawn pressed).</summary>
    public bool Pressed { get; set; }

    public void Click()
    {
        if (Interactable && Node.ActiveInHierarchy) Clicked?.Invoke();
    }
}
