using Cubeclimb.Engine;
using Raylib_cs;

namespace Cubeclimb.Desktop;

/// <summary>Conversions from the engine's float colours to raylib's bytes.</summary>
public static class ColorX
{
    private static byte B(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    public static Color From(Rgba c) => new(B(c.R), B(c.G), B(c.B), B(c.A));

    public static Color From(Rgba c, float alpha) => new(B(c.R), B(c.G), B(c.B), B(c.A * alpha));

    /// <summary>The colour as four bytes in memory order r, g, b, a.</summary>
    public static uint Pack(Rgba c) => B(c.R) | (uint)B(c.G) << 8 | (uint)B(c.B) << 16 | (uint)B(c.A) << 24;
}
