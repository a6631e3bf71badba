namespace Cubeclimb.Engine;

/// <summary>Horizontal alignment of a label's lines in its rectangle (a world label: about its node's point).</summary>
public enum TextAlign
{
    /// <summary>Lines start at the left edge (world: at the point).</summary>
    Left,
    /// <summary>Lines are centred.</summary>
    Center,
    /// <summary>Lines end at the right edge (world: at the point).</summary>
    Right,
}
