using Raylib_cs;

namespace Cubeclimb.Desktop;

/// <summary>
/// One TTF font (a system font found through fontconfig) rasterised at a few sizes. The text
/// sizes hold the glyphs of every text the scene shows: a text with a new character extends their
/// set and their atlases are made again before that text is drawn. The display sizes (the
/// countdown, a title in a large window) hold only the glyphs of the texts drawn at them, so their
/// atlases, the largest by far, stay small. Without a usable font file raylib's own font is used.
/// </summary>
public sealed class FontCache : IDisposable
{
    private static readonly int[] Sizes = [18, 28, 42, 64, 96, 144];

    /// <summary>Sizes from this one up are display sizes (see the class).</summary>
    private const int FirstDisplaySize = 96;

    /// <summary>
    /// What a display size holds before any text is drawn at it: the digits and the marks around
    /// them (the countdown, counts and places), so the first frames need no atlas made anew.
    /// </summary>
    private const string DisplaySeed = " !%+-./0123456789:?";

    /// <summary>raylib's glyph padding in a TrueType atlas, as its own font loader uses.</summary>
    private const int GlyphPadding = 4;

    private readonly byte[]? _ttf;
    private readonly Atlas?[] _prepared = new Atlas?[Sizes.Length];
    private readonly Font?[] _fonts = new Font?[Sizes.Length];
    private readonly GlyphSets _sets = NewSets();

    /// <summary>
    /// The atlases of <paramref name="ttf"/>; <paramref name="prepared"/> (from <see cref="Prepare"/>,
    /// made while the window opened) become the first ones, each handed to the GPU on first use.
    /// </summary>
    public FontCache(byte[]? ttf, Prepared? prepared = null)
    {
        _ttf = ttf;
        if (prepared is not null && ttf is not null)
        {
            for (int i = 0; i < Sizes.Length; i++)
            {
                // Made from the same first characters as this cache's sets (see NewSets).
                _prepared[i] = prepared.Atlases[i];
            }
        }
    }

    /// <summary>Every size's first characters, the same for the atlases made ahead and for the cache.</summary>
    private static GlyphSets NewSets() => new(Sizes.Length, static i => Sizes[i] >= FirstDisplaySize, FirstCodepoints(), Codepoints(DisplaySeed));

    /// <summary>Printable ASCII, what the text sizes begin with (each rasterises every glyph in its set).</summary>
    private static int[] FirstCodepoints() => [.. Enumerable.Range(32, 127 - 32)];

    /// <summary>The characters of <paramref name="seed"/> (ASCII, each once).</summary>
    private static int[] Codepoints(string seed)
    {
        var codepoints = new int[seed.Length];
        for (int i = 0; i < seed.Length; i++) codepoints[i] = seed[i];
        return codepoints;
    }

    /// <summary>The glyphs and atlas picture of one size, rasterised on the CPU; the GPU copy is made on the main thread.</summary>
    public sealed unsafe class Atlas(GlyphInfo* glyphs, Rectangle* recs, Image picture, int count)
    {
        public GlyphInfo* Glyphs { get; } = glyphs;
        public Rectangle* Recs { get; } = recs;
        public Image Picture { get; } = picture;
        public int Count { get; } = count;

        /// <summary>Frees what was never handed to a font.</summary>
        public void Free()
        {
            Raylib.UnloadFontData(Glyphs, Count);
            Raylib.MemFree(Recs);
            Raylib.UnloadImage(Picture);
        }
    }

    /// <summary>Every size's atlas of its first character set, rasterised ahead of the window.</summary>
    public sealed class Prepared(Atlas?[] atlases)
    {
        public Atlas?[] Atlases { get; } = atlases;
    }

    /// <summary>
    /// Rasterises every size's first character set, on the CPU only (no window or GPU is needed,
    /// so it runs on a worker while the window opens); null without a font file.
    /// </summary>
    public static unsafe Prepared? Prepare(byte[]? ttf)
    {
        if (ttf is null) return null;
        var sets = NewSets();
        var atlases = new Atlas?[Sizes.Length];
        for (int i = 0; i < Sizes.Length; i++) atlases[i] = Rasterise(ttf, Sizes[i], sets.Of(i));
        return new Prepared(atlases);
    }

    /// <summary>
    /// The glyphs of <paramref name="codepoints"/> at <paramref name="size"/> pixels and their atlas
    /// picture, on the CPU only: raylib's glyph images, placed by <see cref="GlyphPacking"/> (raylib's
    /// own atlas maker leaves glyphs out, and their boxes unset, when a few large ones overflow the
    /// size it guessed). The picture is white with the glyphs' coverage as alpha, as raylib's is.
    /// </summary>
    private static unsafe Atlas? Rasterise(byte[] ttf, int size, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = ttf)
        fixed (int* cps = codepoints)
        {
            glyphs = Raylib.LoadFontData(data, ttf.Length, size, cps, codepoints.Length, FontType.Default);
        }
        if (glyphs is null) return null;
        int count = codepoints.Length;
        var sizes = new (int Width, int Height)[count];
        for (int i = 0; i < count; i++) sizes[i] = (glyphs[i].Image.Width, glyphs[i].Image.Height);
        var at = new (int X, int Y)[count];
        var (width, height) = GlyphPacking.Layout(sizes, GlyphPadding, at);

        var pixels = (byte*)Raylib.MemAlloc((uint)(width * height * 2));
        for (int k = 0; k < width * height; k++)
        {
            pixels[2 * k] = 255;
            pixels[2 * k + 1] = 0;
        }
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        for (int i = 0; i < count; i++)
        {
            var image = glyphs[i].Image;
            var (x, y) = at[i];
            recs[i] = new Rectangle(x, y, image.Width, image.Height);
            // The glyph images are one byte of coverage per pixel.
            var coverage = (byte*)image.Data;
            if (coverage is null || image.Format != PixelFormat.UncompressedGrayscale) continue;
            for (int row = 0; row < image.Height; row++)
            {
                byte* from = coverage + row * image.Width;
                byte* to = pixels + ((y + row) * width + x) * 2 + 1;
                for (int col = 0; col < image.Width; col++) to[2 * col] = from[col];
            }
        }
        var picture = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        return new Atlas(glyphs, recs, picture, count);
    }

    /// <summary>Looks up the system's bold sans-serif font file through fontconfig and reads it.</summary>
    public static byte[]? FindSystemFont(TextWriter? error = null)
    {
        string? path = FontLookup.Match("sans:bold");
        string[] candidates = [path ?? "", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf"];
        foreach (var c in candidates)
        {
            if (c.Length == 0 || !c.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || !File.Exists(c)) continue;
            try
            {
                return File.ReadAllBytes(c);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue;
            }
        }
        error?.WriteLine("cubeclimb: no TrueType font found through fontconfig; using the built-in font");
        return null;
    }

    /// <summary>Makes sure every character of <paramref name="text"/> will be in the text sizes' atlases.</summary>
    public void Require(string text) => _sets.Require(text);

    /// <summary>Drops the atlases of the sizes whose characters grew since they were made (they are made again on use).</summary>
    public void Refresh()
    {
        for (int i = 0; i < Sizes.Length; i++)
        {
            if (!_sets.TakeChanged(i)) continue;
            if (_fonts[i] is Font f)
            {
                // Texts of this frame drawn with the old atlas are still in raylib's batch: they
                // are drawn now, before their texture goes (its id would be the new atlas's).
                Rlgl.DrawRenderBatchActive();
                Raylib.UnloadFont(f);
            }
            _fonts[i] = null;
            // An atlas made ahead holds the first characters only: it is of no use now.
            _prepared[i]?.Free();
            _prepared[i] = null;
        }
    }

    private void FreePrepared()
    {
        for (int i = 0; i < _prepared.Length; i++)
        {
            _prepared[i]?.Free();
            _prepared[i] = null;
        }
    }

    /// <summary>A font from an atlas made ahead: the picture goes to the GPU, the glyphs and boxes become the font's.</summary>
    private static unsafe Font FromPrepared(Atlas atlas, int size)
    {
        var font = new Font
        {
            BaseSize = size,
            GlyphCount = atlas.Count,
            GlyphPadding = GlyphPadding,
            Glyphs = atlas.Glyphs,
            Recs = atlas.Recs,
            Texture = Raylib.LoadTextureFromImage(atlas.Picture),
        };
        Raylib.UnloadImage(atlas.Picture);
        return font;
    }

    /// <summary>The atlas to draw <paramref name="text"/> <paramref name="pixels"/> tall with; it holds every glyph of the text.</summary>
    public Font Get(float pixels, string text)
    {
        if (_ttf is null) return Raylib.GetFontDefault();
        int i = 0;
        while (i < Sizes.Length - 1 && Sizes[i] < pixels * 0.95f) i++;
        _sets.Draw(i, text);
        Refresh();
        if (_fonts[i] is Font loaded) return loaded;
        Font font;
        if (_prepared[i] is { } atlas)
        {
            _prepared[i] = null;
            font = FromPrepared(atlas, Sizes[i]);
        }
        else if (Rasterise(_ttf, Sizes[i], _sets.Of(i)) is { } made)
        {
            font = FromPrepared(made, Sizes[i]);
        }
        else
        {
            return Raylib.GetFontDefault();
        }
        if (font.GlyphCount == 0 || font.Texture.Id == 0) return Raylib.GetFontDefault();
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _fonts[i] = font;
        return font;
    }

    public void Dispose()
    {
        FreePrepared();
        for (int i = 0; i < _fonts.Length; i++)
        {
            if (_fonts[i] is Font f) Raylib.UnloadFont(f);
            _fonts[i] = null;
        }
    }
}
