using Cubeclimb.Engine;

namespace Cubeclimb.Content;

/// <summary>
/// Pictures made in code: flags, ground tiles, the sound and pieces icons, the game's icon, rounded
/// panels and a plain white pixel. All but the icon and the pixel are drawn on their first use
/// (see <see cref="Texture(string, int, int, Func{byte[]})"/>): a headless run draws none of them.
/// </summary>
internal static class Pictures
{
    private const int FlagW = 48;
    private const int FlagH = 32;

    /// <summary>A 1×1 white picture, tinted by image widgets into plain panels.</summary>
    public static Texture White() => new("white", 1, 1, [255, 255, 255, 255]);

    /// <summary>
    /// A white rounded rectangle of <paramref name="width"/> × <paramref name="height"/> pixels with
    /// smoothed corners of <paramref name="radius"/>, tinted by image widgets into panels and
    /// buttons; drawn at the same proportions, its corners stay round.
    /// </summary>
    public static Texture Rounded(string name, int width, int height, float radius) =>
        new(name, width, height, () => RoundedPixels(width, height, radius));

    private static byte[] RoundedPixels(int width, int height, float radius)
    {
        var px = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // Distance outside the rectangle shrunk by the radius, minus the radius: < 0 inside.
                float dx = MathF.Max(0f, MathF.Abs(x + 0.5f - width / 2f) - (width / 2f - radius));
                float dy = MathF.Max(0f, MathF.Abs(y + 0.5f - height / 2f) - (height / 2f - radius));
                float edge = MathF.Sqrt(Sq(dx) + Sq(dy)) - radius;
                Put(px, (y * width + x) * 4, new Rgba(1f, 1f, 1f, Math.Clamp(0.5f - edge, 0f, 1f)));
            }
        }
        return px;
    }

    /// <summary>Flags in the manner of several countries: stripes, a disc, a cross, a diamond.</summary>
    public static Texture[] Flags() =>
    [
        Flag("tricolour-vertical-blue", (x, y) => Third(x, FlagW) switch { 0 => Blue, 1 => WhiteC, _ => Red }),
        Flag("tricolour-vertical-green", (x, y) => Third(x, FlagW) switch { 0 => Green, 1 => WhiteC, _ => Red }),
        Flag("tricolour-horizontal-dark", (x, y) => Third(y, FlagH) switch { 0 => Dark, 1 => Red, _ => Yellow }),
        Flag("tricolour-horizontal-red", (x, y) => Third(y, FlagH) switch { 0 => Red, 1 => WhiteC, _ => Blue }),
        Flag("bicolour-blue-yellow", (x, y) => y < FlagH / 2 ? Blue : Yellow),
        Flag("disc", (x, y) => Sq(x - FlagW / 2f + 0.5f) + Sq(y - FlagH / 2f + 0.5f) < Sq(FlagH * 0.3f) ? Red : WhiteC),
        Flag("nordic-cross", (x, y) => Math.Abs(x - 17) < 3 || Math.Abs(y - FlagH / 2) < 3 ? Yellow : Blue),
        Flag("diamond", (x, y) => Math.Abs(x - FlagW / 2f) / (FlagW * 0.42f) + Math.Abs(y - FlagH / 2f) / (FlagH * 0.42f) < 1f
            ? (Sq(x - FlagW / 2f) + Sq(y - FlagH / 2f) < Sq(7f) ? Blue : Yellow)
            : Green),
    ];

    /// <summary>A ground tile of the colour set: one tile per world unit with a fine grout line.</summary>
    public static Texture Ground(string name, Rgba a, Rgba b) => new(name, GroundSize, GroundSize, () => GroundPixels(a, b));

    private const int GroundSize = 64;

    private static byte[] GroundPixels(Rgba a, Rgba b)
    {
        const int size = GroundSize, tile = 16;
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                bool even = ((x / tile) + (y / tile)) % 2 == 0;
                var c = even ? a : b;
                if (x % tile == 0 || y % tile == 0) c = new Rgba(c.R * 0.9f, c.G * 0.9f, c.B * 0.9f);
                Put(px, (y * size + x) * 4, c);
            }
        }
        return px;
    }

    /// <summary>The sound button's icons: a speaker with waves (on) and a speaker with a cross (off).</summary>
    public static Texture[] SoundIcons() => [Speaker("sound-on", on: true), Speaker("sound-off", on: false)];

    /// <summary>
    /// The pieces icon: three cubes stacked, the top one offset, white faces with the ink edges of
    /// the HUD (44 × 50 pixels, drawn at that proportion).
    /// </summary>
    public static Texture Stack() => new("stack", StackW, StackH, StackPixels);

    private const int StackW = 44, StackH = 50;

    private static byte[] StackPixels()
    {
        const int w = StackW, h = StackH, side = 15;
        var px = new byte[w * h * 4];
        // Top left corners of the three cubes, bottom first.
        (int X, int Y)[] cubes = [(6, 33), (23, 33), (14, 16)];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                Rgba c = new(0, 0, 0, 0);
                foreach (var (cx, cy) in cubes)
                {
                    int u = x - cx, v = y - cy;
                    if (u < -1 || v < -1 || u > side || v > side) continue;
                    bool edge = u <= 0 || v <= 0 || u >= side || v >= side;
                    c = edge ? Palette.Ink : v < 4 ? new Rgba(1f, 1f, 1f) : new Rgba(0.86f, 0.89f, 0.96f);
                }
                Put(px, (y * w + x) * 4, c);
            }
        }
        return px;
    }

    /// <summary>
    /// The game's icon, <paramref name="size"/> pixels square: on a rounded tile of sky over the
    /// sea, three stages climb to the right, each a block of wall with its pale floor on top, and
    /// the player's stack of two blue cubes stands on the highest. Edges are smoothed (four
    /// samples a pixel); outside the tile's round corners it is clear.
    /// </summary>
    public static Texture Icon(int size)
    {
        var px = new byte[size * size * 4];
        var wall = Palette.Obstacle[0];
        var floor = Palette.Ground[0].A;
        var edge = Palette.Ink;
        // Steps left to right: (left, right, top) in parts of the tile, y from the top.
        (float L, float R, float T)[] steps = [(0.10f, 0.38f, 0.70f), (0.38f, 0.64f, 0.54f), (0.64f, 0.90f, 0.38f)];
        const float cube = 0.17f, lip = 0.035f;
        float cubeL = 0.685f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < 2; sy++)
                {
                    for (int sx = 0; sx < 2; sx++)
                    {
                        float u = (x + 0.25f + 0.5f * sx) / size, v = (y + 0.25f + 0.5f * sy) / size;
                        if (!InRounded(u, v, 0.2f)) continue;
                        var c = v < 0.80f ? Mix(Palette.Sky, Rgba.White, (0.80f - v) * 0.5f) : Palette.Sea;
                        foreach (var (l, rr, t) in steps)
                        {
                            if (u < l || u >= rr || v < t || v >= 0.86f) continue;
                            bool border = u < l + 0.012f || u >= rr - 0.012f || v < t + 0.012f;
                            c = border ? edge : v < t + lip ? floor : wall;
                        }
                        for (int k = 0; k < 2; k++)
                        {
                            float top = steps[2].T - (k + 1) * cube, left = cubeL + k * 0.02f;
                            if (u < left || u >= left + cube || v < top || v >= top + cube) continue;
                            bool border = u < left + 0.014f || u >= left + cube - 0.014f || v < top + 0.014f || v >= top + cube - 0.014f;
                            c = border ? edge : v < top + 0.045f ? Mix(Palette.Player, Rgba.White, 0.35f) : Palette.Player;
                        }
                        r += c.R; g += c.G; b += c.B; a += 1f;
                    }
                }
                // Colour averaged over the samples inside the tile; coverage is the alpha.
                Put(px, (y * size + x) * 4, a == 0 ? new Rgba(0, 0, 0, 0) : new Rgba(r / a, g / a, b / a, a / 4f));
            }
        }
        return new Texture("icon", size, size, px);
    }

    /// <summary>Inside a unit square with corners rounded by <paramref name="radius"/> (parts of its side).</summary>
    private static bool InRounded(float u, float v, float radius)
    {
        float dx = MathF.Max(0f, MathF.Abs(u - 0.5f) - (0.5f - radius));
        float dy = MathF.Max(0f, MathF.Abs(v - 0.5f) - (0.5f - radius));
        return Sq(dx) + Sq(dy) <= Sq(radius);
    }

    private static Rgba Mix(Rgba a, Rgba b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>The settings button's icon: a cog on the sound icons' white disc, in their ink.</summary>
    public static Texture Gear() => new("gear", IconSize, IconSize, GearPixels);

    /// <summary>Side of the settings and sound icons, in pixels.</summary>
    private const int IconSize = 64;

    private static byte[] GearPixels()
    {
        const int size = IconSize, teeth = 8;
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float u = x + 0.5f - 32, v = y + 0.5f - 32;
                float r = MathF.Sqrt(Sq(u) + Sq(v));
                // A tooth where the angle falls in the first half of each eighth of the turn.
                float turn = (MathF.Atan2(v, u) / (2f * MathF.PI) + 1f) * teeth;
                bool tooth = turn - MathF.Floor(turn) < 0.5f;
                bool cog = (r > 7f && r < 17f) || (tooth && r >= 17f && r < 23f);
                Rgba c = r >= 31f ? new Rgba(0, 0, 0, 0) : cog ? Palette.Ink : new Rgba(1f, 1f, 1f, 0.92f);
                Put(px, (y * size + x) * 4, c);
            }
        }
        return px;
    }

    private static Texture Speaker(string name, bool on) => new(name, IconSize, IconSize, () => SpeakerPixels(on));

    private static byte[] SpeakerPixels(bool on)
    {
        const int size = IconSize;
        var px = new byte[size * size * 4];
        var ink = Palette.Ink;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float cx = x + 0.5f, cy = y + 0.5f;
                bool disc = Sq(cx - 32) + Sq(cy - 32) < Sq(31);
                bool body = cx >= 12 && cx < 22 && cy >= 25 && cy < 39;
                bool cone = cx >= 22 && cx < 34 && Math.Abs(cy - 32) < 7 + (cx - 22) * 0.9f;
                bool mark;
                if (on)
                {
                    float r = MathF.Sqrt(Sq(cx - 30) + Sq(cy - 32));
                    bool right = cx > 36;
                    mark = right && ((r > 10 && r < 14) || (r > 18 && r < 22)) && Math.Abs(cy - 32) < (cx - 30) * 1.1f;
                }
                else
                {
                    float u = cx - 46, v = cy - 32;
                    mark = Math.Abs(u) < 8 && Math.Abs(v) < 8 && (Math.Abs(u - v) < 2.2f || Math.Abs(u + v) < 2.2f);
                }
                Rgba c = !disc ? new Rgba(0, 0, 0, 0)
                    : body || cone || mark ? ink
                    : new Rgba(1f, 1f, 1f, 0.92f);
                Put(px, (y * size + x) * 4, c);
            }
        }
        return px;
    }

    private static readonly Rgba Blue = new(0.05f, 0.25f, 0.65f);
    private static readonly Rgba Red = new(0.85f, 0.12f, 0.16f);
    private static readonly Rgba WhiteC = new(0.97f, 0.97f, 0.97f);
    private static readonly Rgba Green = new(0.05f, 0.55f, 0.25f);
    private static readonly Rgba Yellow = new(1.00f, 0.82f, 0.10f);
    private static readonly Rgba Dark = new(0.12f, 0.12f, 0.12f);

    private static int Third(int v, int span) => Math.Min(2, v * 3 / span);

    private static float Sq(float v) => v * v;

    private static Texture Flag(string name, Func<int, int, Rgba> colour) => new("flag-" + name, FlagW, FlagH, () =>
    {
        var px = new byte[FlagW * FlagH * 4];
        for (int y = 0; y < FlagH; y++)
        {
            for (int x = 0; x < FlagW; x++) Put(px, (y * FlagW + x) * 4, colour(x, y));
        }
        return px;
    });

    private static void Put(byte[] px, int i, Rgba c)
    {
        px[i] = ToByte(c.R);
        px[i + 1] = ToByte(c.G);
        px[i + 2] = ToByte(c.B);
        px[i + 3] = ToByte(c.A);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
