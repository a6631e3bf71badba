namespace Cubeclimb.Engine;

/// <summary>A colour of four floats in 0..1 (red, green, blue, alpha).</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    /// <summary>Opaque white.</summary>
    public static readonly Rgba White = new(1, 1, 1, 1);
    /// <summary>Opaque black.</summary>
    public static readonly Rgba Black = new(0, 0, 0, 1);

    /// <summary>Builds a colour from 0..255 channels.</summary>
    public static Rgba FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);
}
