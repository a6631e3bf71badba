namespace Cubeclimb.Engine;

/// <summary>A picture made in code: RGBA8 pixels, rows from the top.</summary>
public sealed class Texture
{
    /// <summary>
    /// A <paramref name="width"/> × <paramref name="height"/> texture from RGBA8 data, rows from the top.
    /// The array is kept, not copied; a length other than width · height · 4 throws
    /// <see cref="ArgumentException"/>.
    /// </summary>
    public Texture(string name, int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel data does not match the size");
        Name = name;
        Width = width;
        Height = height;
        _pixels = rgba;
    }

    /// <summary>
    /// A <paramref name="width"/> × <paramref name="height"/> texture whose RGBA8 pixels
    /// <paramref name="draw"/> makes on their first read (by the desktop, to upload them): a run
    /// that never shows the picture, headless, never pays for drawing it. The drawing must be a
    /// pure function of what it was given; a result of the wrong length throws
    /// <see cref="ArgumentException"/> at that read.
    /// </summary>
    public Texture(string name, int width, int height, Func<byte[]> draw)
    {
        Name = name;
        Width = width;
        Height = height;
        _draw = draw;
    }

    private byte[]? _pixels;
    private readonly Func<byte[]>? _draw;

    /// <summary>The texture's name (what <see cref="ToString"/> shows).</summary>
    public string Name { get; }
    /// <summary>Width in pixels.</summary>
    public int Width { get; }
    /// <summary>Height in pixels.</summary>
    public int Height { get; }
    /// <summary>The RGBA8 pixels, four bytes each, rows from the top. The desktop uploads them on first draw and keeps that copy, so treat them as read-only.</summary>
    public byte[] Pixels => _pixels ?? Draw();

    /// <summary>Makes the pixels of a drawn texture; threads racing here each draw the same picture, and one copy is kept.</summary>
    private byte[] Draw()
    {
        var rgba = _draw!();
        if (rgba.Length != Width * Height * 4) throw new ArgumentException("pixel data does not match the size");
        return Interlocked.CompareExchange(ref _pixels, rgba, null) ?? rgba;
    }

    /// <summary>The texture's name.</summary>
    public override string ToString() => Name;
}
