namespace Cubeclimb.Engine;

/// <summary>
/// A button: a press and release inside its rectangle calls <see cref="Clicked"/>, however short
/// the press (the pointer reaches it through <see cref="ScreenPointer"/>).
/// </summary>
public sealed class Button : Component
{
    /// <summary>Raised by each click, on the game thread, in the frame's input step (before physics and the frame calls).</summary>
    public event Action? Clicked;

    /// <summary>A button that is not interactable still shows a press but raises no click, and is drawn greyed.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>True while a press that began on the button is held (drawn pressed).</summary>
    public bool Pressed { get; set; }

    /// <summary>Raises <see cref="Clicked"/> unless the button is not interactable or its node is inactive. The pointer calls it on a release inside the button; tests may call it directly.</summary>
    public void Click()
    {
        if (Interactable && Node.ActiveInHierarchy) Clicked?.Invoke();
    }
}
