using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Cubeclimb.Desktop;
using Cubeclimb.Engine;
using Cubeclimb.Play;
using Raylib_cs;

namespace Cubeclimb.Bench;

/// <summary>
/// Drawing cost per frame of the race scene against a bare raylib loop that draws the same
/// triangles (uploaded once as static meshes, the fastest way raylib draws) and the same text
/// calls; and process start to first frame against a bare raylib program that opens a window.
/// Run under Xvfb: `xvfb-run -a -s "-screen 0 1920x1920x24" dotnet run -c Release --project bench/Cubeclimb.Bench -- draw`.
/// `draw hidden FIRST_SEED LAST_SEED` runs <see cref="DrawHiddenScan"/> instead (no display needed).
/// </summary>
public static class DrawBench
{
    private const int Frames = 240;
    private const int Rounds = 3;

    public static int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "hidden") return DrawHiddenScan.Run(args[1..]);
        if (DisplayCheck.Probe().Problem is string problem)
        {
            Console.Error.WriteLine($"draw bench: {problem}");
            return 2;
        }
        int width = 1280, height = 720;
        var sizeArg = args.FirstOrDefault(a => a.Contains('x', StringComparison.Ordinal));
        if (sizeArg is not null)
        {
            var p = sizeArg.Split('x');
            width = int.Parse(p[0], CultureInfo.InvariantCulture);
            height = int.Parse(p[1], CultureInfo.InvariantCulture);
        }
        var (mine, bare, what) = DrawCost(width, height);
        var builds = Builds.Find(publish: true);
        var (startMine, startBare) = StartUp(builds.PlainGame, builds.PlainBare);
        Console.WriteLine();
        Console.WriteLine($"| measure ({what}) | cubeclimb | bare raylib | ratio | goal |");
        Console.WriteLine("|---|---|---|---|---|");
        Console.WriteLine(Row($"drawing, ms per frame at {width}x{height}", mine, bare, 1.25));
        Console.WriteLine(Row("process start to first frame (plain build), ms", startMine, startBare, 1.25));
        if (builds is { PublishedGame: { } game, PublishedBare: { } bareBuild })
        {
            var (pubMine, pubBare) = StartUp(game, bareBuild);
            Console.WriteLine(Row("process start to first frame (ReadyToRun publish), ms", pubMine, pubBare, 1.25));
        }
        else
        {
            Console.WriteLine($"| process start to first frame (ReadyToRun publish) | n/a: {builds.PublishProblem} | | | |");
        }
        return 0;
    }

    private static string Row(string name, double a, double b, double goal) =>
        string.Create(CultureInfo.InvariantCulture, $"| {name} | {a:0.00} | {b:0.00} | {a / b:0.00} | ≤ {goal:0.00} |");

    internal static (double Mine, double Bare, string What) DrawCost(int width, int height)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(width, height, "draw bench");
        Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(0);
        try
        {
            using var textures = new TextureCache();
            using var renderer = new SceneRenderer(textures);
            using var fonts = new FontCache(FontCache.FindSystemFont(Console.Error));
            var widgets = new WidgetRenderer(fonts, textures);
            var game = RaceOrTestScene(out string what);
            var scene = game.Scene;

            void Mine() => DesktopHost.DrawFrame(scene, renderer, widgets, null, width, height);
            Time(30, Mine);
            widgets.TextCalls = [];
            Raylib.BeginDrawing();
            Mine();
            Raylib.EndDrawing();
            var texts = widgets.TextCalls;
            widgets.TextCalls = null;
            var meshes = renderer.SnapshotStatic();
            var camera = renderer.Camera;
            var sky = ColorX.From(scene.FindObjectOfType<Cubeclimb.Engine.Camera>()?.Background ?? new Rgba(0.55f, 0.8f, 0.95f));
            var material = renderer.LitMaterial;
            int triangles = meshes.Sum(m => m.Mesh.TriangleCount);

            void Bare()
            {
                Raylib.ClearBackground(sky);
                Raylib.BeginMode3D(camera);
                foreach (var (mesh, texture, _) in meshes)
                {
                    unsafe { material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture; }
                    Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
                }
                Raylib.EndMode3D();
                foreach (var (font, text, pos, size, color) in texts) Raylib.DrawTextEx(font, text, pos, size, 0, color);
            }

            var mineTimes = new List<double>();
            var bareTimes = new List<double>();
            Time(30, Bare);
            for (int r = 0; r < Rounds; r++)
            {
                mineTimes.AddRange(Time(Frames, Mine));
                bareTimes.AddRange(Time(Frames, Bare));
            }
            foreach (var (mesh, _, _) in meshes) Raylib.UnloadMesh(mesh);
            return (Median(mineTimes), Median(bareTimes),
                $"{what}: {renderer.MeshesDrawn} meshes ({renderer.SeeThroughDrawn} see-through), {triangles} triangles, {texts.Count} text draws");
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>The race scene a few seconds in (racers running), or the draw test scene while the race has no content.</summary>
    private static Game RaceOrTestScene(out string what)
    {
        string dir = Path.Combine(Path.GetTempPath(), $"cubeclimb-bench-{Environment.ProcessId}");
        Directory.CreateDirectory(dir);
        var options = new Options { SceneIndex = 1, Seed = 7, Autopilot = true, Analytics = "off", SettingsPath = Path.Combine(dir, "settings.json") };
        var game = GameFactory.Create(options, TextWriter.Null);
        game.LoadSceneNow(1);
        if (game.Scene.NodeCount > 20)
        {
            for (int i = 0; i < 60 * 8; i++) game.Frame(1f / 60f);
            what = "race, seed 7, 8 s in";
            return game;
        }
        game = new Game(DrawTestScene.Build);
        game.LoadSceneNow(0);
        game.Run(1f);
        what = "draw test scene (the race scene is still empty)";
        return game;
    }

    private static List<double> Time(int frames, Action draw)
    {
        var list = new List<double>(frames);
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            Raylib.BeginDrawing();
            draw();
            Raylib.EndDrawing();
            list.Add(sw.Elapsed.TotalMilliseconds);
        }
        return list;
    }

    private static double Median(List<double> values)
    {
        var s = values.Order().ToList();
        if (s.Count == 0) return 0;
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    /// <summary>Median wall time of runs of the game and of the bare window that open a window, show one frame and exit.</summary>
    internal static (double Mine, double Bare) StartUp(Builds.Launcher game, Builds.Launcher bare)
    {
        string dir = Path.Combine(Path.GetTempPath(), $"cubeclimb-bench-{Environment.ProcessId}");
        Directory.CreateDirectory(dir);
        string[] mineArgs = game.With("--scene", "race", "--frames", "1", "--window", "540x960",
            "--seed", "7", "--analytics", "off", "--settings", Path.Combine(dir, "settings.json"),
            // The race's replay is written as a player's would be, into the bench's own folder.
            "--replays", Path.Combine(dir, "replays"));
        string[] bareArgs = bare.With();
        var mine = new List<double>();
        var bares = new List<double>();
        Launch(game.Exe, mineArgs);
        Launch(bare.Exe, bareArgs);
        // Which of the two goes first in a round alternates: a program launched right after the
        // other one starts a little faster (its libraries are warmer), and always going second
        // would favour one of them.
        for (int i = 0; i < 8; i++)
        {
            if (i % 2 == 0) mine.Add(Launch(game.Exe, mineArgs));
            bares.Add(Launch(bare.Exe, bareArgs));
            if (i % 2 == 1) mine.Add(Launch(game.Exe, mineArgs));
        }
        return (Median(mine), Median(bares));
    }

    internal static double Launch(string exe, string[] args)
    {
        var psi = new ProcessStartInfo(exe, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        double ms = sw.Elapsed.TotalMilliseconds;
        if (p.ExitCode != 0) throw new InvalidOperationException($"{string.Join(' ', args)} exited {p.ExitCode}: {err}");
        return ms;
    }
}
