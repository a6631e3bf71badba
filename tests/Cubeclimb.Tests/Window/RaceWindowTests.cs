using Xunit.Abstractions;

namespace Cubeclimb.Tests.Window;

/// <summary>The real program in a real window under Xvfb, judged by the picture it saves.</summary>
public class RaceWindowTests(ITestOutputHelper output)
{
    [SkippableFact]
    public void RaceScreenshotShowsTheCountdownOverTheTrackAndThePlayersRacer()
    {
        var (img, _) = RaceShot.Render(output, seed: 7, frames: 60, 540, 960, autopilot: false);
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
        var player = RaceShot.Chroma((51, 133, 255));
        int blue = 0;
        for (int y = img.Height * 35 / 100; y < img.Height * 85 / 100; y++)
        {
            for (int x = img.Width * 25 / 100; x < img.Width * 75 / 100; x++)
            {
                if (RaceShot.Distance(RaceShot.Chroma(img.At(x, y)), player) < 0.06f) blue++;
            }
        }
        output.WriteLine($"countdown area: {white} of {total} pixels white; {blue} pixels of the player's colour near the centre");
        Assert.True(blue > 400, $"no racer near the centre: only {blue} pixels of the player's colour");
    }
}
