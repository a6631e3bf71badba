namespace Cubeclimb.Desktop;

/// <summary>
/// Where each glyph of a font atlas goes: rows of glyphs, each glyph with <c>padding</c> clear
/// pixels on every side (text drawing samples that far around a glyph), the atlas as narrow as a
/// square of the glyphs' area allows and no taller than its rows. Every glyph always finds a
/// place, however few or large they are.
/// </summary>
public static class GlyphPacking
{
    /// <summary>The atlas size and each glyph's top-left corner (inside its padding).</summary>
    public static (int Width, int Height) Layout(ReadOnlySpan<(int Width, int Height)> glyphs, int padding, Span<(int X, int Y)> at)
    {
        long area = 0;
        int widest = 1;
        foreach (var (w, h) in glyphs)
        {
            area += (long)(w + 2 * padding) * (h + 2 * padding);
            widest = Math.Max(widest, w + 2 * padding);
        }
        // A power of two near the square's side: the rows then come out about as tall as wide.
        int width = 64;
        while ((long)width * width < area) width *= 2;
        width = Math.Max(width, widest);

        int x = 0, y = 0, rowHeight = 0;
        for (int i = 0; i < glyphs.Length; i++)
        {
            var (w, h) = glyphs[i];
            if (x + w + 2 * padding > width)
            {
                x = 0;
                y += rowHeight;
                rowHeight = 0;
            }
            at[i] = (x + padding, y + padding);
            x += w + 2 * padding;
            rowHeight = Math.Max(rowHeight, h + 2 * padding);
        }
        return (width, Math.Max(1, y + rowHeight));
    }
}
