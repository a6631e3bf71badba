using Cubeclimb.Content;
using Cubeclimb.Engine;
using Cubeclimb.Play;
using Xunit.Abstractions;

namespace Cubeclimb.Tests.Window;

/// <summary>Esc in a race played in a real window: the pause panel is drawn over the race, and the race stands still until Esc again.</summary>
public class PauseWindowTests(ITestOutputHelper output)
{
    private const int Width = 540, Height = 960;

    [SkippableFact]
    public void Esc_in_a_race_draws_the_pause_panel_and_the_race_stands_still_until_Esc_again()
    {
        using var x = PrivateXServer.Start(Width + 100, Height + 100);
        string dir = Directory.CreateTempSubdirectory("cubeclimb-pause-").FullName;
        string trace = Path.Combine(dir, "trace.jsonl");
        using var program = WindowProgram.Start(x.Display,
            ["--scene", "race", "--autopilot", "--window", $"{Width}x{Height}", "--settings", Path.Combine(dir, "settings.json"), "--analytics", "off", "--trace", trace]);
        using var tail = new TraceTail(trace);
        try
        {
            string window = x.FindWindow("Cubeclimb");
            WindowSteps.WaitFor(program, tail, () => tail.Scene == SceneIndex.Race && tail.Time > 1.0, "the race did not run");
            Assert.Equal(0, tail.StillFrames);

            WindowSteps.Retrying(program, tail, () => x.Key(window, "Escape"), () => tail.StillFrames >= 30, "Esc did not stop the race's time");
            double stopped = tail.Time;
            var shot = x.Capture(window, Path.Combine(dir, "paused.png"));
            WindowSteps.WaitFor(program, tail, () => tail.StillFrames >= 90, "the paused window did not go on drawing frames");
            Assert.Equal(stopped, tail.Time);

            // The panel's title band in the player's blue, its white card, and Resume in blue too,
            // where the overlay lays them out in a window of this size.
            var (band, card, resume) = PanelBoxes();
            var blue = RaceShot.Chroma((51, 133, 255));
            Assert.True(Share(shot, band, c => RaceShot.Distance(RaceShot.Chroma(c), blue) < 0.05f) > 0.6f, "no title band in the player's blue where the pause panel has it");
            Assert.True(Share(shot, card, c => c.R > 245 && c.G > 245 && c.B > 245) > 0.8f, "no white card where the pause panel has it");
            Assert.True(Share(shot, resume, c => RaceShot.Distance(RaceShot.Chroma(c), blue) < 0.05f) > 0.5f, "no blue Resume button where the pause panel has it");

            WindowSteps.Retrying(program, tail, () => x.Key(window, "Escape"), () => tail.Time > stopped, "Esc again did not let the race run on");
        }
        finally
        {
            output.WriteLine(program.Errors);
        }
    }

    /// <summary>
    /// Boxes of the pause panel in a window of this size: a strip of the title band left of its
    /// words, a strip of the card between the band and the buttons, and the middle of Resume's
    /// left end (clear of its word and of the focus ring round it).
    /// </summary>
    private static (UiBox Band, UiBox Card, UiBox Resume) PanelBoxes()
    {
        var game = GameFactory.Create(new Options { Analytics = "off", SettingsPath = Path.Combine(Directory.CreateTempSubdirectory("cubeclimb-layout-").FullName, "s.json") }, TextWriter.Null);
        var pause = OverlayScene.Build(game).FindObjectsOfType<PausePanel>().Single();
        var band = ScreenPointer.ScreenRect(Find(pause.Screen, "band")!, Width, Height)!.Value;
        var resume = ScreenPointer.ScreenRect(pause.Resume.Node, Width, Height)!.Value;
        return (new UiBox(band.X + 8, band.Y + 8, 40, band.Height - 16),
                new UiBox(band.X + 8, band.Y + band.Height + 4, band.Width - 16, resume.Y - band.Y - band.Height - 10),
                new UiBox(resume.X + 12, resume.Y + 12, 40, resume.Height - 24));
    }

    private static Node? Find(Node root, string name)
    {
        if (root.Name == name) return root;
        for (int i = 0; i < root.ChildCount; i++)
        {
            if (Find(root.GetChild(i), name) is { } found) return found;
        }
        return null;
    }

    private static float Share(PngImage img, UiBox box, Func<(byte R, byte G, byte B), bool> like)
    {
        int hits = 0, total = 0;
        for (int y = (int)box.Y; y < (int)(box.Y + box.Height); y++)
        {
            for (int x = (int)box.X; x < (int)(box.X + box.Width); x++)
            {
                total++;
                if (like(img.At(x, y))) hits++;
            }
        }
        return total == 0 ? 0f : (float)hits / total;
    }
}
