namespace Cubeclimb.Engine;

/// <summary>
/// The root of a screen layout. Widgets below it are placed by their <see cref="UiRect"/> in
/// reference units: the canvas is scaled to fit the window while anchors keep edges at edges, so
/// the layout survives any window size. Widgets outside any canvas are drawn in the world, at
/// their node, facing the camera (name plates, pad and wall labels).
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The short side of the window measures this many reference units.</summary>
    public float ReferenceShortSide { get; set; } = 540f;

    /// <summary>Drawing order among canvases: higher draws on top.</summary>
    public int SortOrder { get; set; }
}
