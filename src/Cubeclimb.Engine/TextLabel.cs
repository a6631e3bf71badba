namespace Cubeclimb.Engine;

/// <summary>
/// A text label. On a canvas its font size is in reference units; in the world (no canvas above)
/// it is in hundredths of a world unit and the label faces the camera.
/// </summary>
public sealed class TextLabel : Component
{
    /// <summary>The text shown; empty draws nothing. On a canvas long lines wrap to the widget's width.</summary>
    public string Text { get; set; } = "";
    /// <summary>Colour of the text (white by default).</summary>
    public Rgba Color { get; set; } = Rgba.White;
    /// <summary>Size of the text: reference units on a canvas, hundredths of a world unit in the world.</summary>
    public float FontSize { get; set; } = 32f;
    /// <summary>Horizontal alignment of the lines (centred by default).</summary>
    public TextAlign Align { get; set; } = TextAlign.Center;
    /// <summary>The label's outline (off by default).</summary>
    public Outline Outline { get; } = new();

    private (string Text, Rgba Color, float FontSize, TextAlign Align, bool Outlined, Rgba OutlineColor, float OutlineDistance) _built;

    internal override bool SupportsReuse => true;

    internal override void CaptureBuilt() =>
        _built = (Text, Color, FontSize, Align, Outline.Enabled, Outline.Color, Outline.Distance);

    internal override void RestoreBuilt()
    {
        (Text, Color, FontSize, Align, var outlined, var outlineColor, var outlineDistance) = _built;
        Outline.Enabled = outlined;
        Outline.Color = outlineColor;
        Outline.Distance = outlineDistance;
    }
}
