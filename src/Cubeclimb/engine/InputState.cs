namespace Cubeclimb.Engine;

/// <summary>
/// One frame's input snapshot: the touch (a finger, the left mouse button or the steering keys)
/// and the on-screen stick's two axes, "Horizontal" and "Vertical", each in [-1, 1].
/// </summary>
public sealed class InputState
{
    public const string HorizontalAxis = "Horizontal";
    public const string VerticalAxis = "Vertical";

    /// <summary>A touch began in this frame.</summary>
    public bool TouchBegan { get; set; }

    /// <summary>A touch is held during this frame.</summary>
    public bool TouchHeld { get; set; }

    public float Horizontal { get; set; }
    public float Vertical { get; set; }

    public float GetAxis(string name) => name switch
    {
        HorizontalAxis => Horizontal,
        VerticalAxis => Vertical,
        _ => 0f,
    };

    /// <summary>Sets the stick, clamping the pair to the unit circle.</summary>
    public void SetStick(float h, float v)
    {
        float len = MathF.Sqrt(h * h + v * v);
        if (len > 1f) { h /= len; v /= len; }
        Horizontal = h;
        Vertical = v;
    }

    public void Clear()
    {
        TouchBegan = false;
        TouchHeld = false;
        Horizontal = 0f;
        Vertical = 0f;
    }
}
