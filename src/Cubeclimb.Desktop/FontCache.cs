using System.Diagnostics;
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
    private readonly byte[]? _ttf;
    private readonly HashSet<int> _codepoints = [];
    private readonly Font?[] _fonts = new Font?[Sizes.Length];
    private int[] _codepointArray = [];
    private bool _dirty = true;

    public FontCache(byte[]? ttf)
    {
        _ttf = ttf;
        // Printable ASCII to begin with; every other character joins when a text first shows it,
        // so the atlases stay small (each size rasterises every glyph in the set).
        for (int c = 32; c < 127; c++) _codepoints.Add(c);
    }

    /// <summary>True when a TTF file was found (otherwise raylib's own font draws).</summary>
    /// <summary>Looks up the system's sans-serif font file through fontconfig and reads it.</summary>
    public static byte[]? FindSystemFont(TextWriter? error = null)
    {
        string? path = null;
        try
        {
            var psi = new ProcessStartInfo("fc-match", ["-f", "%{file}", "sans:bold"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p is not null)
            {
                path = p.StandardOutput.ReadToEnd().Trim();
                p.WaitForExit(3000);
            }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            path = null;
        }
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
        Array.Sort(_codepointArray);
        for (int i = 0; i < _fonts.Length; i++)
        {
            if (_fonts[i] is Font f) Raylib.UnloadFont(f);
            _fonts[i] = null;
        }
    }

    /// <summary>The atlas to draw text <paramref name="pixels"/> tall with.</summary>
    public Font Get(float pixels)
    {
        if (_ttf is null) return Raylib.GetFontDefault();
        if (_dirty) Refresh();
        int i = 0;
        while (i < Sizes.Length - 1 && Sizes[i] < pixels * 0.95f) i++;
        if (_fonts[i] is Font loaded) return loaded;
        var font = Raylib.LoadFontFromMemory(".ttf", _ttf, Sizes[i], _codepointArray, _codepointArray.Length);
        if (font.GlyphCount == 0 || font.Texture.Id == 0) return Raylib.GetFontDefault();
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _fonts[i] = font;
        return font;
    }

    public void Dispose()
    {
        for (int i = 0; i < _fonts.Length; i++)
        {
            if (_fonts[i] is Font f) Raylib.UnloadFont(f);
            _fonts[i] = null;
        }
    }
}
