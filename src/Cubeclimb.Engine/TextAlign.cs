namespace Cubeclimb.Engine;

public enum TextAlign
{
    Left,
    Center,
    Right,
}
