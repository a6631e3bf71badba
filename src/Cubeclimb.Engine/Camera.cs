namespace Cubeclimb.Engine;

/// <summary>The view the scene is drawn from: the node's position, looking along its forward.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees (for a portrait 9:16 window; see <see cref="Subject"/>).</summary>
    public float FieldOfView { get; set; } = 60f;
    /// <summary>Distance of the near clipping plane, in world units: nothing closer is drawn.</summary>
    public float Near { get; set; } = 0.1f;

    /// <summary>Distance of the far clipping plane, in world units: nothing farther is drawn.</summary>
    public float Far { get; set; } = 500f;

    /// <summary>The colour the view is cleared to before anything is drawn (the sky).</summary>
    public Rgba Background { get; set; } = new(0.55f, 0.8f, 0.95f);

    /// <summary>
    /// The node this camera is about (the player's racer for the race's follow camera), or none.
    /// </summary>
    /// <remarks>
    /// Drawing only: a renderer keeps the subject's subtree in sight. It frames the view so the
    /// subject stands in the lower half of the picture, widens a wide window's view rather than
    /// shrinking the world, and draws whatever stands between the camera and the subject
    /// see-through while it hides it. The camera node's pose, and so the game, is not changed by it.
    /// </remarks>
    public Node? Subject { get; set; }
}
