using System.Runtime.CompilerServices;
using Raylib_cs;
using EngineTexture = Cubeclimb.Engine.Texture;

namespace Cubeclimb.Desktop;

/// <summary>
/// GPU copies of the pictures the content makes in code, one per picture, made on first use.
/// Every scene builds its own pictures, so the copies are given back when the scene goes
/// (<see cref="Clear"/>); a picture drawn again afterwards is simply uploaded again.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private readonly ConditionalWeakTable<EngineTexture, Box> _gpu = [];
    private readonly List<Texture2D> _all = [];

    private sealed class Box(Texture2D texture)
    {
        public Texture2D Texture { get; } = texture;
    }

    /// <summary>
    /// Needs the window's GL context. Makes <see cref="White"/> and hands it to raylib for its
    /// shapes (the widgets' rectangles and circles).
    /// </summary>
    public TextureCache()
    {
        White = Upload(WhitePixels, 2, 2);
        Raylib.SetShapesTexture(White, new Rectangle(0, 0, White.Width, White.Height));
    }

    private static readonly byte[] WhitePixels = [.. Enumerable.Repeat((byte)255, 2 * 2 * 4)];

    /// <summary>
    /// Plain white, what untextured boxes and the widgets' shapes are drawn with: a small picture
    /// with mipmaps, sampled like every picture, rather than raylib's one-pixel texture. The GL
    /// driver builds a program for each way a texture is sampled (and a one-level texture counts
    /// as one of its own), so the first frame builds fewer; white reads white at every level.
    /// </summary>
    public Texture2D White { get; }

    public Texture2D Get(EngineTexture texture)
    {
        if (_gpu.TryGetValue(texture, out var box)) return box.Texture;
        var t = Upload(texture.Pixels, texture.Width, texture.Height);
        _gpu.Add(texture, new Box(t));
        _all.Add(t);
        return t;
    }

    /// <summary>A GPU copy of RGBA <paramref name="pixels"/>, with mipmaps, trilinear and repeating.</summary>
    private static unsafe Texture2D Upload(byte[] pixels, int width, int height)
    {
        Texture2D t;
        fixed (byte* p = pixels)
        {
            var source = new Image
            {
                Data = p,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            // Mipmaps made on the CPU: the GL driver's own mipmap pass costs a tenth of a second
            // the first time (it builds its shaders), which start-up would pay.
            var image = Raylib.ImageCopy(source);
            Raylib.ImageMipmaps(ref image);
            t = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
        }
        Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(t, TextureWrap.Repeat);
        return t;
    }

    /// <summary>Gives back every GPU copy.</summary>
    public void Clear()
    {
        foreach (var t in _all) Raylib.UnloadTexture(t);
        _all.Clear();
        _gpu.Clear();
    }

    public void Dispose()
    {
        Clear();
        // raylib's shapes go back to its own white before this one goes.
        Raylib.SetShapesTexture(new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }, new Rectangle(0, 0, 1, 1));
        Raylib.UnloadTexture(White);
    }
}
