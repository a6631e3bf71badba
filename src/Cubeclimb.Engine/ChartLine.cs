using System.Numerics;

namespace Cubeclimb.Engine;

/// <summary>One line of a <see cref="LineChart"/>: points joined in order, in one colour and width.</summary>
public sealed class ChartLine
{
    /// <summary>Colour of the line.</summary>
    public Rgba Color { get; set; } = Rgba.Black;

    /// <summary>Width of the line in reference units.</summary>
    public float Width { get; set; } = 2f;

    /// <summary>The points in the chart's data units, joined in this order (a single point draws a dot).</summary>
    public List<Vector2> Points { get; } = [];
}
