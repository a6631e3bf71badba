namespace Cubeclimb.Engine;

/// <summary>An image widget showing a picture, tinted by <see cref="Tint"/>.</summary>
public sealed class ImageWidget : Component
{
    /// <summary>The picture, stretched over the widget's rectangle; null draws a plain rectangle of <see cref="Tint"/>.</summary>
    public Texture? Picture { get; set; }
    /// <summary>Multiplies the picture's colours (or is the fill when there is no picture); white leaves the picture as it is.</summary>
    public Rgba Tint { get; set; } = Rgba.White;

    /// <summary>World images (no canvas above): width and height in world units.</summary>
    public float WorldWidth { get; set; } = 0.6f;
    /// <summary>Height in world units of a world image (see <see cref="WorldWidth"/>).</summary>
    public float WorldHeight { get; set; } = 0.4f;

    private (Texture? Picture, Rgba Tint, float Width, float Height) _built;

    internal override bool SupportsReuse => true;

    internal override void CaptureBuilt() => _built = (Picture, Tint, WorldWidth, WorldHeight);

    internal override void RestoreBuilt()
    {
        (var picture, var tint, var width, var height) = _built;
        Picture = picture;
        Tint = tint;
        WorldWidth = width;
        WorldHeight = height;
    }
}
