using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Cubeclimb.Desktop;
using Cubeclimb.Engine;
using Cubeclimb.Play;
using Xunit.Abstractions;

namespace Cubeclimb.Tests.Window;

/// <summary>
/// A seeded autopilot race drawn by the real program under Xvfb, next to the same race run here,
/// frame for frame, with the desktop's own framing: the test knows where the program drew
/// everything and can look there in the picture.
/// </summary>
public static class RaceShot
{
    /// <summary>Skips the test, saying why, where no X server can be started.</summary>
    public static void SkipWithoutXvfb() =>
        Skip.If(WindowProgram.FindOnPath("xvfb-run") is null, "xvfb-run is not installed (Debian package xvfb), so no X server can be started");

    /// <summary>Renders frame <paramref name="frames"/> of the race to a PNG (with a trace of the run).</summary>
    public static (PngImage Image, string Trace) Render(ITestOutputHelper output, int seed, int frames, int width, int height, bool autopilot = true)
    {
        SkipWithoutXvfb();
        string dir = Directory.CreateTempSubdirectory("cubeclimb-window-").FullName;
        string png = Path.Combine(dir, "race.png"), trace = Path.Combine(dir, "trace.jsonl");
        var args = new List<string>
        {
            "--screenshot", png, "--scene", "race", "--frames", frames.ToString(CultureInfo.InvariantCulture),
            "--window", $"{width}x{height}", "--seed", seed.ToString(CultureInfo.InvariantCulture),
            "--settings", Path.Combine(dir, "settings.json"), "--analytics", "off", "--trace", trace,
        };
        if (autopilot) args.Add("--autopilot");
        var (code, stdout, stderr) = WindowProgram.Run(args, underXvfb: true);
        output.WriteLine(stdout);
        output.WriteLine(stderr);
        Skip.If(code != 0 && stderr.Contains("xvfb-run: error", StringComparison.Ordinal), $"the X server did not start: {stderr.Trim()}");
        Assert.True(code == 0, $"the program exited {code}: {stderr}");
        Assert.True(File.Exists(png), "no screenshot was written");
        return (PngImage.Load(png), trace);
    }

    /// <summary>The same race as the window's, run here without a window.</summary>
    public static Game Start(int seed)
    {
        string dir = Directory.CreateTempSubdirectory("cubeclimb-replay-").FullName;
        var options = new Options { SceneIndex = 1, Seed = seed, Autopilot = true, Analytics = "off", SettingsPath = Path.Combine(dir, "settings.json") };
        var game = GameFactory.Create(options, TextWriter.Null);
        game.LoadSceneNow(1);
        return game;
    }

    /// <summary>Runs one frame at the window's fixed frame time and frames it as the window does.</summary>
    public static void Step(Game game, ViewFraming framing, int width, int height)
    {
        game.Frame(1f / 60f);
        framing.Update(game.Scene, width, height);
    }

    /// <summary>The player's root position on the trace's last frame line: the window ran the same race as the replay.</summary>
    public static Vector3 PlayerInTrace(string trace)
    {
        string last = File.ReadLines(trace).Last(l => l.StartsWith("{\"frame\"", StringComparison.Ordinal));
        using var doc = JsonDocument.Parse(last);
        var player = doc.RootElement.GetProperty("racers").EnumerateArray().First(r => r.GetProperty("id").GetString() == "player");
        return new Vector3(player.GetProperty("x").GetSingle(), player.GetProperty("y").GetSingle(), player.GetProperty("z").GetSingle());
    }

    /// <summary>Share of each channel in a colour: the same for a surface in light and in shade.</summary>
    public static Vector3 Chroma(float r, float g, float b)
    {
        float sum = MathF.Max(1e-3f, r + g + b);
        return new Vector3(r / sum, g / sum, b / sum);
    }

    public static Vector3 Chroma((byte R, byte G, byte B) c) => Chroma(c.R, c.G, c.B);

    public static Vector3 Chroma(Rgba c) => Chroma(c.R, c.G, c.B);

    public static float Distance(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) + MathF.Abs(a.Y - b.Y) + MathF.Abs(a.Z - b.Z);

    /// <summary>
    /// Share of the pixels within <paramref name="radius"/> of <paramref name="at"/> whose colour is
    /// nearer the player's <paramref name="player"/> than <paramref name="other"/>, what would be
    /// seen there without the player (a rival's tower drawn solid, the sky).
    /// </summary>
    public static double PlayerShare(PngImage img, Vector2 at, float radius, Rgba player, Rgba other)
    {
        var p = Chroma(player);
        var o = Chroma(other);
        return Share(img, at, radius, c => Distance(c, p) < Distance(c, o));
    }

    /// <summary>Share of the pixels within <paramref name="radius"/> of <paramref name="at"/> of nearly the chroma of <paramref name="colour"/>: a surface drawn solid.</summary>
    public static double SolidShare(PngImage img, Vector2 at, float radius, Rgba colour)
    {
        var want = Chroma(colour);
        return Share(img, at, radius, c => Distance(c, want) < 0.08f);
    }

    private static double Share(PngImage img, Vector2 at, float radius, Func<Vector3, bool> counts)
    {
        int hits = 0, total = 0;
        int r = (int)MathF.Ceiling(radius);
        for (int dy = -r; dy <= r; dy++)
        {
            for (int dx = -r; dx <= r; dx++)
            {
                if (dx * dx + dy * dy > radius * radius) continue;
                int x = (int)at.X + dx, y = (int)at.Y + dy;
                if (x < 0 || y < 0 || x >= img.Width || y >= img.Height) continue;
                total++;
                if (counts(Chroma(img.At(x, y)))) hits++;
            }
        }
        return total == 0 ? 0 : hits / (double)total;
    }
}
