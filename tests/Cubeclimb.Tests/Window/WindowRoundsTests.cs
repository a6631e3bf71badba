using System.Diagnostics;
using System.Globalization;
using Cubeclimb.Content;
using Cubeclimb.Desktop;
using Cubeclimb.Engine;
using Cubeclimb.Play;
using Xunit.Abstractions;

namespace Cubeclimb.Tests.Window;

/// <summary>
/// The real program played round after round in one window, the way a person would: START
/// clicked in the lobby, then in the race Esc for the pause panel and the keyboard down to its
/// Lobby button. What a scene loads for drawing must go with it, so the process's memory stays
/// where the first round left it.
/// </summary>
/// <remarks>
/// 25 rounds by default (about half a minute); set CUBECLIMB_WINDOW_ROUNDS (say to 100) for a longer run.
/// </remarks>
public class WindowRoundsTests(ITestOutputHelper output)
{
    private const int Width = 540, Height = 960;
    
    [SkippableFact]
    public void Memory_after_many_lobby_race_lobby_rounds_in_one_window_stays_within_a_tenth_of_the_first_round()
    {
        Skip.IfNot(File.Exists("/proc/self/status"), "no /proc here to read the program's resident memory from");
        int rounds = Rounds();
        using var x = PrivateXServer.Start(Width + 100, Height + 100);
        string dir = Directory.CreateTempSubdirectory("cubeclimb-rounds-").FullName;
        string trace = Path.Combine(dir, "trace.jsonl");
        var (startX, startY) = StartButtonCentre();

        using var program = WindowProgram.Start(x.Display,
            ["--window", $"{Width}x{Height}", "--settings", Path.Combine(dir, "settings.json"), "--analytics", "off", "--trace", trace,
             "--replays", Path.Combine(dir, "races")]);
        using var tail = new TraceTail(trace);
        try
        {
            string window = x.FindWindow("Cubeclimb");
            var rss = new List<long>();
            for (int round = 1; round <= rounds; round++)
            {
                // The lobby drawn for a moment, then START; the race drawn for half a second, then
                // Esc (the focus on Resume) and down past Restart and Settings to Lobby.
                WindowSteps.WaitFor(program, tail, () => tail.Scene == SceneIndex.Lobby && tail.FramesInScene >= 10, $"round {round}: the lobby did not run");
                WindowSteps.Retrying(program, tail, () => x.Click(window, startX, startY), () => tail.Scene == SceneIndex.Race, $"round {round}: clicking START did not start a race");
                WindowSteps.WaitFor(program, tail, () => tail.FramesInScene >= 30, $"round {round}: the race did not run");
                WindowSteps.Retrying(program, tail, () => x.Keys(window, "Escape", "Down", "Down", "Down", "Return"), () => tail.Scene == SceneIndex.Lobby, $"round {round}: Esc and Lobby on the pause panel did not go back to the lobby");
                // By now the lobby has been drawn, and the old scene collected after its first frame.
                WindowSteps.WaitFor(program, tail, () => tail.FramesInScene >= 10, $"round {round}: the lobby did not run after the race");
                rss.Add(ResidentKilobytes(program.Process.Id));
            }

            foreach (int r in (int[])[1, 2, 5, 10, 20, 25, 40, 50, 75, 100])
            {
                if (r <= rss.Count) output.WriteLine($"round {r,3}: {rss[r - 1] / 1024.0:0.0} MB");
            }
            long first = rss[0], most = rss.Max();
            int worst = rss.IndexOf(most) + 1;
            output.WriteLine($"first {first / 1024.0:0.0} MB, most {most / 1024.0:0.0} MB (round {worst}), last {rss[^1] / 1024.0:0.0} MB");
            Assert.True(most <= first * 1.10,
                $"memory grew from {first / 1024.0:0.0} MB after round 1 to {most / 1024.0:0.0} MB after round {worst} of {rounds}: more than a tenth");

            // Esc in the lobby asks first, the focus on Quit; Enter then ends the program, so quickly
            // that the window can be gone before the key comes up again.
            x.Keys(window, "Escape");
            Thread.Sleep(300);
            try
            {
                x.Key(window, "Return");
            }
            catch (InvalidOperationException e) when (e.Message.Contains("BadWindow", StringComparison.Ordinal))
            {
            }
            Assert.True(program.Process.WaitForExit(20_000), "Esc and Enter in the lobby did not end the program");
            Assert.True(program.Process.ExitCode == 0, $"the program exited {program.Process.ExitCode}: {program.Errors}");
            // Every race was left during its countdown: none of them was kept.
            Assert.Empty(RaceFiles.List(Path.Combine(dir, "races")));
        }
        finally
        {
            output.WriteLine(program.Errors);
        }
    }

    private static int Rounds()
    {
        string? asked = Environment.GetEnvironmentVariable("CUBECLIMB_WINDOW_ROUNDS");
        if (string.IsNullOrEmpty(asked)) return 25;
        Assert.True(int.TryParse(asked, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 2,
            $"CUBECLIMB_WINDOW_ROUNDS must be a whole number of at least 2, not '{asked}'");
        return n;
    }

    /// <summary>Where the lobby's START button is in the window: the desktop's own layout of the real lobby.</summary>
    private static (int X, int Y) StartButtonCentre()
    {
        string dir = Directory.CreateTempSubdirectory("cubeclimb-lobby-").FullName;
        var game = GameFactory.Create(new Options { Analytics = "off", SettingsPath = Path.Combine(dir, "settings.json") }, TextWriter.Null);
        game.LoadSceneNow(SceneIndex.Lobby);
        var canvases = new List<(Node, Canvas)>();
        foreach (var node in game.Scene.TopLevel) CollectCanvases(node, canvases);
        var placed = new List<UiLayout.Placed>();
        UiLayout.Collect(canvases, Width, Height, placed);
        var start = placed.Single(p => p.Node.Name == LobbyScene.StartButtonName).Rect;
        return ((int)(start.X + start.Width / 2), (int)(start.Y + start.Height / 2));
    }

    private static void CollectCanvases(Node node, List<(Node, Canvas)> into)
    {
        if (node.GetComponent<Canvas>() is Canvas canvas)
        {
            into.Add((node, canvas));
            return;
        }
        for (int i = 0; i < node.ChildCount; i++) CollectCanvases(node.GetChild(i), into);
    }

    private static long ResidentKilobytes(int pid)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
        }
        throw new InvalidOperationException($"no VmRSS line for process {pid}");
    }
}
