using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Cubeclimb.Content;
using Cubeclimb.Engine;

namespace Cubeclimb.Play;

/// <summary>The game's icon: the picture the window shows, and the PNG file a desktop entry names.</summary>
public static class IconFile
{
    /// <summary>Side of the icon written to a file, in pixels.</summary>
    public const int FileSize = 256;

    /// <summary>Side of the icon the window shows, in pixels.</summary>
    public const int WindowSize = 64;

    /// <summary>The icon, <paramref name="size"/> pixels square.</summary>
    public static Texture Picture(int size) => Pictures.Icon(size);

    /// <summary>Writes the icon as an 8-bit RGBA PNG of <see cref="FileSize"/> pixels to <paramref name="path"/>.</summary>
    public static void Write(string path)
    {
        using var file = OutputFiles.OpenWrite(path);
        WritePng(file, Picture(FileSize));
    }

    /// <summary>A PNG of <paramref name="picture"/>: one IDAT chunk, every row unfiltered.</summary>
    public static void WritePng(Stream to, Texture picture)
    {
        to.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, picture.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), picture.Height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(to, "IHDR", header);
        using var rows = new MemoryStream();
        using (var z = new ZLibStream(rows, CompressionLevel.Optimal, leaveOpen: true))
        {
            int stride = picture.Width * 4;
            for (int y = 0; y < picture.Height; y++)
            {
                z.WriteByte(0);
                z.Write(picture.Pixels, y * stride, stride);
            }
        }
        Chunk(to, "IDAT", rows.ToArray());
        Chunk(to, "IEND", []);
    }

    private static void Chunk(Stream to, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        to.Write(word);
        var name = Encoding.ASCII.GetBytes(type);
        to.Write(name);
        to.Write(data);
        uint crc = Crc(Crc(0xFFFFFFFFu, name), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        to.Write(word);
    }

    private static readonly uint[] CrcTable = [.. Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    })];

    private static uint Crc(uint crc, byte[] bytes)
    {
        foreach (byte b in bytes) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}
