namespace Cubeclimb.Engine;

/// <summary>A rectangle on the desktop in whole pixels, from its top left corner (a window, a monitor).</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    /// <summary>True when the point lies inside the rectangle.</summary>
    public bool Contains(int x, int y) => x >= X && y >= Y && x < X + Width && y < Y + Height;

    /// <summary>Pixels this rectangle and <paramref name="other"/> share.</summary>
    public long Overlap(PixelRect other)
    {
        long w = Math.Min(X + Width, other.X + other.Width) - Math.Max(X, other.X);
        long h = Math.Min(Y + Height, other.Y + other.Height) - Math.Max(Y, other.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}
