namespace Cubeclimb.Engine;

/// <summary>The view the scene is drawn from: the node's position, looking along its forward.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.1f;
    public float Far { get; set; } = 500f;
    public Rgba Background { get; set; } = new(0.55f, 0.8f, 0.95f);
}
