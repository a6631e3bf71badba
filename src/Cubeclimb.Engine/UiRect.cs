using System.Numerics;

namespace Cubeclimb.Engine;

/// <summary>
/// Placement of a widget on its canvas: an anchor point in the window (0,0 top left to 1,1
/// bottom right), an offset from it in reference units, a size in reference units and the pivot
/// of the widget that sits on the anchor (0.5, 0.5: centred).
/// </summary>
public sealed class UiRect : Component
{
    /// <summary>The point of the parent rectangle (the window, when the parent has none) the widget is placed from: (0, 0) top left to (1, 1) bottom right.</summary>
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);
    /// <summary>Offset of the widget's pivot from the anchor, in reference units; +y is down.</summary>
    public Vector2 Offset { get; set; }
    /// <summary>Width and height in reference units (100 × 40 by default).</summary>
    public Vector2 Size { get; set; } = new(100, 40);
    /// <summary>The point of the widget that sits on the anchor plus offset: (0, 0) its top left to (1, 1) its bottom right.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>
    /// The widget's rectangle in pixels for a window of the given size and a canvas reference.
    /// A child rectangle is placed relative to its parent rectangle when the parent has one.
    /// </summary>
    public (float X, float Y, float W, float H) Resolve(float windowW, float windowH, float referenceShortSide)
    {
        float scale = MathF.Min(windowW, windowH) / referenceShortSide;
        float px = 0, py = 0, pw = windowW, ph = windowH;
        var parentRect = Node.Parent?.GetComponent<UiRect>();
        if (parentRect is not null) (px, py, pw, ph) = parentRect.Resolve(windowW, windowH, referenceShortSide);
        float w = Size.X * scale, h = Size.Y * scale;
        float ax = px + Anchor.X * pw + Offset.X * scale;
        float ay = py + Anchor.Y * ph + Offset.Y * scale;
        return (ax - Pivot.X * w, ay - Pivot.Y * h, w, h);
    }
}
