namespace Cubeclimb.Engine;

/// <summary>
/// A chart widget: lines over a data range, drawn in the widget's rectangle on a canvas. A caption
/// line may stand at the top; horizontal guides, labelled with their value on the left, mark the
/// y axis. Data outside the range is not clipped, so the range should hold every point.
/// </summary>
public sealed class LineChart : Component
{
    /// <summary>The lines, drawn in this order: a later line is drawn over an earlier one.</summary>
    public List<ChartLine> Lines { get; } = [];

    /// <summary>The x value at the plot's left edge.</summary>
    public float MinX { get; set; }

    /// <summary>The x value at the plot's right edge.</summary>
    public float MaxX { get; set; } = 1f;

    /// <summary>The y value at the plot's bottom edge.</summary>
    public float MinY { get; set; }

    /// <summary>The y value at the plot's top edge.</summary>
    public float MaxY { get; set; } = 1f;

    /// <summary>A guide at every whole multiple of this step within the y range, labelled with its value; 0 draws none.</summary>
    public float GuideStep { get; set; }

    /// <summary>Colour of the guides and their labels.</summary>
    public Rgba GuideColor { get; set; } = new(0.5f, 0.5f, 0.5f);

    /// <summary>Size of the guides' labels in reference units.</summary>
    public float LabelSize { get; set; } = 16f;

    /// <summary>The line of text over the plot, left aligned; empty draws none.</summary>
    public string Caption { get; set; } = "";

    /// <summary>Colour of the caption.</summary>
    public Rgba CaptionColor { get; set; } = Rgba.Black;

    /// <summary>Size of the caption in reference units.</summary>
    public float CaptionSize { get; set; } = 20f;
}
