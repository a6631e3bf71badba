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

    /// <summary>
    /// A modal canvas is a panel over the screen (a pause menu, a question): while it shows, only
    /// it and the canvases drawn above it are within reach of the pointer and the keyboard focus,
    /// a press off its widgets is nobody's (no stick), and the arrow keys and the d-pad move the
    /// focus instead of steering. It shows while its node is active and one of its children is
    /// (an empty one, its panel hidden, holds nothing).
    /// </summary>
    public bool Modal { get; set; }

    /// <summary>
    /// While this canvas is within reach and holds a widget that can take the focus, the arrow
    /// keys and the d-pad move the focus between its widgets instead of steering (a menu screen
    /// with nothing to steer). Modal canvases always do.
    /// </summary>
    public bool ArrowsMoveFocus { get; set; }

    /// <summary>The canvas is modal and showing: its node active and one of its children too.</summary>
    internal bool HoldsScreen
    {
        get
        {
            if (!Modal || !Node.ActiveInHierarchy) return false;
            for (int i = 0; i < Node.ChildCount; i++)
            {
                var child = Node.GetChild(i);
                if (!child.IsDestroyed && child.ActiveSelf) return true;
            }
            return false;
        }
    }
}
