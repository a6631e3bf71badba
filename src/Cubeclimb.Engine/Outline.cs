namespace Cubeclimb.Engine;

/// <summary>The outline effect of a text label, with its own enabled flag.</summary>
public sealed class Outline
{
    /// <summary>Draws the outline; off by default.</summary>
    public bool Enabled { get; set; }
    /// <summary>Colour of the outline (black by default).</summary>
    public Rgba Color { get; set; } = Rgba.Black;

    /// <summary>Thickness in reference units (world labels: hundredths of a unit).</summary>
    public float Distance { get; set; } = 2f;
}
