using Raylib_cs;

namespace Cubeclimb.Desktop;

/// <summary>
/// One TTF font (a system font found through fontconfig) rasterised at a few sizes, each with the
/// glyphs the scene's texts need; a text with a new character extends the set and the atlases are
/// made again before that text is drawn. Without a usable font file raylib's own font is used.
/// </summary>
public sealed class FontCache : IDisposable
{
    private static readonly int[] Sizes = [18, 28, 42, 64, 96, 144];

    /// <summary>raylib's glyph padding in a TrueType atlas, as its own font loader uses.</summary>
    private const int GlyphPadding = 4;

    private readonly byte[]? _ttf;
    private readonly Atlas?[] _prepared = new Atlas?[Sizes.Length];
    private int[] _preparedCodepoints = [];
    private readonly HashSet<int> _codepoints = [];
    private readonly Font?[] _fonts = new Font?[Sizes.Length];
    private int[] _codepointArray = [];
    private bool _dirty = true;

    /// <summary>
    /// The atlases of <paramref name="ttf"/>; <paramref name="prepared"/> (from <see cref="Prepare"/>,
    /// made while the window opened) become the first ones, each handed to the GPU on first use.
    /// </summary>
    public FontCache(byte[]? ttf, Prepared? prepared = null)
    {
        _ttf = ttf;
        // Printable ASCII to begin with; every other character joins when a text first shows it,
        // so the atlases stay small (each size rasterises every glyph in the set).
        foreach (int c in FirstCodepoints()) _codepoints.Add(c);
        if (prepared is not null && ttf is not null)
        {
            _preparedCodepoints = prepared.Codepoints;
            for (int i = 0; i < Sizes.Length; i++) _prepared[i] = prepared.Atlases[i];
        }
    }

    private static int[] FirstCodepoints() => [.. Enumerable.Range(32, 127 - 32)];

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

    /// <summary>Every size's atlas of the first character set, rasterised ahead of the window.</summary>
    public sealed class Prepared(int[] codepoints, Atlas?[] atlases)
    {
        public int[] Codepoints { get; } = codepoints;
        public Atlas?[] Atlases { get; } = atlases;
    }

    /// <summary>
    /// Rasterises the first character set at every size, on the CPU only (no window or GPU is
    /// needed, so it runs on a worker while the window opens); null without a font file.
    /// </summary>
    public static unsafe Prepared? Prepare(byte[]? ttf)
    {
        if (ttf is null) return null;
        int[] codepoints = FirstCodepoints();
        var atlases = new Atlas?[Sizes.Length];
        fixed (byte* data = ttf)
        fixed (int* cps = codepoints)
        {
            for (int i = 0; i < Sizes.Length; i++)
            {
                var glyphs = Raylib.LoadFontData(data, ttf.Length, Sizes[i], cps, codepoints.Length, FontType.Default);
                if (glyphs is null) continue;
                Rectangle* recs = null;
                var picture = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, Sizes[i], GlyphPadding, 0);
                atlases[i] = new Atlas(glyphs, recs, picture, codepoints.Length);
            }
        }
        return new Prepared(codepoints, atlases);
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

    /// <summary>Makes sure every character of <paramref name="text"/> will be in the atlases.</summary>
    public void Require(string text)
    {
        foreach (var r in text.EnumerateRunes())
        {
            if (r.Value >= 32 && _codepoints.Add(r.Value)) _dirty = true;
        }
    }

    /// <summary>Drops atlases made before new characters turned up (they are made again on use).</summary>
    public void Refresh()
    {
        if (!_dirty) return;
        _dirty = false;
        _codepointArray = [.. _codepoints];
        // With a comparison: the plain sort of ints goes through a comparer the runtime makes by
        // reflection, whose code is compiled on first use, in the window's first frame.
        Array.Sort(_codepointArray, static (a, b) => a.CompareTo(b));
        for (int i = 0; i < _fonts.Length; i++)
        {
            if (_fonts[i] is Font f) Raylib.UnloadFont(f);
            _fonts[i] = null;
        }
        // Atlases made ahead for another character set are of no use now.
        if (!_codepointArray.AsSpan().SequenceEqual(_preparedCodepoints)) FreePrepared();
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

    /// <summary>The atlas to draw text <paramref name="pixels"/> tall with.</summary>
    public Font Get(float pixels)
    {
        if (_ttf is null) return Raylib.GetFontDefault();
        if (_dirty) Refresh();
        int i = 0;
        while (i < Sizes.Length - 1 && Sizes[i] < pixels * 0.95f) i++;
        if (_fonts[i] is Font loaded) return loaded;
        Font font;
        if (_prepared[i] is { } atlas)
        {
            _prepared[i] = null;
            font = FromPrepared(atlas, Sizes[i]);
        }
        else
        {
            font = Raylib.LoadFontFromMemory(".ttf", _ttf, Sizes[i], _codepointArray, _codepointArray.Length);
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
