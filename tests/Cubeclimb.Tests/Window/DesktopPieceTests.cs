/*
 * Tests parts of the desktop program without opening a window. Sound conversion, window sizing and
 * font lookup are called directly and compared with known bytes, sizes or the answer of
 * fontconfig's own tool. The missing-display case starts the whole program as a child process and
 * judges it by exit code and output.
 */
using System.Buffers.Binary;
using Cubeclimb.Desktop;
using Cubeclimb.Engine;
using Cubeclimb.Play;

namespace Cubeclimb.Tests.Window;

/// <summary>The desktop program's pieces that need no window: its sound files, its window size and its no-display exit.</summary>
public class DesktopPieceTests
{
    /// <summary>
    /// The offsets follow the 44-byte WAVE header: channels at 22, rate at 24, bits at 34, data
    /// length at 40. Five samples of two bytes make 10. Full scale is 32767, so 0.5 becomes 16383.5
    /// and rounds to 16384, 2 is clamped to 32767 and NaN turns into silence.
    /// </summary>
    [Fact]
    public void WaveFileIsSixteenBitMonoAtTheClipRateWithSamplesClamped()
    {
        var clip = new SoundClip("beep", [0f, 0.5f, -1f, 2f, float.NaN], 22050);
        var wav = WaveFile.From(clip);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        Assert.Equal(10, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        short[] samples = [.. Enumerable.Range(0, 5).Select(i => BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + i * 2)))];
        Assert.Equal([0, 16384, -32767, 32767, 0], samples);
    }

    /// <summary>
    /// On a 1080-high screen the height is nine tenths, 972, and 972 * 9 / 16 = 546.75 is cut to
    /// 546. The narrow 700-wide screen is limited by width instead: 665 wide gives 1182 high. An
    /// unknown 0 x 0 screen falls back to 540 x 960, and explicit options win on any of them.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 546, 972)]
    [InlineData(2560, 1440, 729, 1296)]
    [InlineData(700, 2000, 665, 1182)]
    [InlineData(0, 0, 540, 960)]
    public void DefaultWindowIsPortraitNineBySixteenFittedToTheScreen(int screenW, int screenH, int w, int h)
    {
        Assert.Equal((w, h), DesktopHost.WindowSize(new Options(), screenW, screenH));
        Assert.Equal((480, 800), DesktopHost.WindowSize(new Options { WindowWidth = 480, WindowHeight = 800 }, screenW, screenH));
    }

    /// <summary>
    /// A null entry stands for no DISPLAY at all, while the second row names a display on which no
    /// server is expected to listen.
    /// </summary>
    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":9871", "does not answer")]
    public void WithoutAUsableDisplayTheProgramSaysSoInOneLineAndExitsTwo(string? display, string reason)
    {
        var (code, stdout, stderr) = WindowProgram.Run(["--scene", "race", "--frames", "3"], underXvfb: false,
            new Dictionary<string, string?> { ["DISPLAY"] = display });
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains(reason, lines[0], StringComparison.Ordinal);
    }

    [SkippableTheory]
    [InlineData("sans:bold")]
    [InlineData("serif:italic")]
    public void FontLookupNamesTheFileFcMatchNames(string pattern)
    {
        Skip.If(WindowProgram.FindOnPath("fc-match") is null, "fontconfig's fc-match is not installed, so there is nothing to compare with");
        var psi = new System.Diagnostics.ProcessStartInfo("fc-match", ["-f", "%{file}", pattern]) { RedirectStandardOutput = true, UseShellExecute = false };
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Output is read to its end before waiting, because a child blocked on a full pipe would
        // never exit.
        string expected = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        Assert.Equal(expected, FontLookup.Match(pattern));
    }
}
