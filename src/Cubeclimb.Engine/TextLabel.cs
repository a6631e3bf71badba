namespace Cubeclimb.Engine;

/// <summary>
/// A text label. On a canvas its font size is in reference units; in the world (no canvas above)
/// it is in hundredths of a world unit and the label faces the camera.
/// </summary>
public sealed class TextLabel : Component
{
    public string Text { get; set; } = "";
    public Rgba Color { get; set; } = Rgba.White;
    public float FontSize { get; set; } = 32f;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public Outline Outline { get; } = new();
}
