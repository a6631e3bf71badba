using Cubeclimb.Desktop;

namespace Cubeclimb.Tests.Window;

/// <summary>The font atlases' layout and which characters each size holds (no window needed).</summary>
public class FontAtlasTests
{
    public static TheoryData<string, (int, int)[]> Glyphs => new()
    {
        { "the printable characters at 18 px", [.. Enumerable.Range(0, 95).Select(i => (4 + i % 11, 14 + i % 5))] },
        // The case raylib's own atlas maker gets wrong: few glyphs, large ones.
        { "digits and marks at 144 px", [.. Enumerable.Range(0, 19).Select(i => (60 + 7 * (i % 6), 104 + i % 3))] },
        { "one glyph wider than the others' square", [(400, 120), (10, 10), (10, 10)] },
        { "a blank glyph among others", [(0, 0), (30, 40), (25, 41)] },
        { "a single glyph", [(7, 9)] },
    };

    [Theory]
    [MemberData(nameof(Glyphs))]
    public void EveryGlyphGetsAPlaceOfItsOwnInsideTheAtlasWithItsPadding(string what, (int, int)[] glyphs)
    {
        const int padding = 4;
        var at = new (int X, int Y)[glyphs.Length];
        var (width, height) = GlyphPacking.Layout(glyphs, padding, at);
        var boxes = glyphs.Select((g, i) => (X: at[i].X - padding, Y: at[i].Y - padding, W: g.Item1 + 2 * padding, H: g.Item2 + 2 * padding)).ToArray();
        foreach (var b in boxes) Assert.True(b.X >= 0 && b.Y >= 0 && b.X + b.W <= width && b.Y + b.H <= height, $"{what}: {b} outside {width}x{height}");
        for (int i = 0; i < boxes.Length; i++)
        {
            for (int j = i + 1; j < boxes.Length; j++)
            {
                var (a, b) = (boxes[i], boxes[j]);
                bool apart = a.X + a.W <= b.X || b.X + b.W <= a.X || a.Y + a.H <= b.Y || b.Y + b.H <= a.Y;
                Assert.True(apart, $"{what}: glyphs {i} and {j} overlap");
            }
        }
        // No more than half of the atlas is left empty beyond the last row's width.
        long used = boxes.Sum(b => (long)b.W * b.H);
        Assert.True(used * 2 >= (long)width * (height - boxes.Max(b => b.H)), $"{what}: {width}x{height} for {used} pixels");
    }

    [Fact]
    public void DisplaySizesHoldOnlyTheirSeedAndWhatIsDrawnAtThemWhileTextSizesHoldEveryText()
    {
        // Sizes 0 and 1 are text sizes, 2 and 3 display sizes.
        var sets = new GlyphSets(4, i => i >= 2, [.. "ab".Select(c => (int)c)], [.. "0123".Select(c => (int)c)]);
        string Of(int size) => string.Concat(sets.Of(size).Select(c => (char)c));
        bool[] Changed() => [.. Enumerable.Range(0, 4).Select(sets.TakeChanged)];

        sets.Require("bad\n3");
        Assert.Equal([true, true, false, false], Changed());
        Assert.Equal("3abd", Of(0));
        Assert.Equal("0123", Of(2));

        sets.Draw(3, "Go 12");
        Assert.Equal([false, false, false, true], Changed());
        Assert.Equal(" 0123Go", Of(3));
        Assert.Equal("0123", Of(2));

        // What a size already holds changes nothing; a text size takes what is drawn at it.
        sets.Draw(3, "1 Go");
        sets.Draw(1, "dab");
        Assert.Equal([false, false, false, false], Changed());
        sets.Draw(1, "é");
        Assert.Equal([true, true, false, false], Changed());
        Assert.Equal("3abdé", Of(1));
    }
}
