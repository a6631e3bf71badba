using Xunit.Abstractions;

namespace Cubeclimb.Tests.Window;

/// <summary>The real program in a real window under Xvfb, judged by the picture it saves.</summary>
public class RaceWindowTests(ITestOutputHelper output)
{
    private PngImage RenderRace(int frames, string name)
    {
        Skip.If(WindowProgram.FindOnPath("xvfb-run") is null, "xvfb-run is not installed (Debian package xvfb), so no X server can be started");
        string dir = Directory.CreateTempSubdirectory("cubeclimb-window-").FullName;
        string png = Path.Combine(dir, name);
        var (code, stdout, stderr) = WindowProgram.Run(
            ["--screenshot", png, "--scene", "race", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
             "--window", "540x960", "--seed", "7", "--settings", Path.Combine(dir, "settings.json"), "--analytics", "off"],
            underXvfb: true);
        output.WriteLine(stdout);
        output.WriteLine(stderr);
        Skip.If(code != 0 && stderr.Contains("xvfb-run: error", StringComparison.Ordinal), $"the X server did not start: {stderr.Trim()}");
        Assert.True(code == 0, $"the program exited {code}: {stderr}");
        Assert.True(File.Exists(png), "no screenshot was written");
        return PngImage.Load(png);
    }

    /// <summary>Share of each channel in a colour: the same for a surface in light and in shade.</summary>
    private static (double R, double G, double B) Chroma((byte R, byte G, byte B) c)
    {
        double sum = Math.Max(1, c.R + c.G + c.B);
        return (c.R / sum, c.G / sum, c.B / sum);
    }

    [SkippableFact]
    public void RaceScreenshotShowsTheCountdownOverTheTrackAndThePlayersRacer()
    {
        var img = RenderRace(frames: 60, "countdown.png");
        Assert.Equal((540, 960), (img.Width, img.Height));

        var colours = new HashSet<(byte, byte, byte)>();
        for (int y = 0; y < img.Height; y += 3)
        {
            for (int x = 0; x < img.Width; x += 3) colours.Add(img.At(x, y));
        }
        Assert.True(colours.Count > 200, $"the picture has only {colours.Count} colours: blank or nearly one colour");

        // The countdown digit stands in the middle of the top part, in white over the track;
        // nothing else there (sky, walls, ground) is that white.
        int white = 0, total = 0;
        for (int y = img.Height * 5 / 100; y < img.Height * 45 / 100; y++)
        {
            for (int x = img.Width * 30 / 100; x < img.Width * 70 / 100; x++)
            {
                total++;
                var (r, g, b) = img.At(x, y);
                if (r > 245 && g > 245 && b > 245) white++;
            }
        }
        Assert.True(white > total / 100, $"no countdown in the centre-top area ({white} of {total} pixels are white)");

        // The camera follows the player, whose racer (base box, pieces, shirt) is a strong blue
        // that neither the sky nor the sea has; lighting changes brightness, not these shares.
        var player = Chroma((51, 133, 255));
        int blue = 0;
        for (int y = img.Height * 35 / 100; y < img.Height * 85 / 100; y++)
        {
            for (int x = img.Width * 25 / 100; x < img.Width * 75 / 100; x++)
            {
                var c = Chroma(img.At(x, y));
                if (Math.Abs(c.R - player.R) + Math.Abs(c.G - player.G) + Math.Abs(c.B - player.B) < 0.06) blue++;
            }
        }
        output.WriteLine($"countdown area: {white} of {total} pixels white; {blue} pixels of the player's colour near the centre");
        Assert.True(blue > 400, $"no racer near the centre: only {blue} pixels of the player's colour");
    }
}
