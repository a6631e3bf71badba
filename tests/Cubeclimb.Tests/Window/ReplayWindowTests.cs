using System.Diagnostics;
using Cubeclimb.Play;
using Xunit.Abstractions;

namespace Cubeclimb.Tests.Window;

/// <summary>The window keeps every race it plays, and plays a kept race back in the window, frame for frame.</summary>
public class ReplayWindowTests(ITestOutputHelper output)
{
    [SkippableFact]
    public void A_race_the_window_kept_plays_back_in_the_window_paused_and_at_4x_to_the_race_s_own_trace()
    {
        RaceShot.SkipWithoutXvfb();
        string dir = Directory.CreateTempSubdirectory("cubeclimb-replay-window-").FullName;
        string played = Path.Combine(dir, "played.jsonl"), viewed = Path.Combine(dir, "viewed.jsonl"), races = Path.Combine(dir, "races");

        // Played: the lobby, START, then the race, on the window's own measured frame times.
        var (code, _, stderr) = WindowProgram.Run(
            ["--autopilot", "--seed", "5", "--seconds", "10", "--window", "540x960", "--settings", Path.Combine(dir, "settings.json"),
             "--analytics", "off", "--trace", played, "--replays", races], underXvfb: true);
        Skip.If(code != 0 && stderr.Contains("xvfb-run: error", StringComparison.Ordinal), $"the X server did not start: {stderr.Trim()}");
        Assert.True(code == 0, $"the program exited {code}: {stderr}");
        string file = Assert.Single(RaceFiles.List(races));
        int frames = ReplayFile.Read(file, Cli.VersionText).Frames;

        // Viewed: 4x, paused and resumed, then Esc once the last frame is traced.
        using var x = PrivateXServer.Start(640, 1060);
        using (var viewer = WindowProgram.Start(x.Display, ["--replay", file, "--trace", viewed]))
        using (var tail = new TraceTail(viewed))
        {
            string window = x.FindWindow("Cubeclimb");
            x.Key(window, "4");
            x.Key(window, "space");
            Thread.Sleep(300);
            x.Key(window, "space");
            // The trace file is written through a buffer, so its last few lines show only at the
            // end: once the rest is there, the last frames (a fraction of a second at 4x) are let run.
            var clock = Stopwatch.StartNew();
            for (tail.Read(); tail.FramesInScene < frames - 16; tail.Read())
            {
                viewer.AssertRunning($"the replay reached frame {tail.FramesInScene} of {frames}");
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), $"the replay reached frame {tail.FramesInScene} of {frames} in a minute");
                Thread.Sleep(20);
            }
            // Generous: a loaded machine draws the software-rendered window a few times a second.
            Thread.Sleep(5000);
            x.Key(window, "Escape");
            Assert.True(viewer.Process.WaitForExit(20_000), "Esc did not end the replay");
            Assert.True(viewer.Process.ExitCode == 0, $"the viewer exited {viewer.Process.ExitCode}: {viewer.Errors}");
            output.WriteLine(viewer.Errors);
        }

        // The race's part of the played trace, less the frame line of the lobby frame that loaded it.
        var part = File.ReadAllLines(played).SkipWhile(l => l != "{\"event\":\"scene\",\"index\":1}").ToList();
        part.RemoveAt(part.FindIndex(l => l.StartsWith("{\"frame\"", StringComparison.Ordinal)));
        Assert.Equal(part, File.ReadAllLines(viewed));
    }
}
