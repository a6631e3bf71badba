namespace Cubeclimb.Engine;

/// <summary>An image widget showing a picture, tinted by <see cref="Tint"/>.</summary>
public sealed class ImageWidget : Component
{
    public Texture? Picture { get; set; }
    public Rgba Tint { get; set; } = Rgba.White;

    /// <summary>World images (no canvas above): width and height in world units.</summary>
    public float WorldWidth { get; set; } = 0.6f;
    public float WorldHeight { get; set; } = 0.4f;
}
