namespace Cubeclimb.Engine;

/// <summary>
/// A horizontal slider: a value from 0 (its left end) to 1 (its right end). The pointer sets it
/// by pressing and dragging anywhere along it; with the keyboard focus on it, the left and right
/// arrows (and the d-pad's) move it by <see cref="Step"/>. Each change raises
/// <see cref="ValueChanged"/>.
/// </summary>
public sealed class Slider : Component
{
    private float _value;

    /// <summary>The value, 0 to 1.</summary>
    public float Value => _value;

    /// <summary>How far one arrow press moves the value (a tenth by default).</summary>
    public float Step { get; set; } = 0.1f;

    /// <summary>A slider that is not interactable cannot be moved and is drawn greyed.</summary>
    public bool Interactable { get; set; } = true;

    private bool _dragged;

    /// <summary>True while a press that began on the slider is held (drawn pressed).</summary>
    public bool Dragged
    {
        get => _dragged;
        set
        {
            if (_dragged == value) return;
            _dragged = value;
            DragChanged?.Invoke(value);
        }
    }

    /// <summary>Raised when a drag begins (true, before the press moves the value) and when it ends (false, after the last move).</summary>
    public event Action<bool>? DragChanged;

    /// <summary>Colour of the part of the track left of the knob.</summary>
    public Rgba Fill { get; set; } = new(0.2f, 0.5f, 0.9f);

    /// <summary>Raised with the new value after each change through <see cref="SetValue"/>.</summary>
    public event Action<float>? ValueChanged;

    /// <summary>Moves the value (clamped to 0..1) and reports a change; nothing when not interactable or inactive, or when the value is the same.</summary>
    public void SetValue(float value)
    {
        if (!Interactable || !Node.ActiveInHierarchy) return;
        value = Clamp(value);
        if (value == _value) return;
        _value = value;
        ValueChanged?.Invoke(_value);
    }

    /// <summary>Moves the value by <paramref name="steps"/> steps, landing on whole steps (the keyboard's way).</summary>
    public void Nudge(int steps)
    {
        if (Step <= 0f) return;
        // From between two steps, the first move goes to the next whole step that way.
        float at = _value / Step;
        float from = steps > 0 ? MathF.Floor(at + 1e-4f) : MathF.Ceiling(at - 1e-4f);
        SetValue((from + steps) * Step);
    }

    /// <summary>Sets the value without reporting a change (content showing a stored value).</summary>
    public void SetValueWithoutNotify(float value) => _value = Clamp(value);

    private static float Clamp(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
}
