using System.Numerics;

namespace Cubeclimb.Engine;

/// <summary>
/// One frame's input snapshot: the touch (a finger, the left mouse button or the steering keys)
/// and the on-screen stick's two axes, "Horizontal" and "Vertical", each in [-1, 1]; and the
/// pointer behind them (where a mouse button or a finger is on the screen, and whether it went
/// down or up during the frame), which the engine hands to the screen's widgets and the stick.
/// </summary>
/// <remarks>
/// A source fills the pointer fields; <see cref="ScreenPointer"/> turns them into button presses,
/// text-input focus and the stick. A press and release that both fall inside one frame (a quick
/// click) arrive as <see cref="PointerPressed"/> and <see cref="PointerReleased"/> with
/// <see cref="PointerDown"/> false, and still count as a whole click.
/// </remarks>
public sealed class InputState
{
    /// <summary>Name of the stick's left-right axis: positive to the right.</summary>
    public const string HorizontalAxis = "Horizontal";
    /// <summary>Name of the stick's up-down axis: positive towards the top of the screen.</summary>
    public const string VerticalAxis = "Vertical";

    /// <summary>Screen size in pixels assumed where there is no window (a portrait phone's).</summary>
    public const int DefaultScreenWidth = 540;
    /// <summary>Height in pixels of that screen.</summary>
    public const int DefaultScreenHeight = 960;

    /// <summary>A touch began in this frame.</summary>
    public bool TouchBegan { get; set; }

    /// <summary>A touch is held during this frame.</summary>
    public bool TouchHeld { get; set; }

    /// <summary>The left-right axis in [-1, 1]; <see cref="SetStick"/> writes both axes and keeps them within the unit circle.</summary>
    public float Horizontal { get; set; }
    /// <summary>The up-down axis in [-1, 1] (see <see cref="Horizontal"/>).</summary>
    public float Vertical { get; set; }

    /// <summary>Size in pixels of the screen that <see cref="Pointer"/> is measured on.</summary>
    public int ScreenWidth { get; set; } = DefaultScreenWidth;
    /// <summary>Height in pixels of that screen.</summary>
    public int ScreenHeight { get; set; } = DefaultScreenHeight;

    /// <summary>Where the pointer is, in pixels from the screen's top left corner.</summary>
    public Vector2 Pointer { get; set; }

    /// <summary>The pointer is down at the end of this frame.</summary>
    public bool PointerDown { get; set; }

    /// <summary>The pointer went down during this frame.</summary>
    public bool PointerPressed { get; set; }

    /// <summary>The pointer went up during this frame.</summary>
    public bool PointerReleased { get; set; }

    /// <summary>The axis named <see cref="HorizontalAxis"/> or <see cref="VerticalAxis"/>; any other name reads 0.</summary>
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

    /// <summary>No touch, the stick at rest, the pointer up and still (the screen keeps its size).</summary>
    public void Clear()
    {
        TouchBegan = false;
        TouchHeld = false;
        Horizontal = 0f;
        Vertical = 0f;
        PointerDown = false;
        PointerPressed = false;
        PointerReleased = false;
    }
}
