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

    public unsafe Texture2D Get(EngineTexture texture)
    {
        if (_gpu.TryGetValue(texture, out var box)) return box.Texture;
        Texture2D t;
        fixed (byte* p = texture.Pixels)
        {
            var source = new Image
            {
                Data = p,
                Width = texture.Width,
                Height = texture.Height,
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
        _gpu.Add(texture, new Box(t));
        _all.Add(t);
        return t;
    }

    /// <summary>Gives back every GPU copy.</summary>
    public void Clear()
    {
        foreach (var t in _all) Raylib.UnloadTexture(t);
        _all.Clear();
        _gpu.Clear();
    }

    public void Dispose() => Clear();
}
