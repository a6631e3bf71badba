using System.Diagnostics;
using System.Numerics;
using System.Globalization;
using System.Text.Json;
using Cubeclimb;
using Cubeclimb.Desktop;
using Cubeclimb.Engine;

namespace Cubeclimb.Bench;

/// <summary>
/// The goals' figures from one run: race frame cost and allocations, the race frame against
/// Jitter2's own step, drawing and start-up against bare raylib (under a display), a headless
/// 120 s race of the program against real time, and how the frame cost grows with the pieces
/// carried. `--quick` runs short versions (within a minute); `--json` prints one JSON object
/// (a figure that cannot be measured here is null, with the reason on stderr), otherwise a table.
/// </summary>
public static class QuickBench
{
    private const float Dt = 1f / 60f;

    public static int Run(string[] args)
    {
        bool quick = args.Contains("--quick");
        bool json = args.Contains("--json");
        var figures = new Dictionary<string, double?>();
        var notes = new List<string>();

        // How long each part takes goes to stderr with the notes (the quick run is meant to take under a minute).
        var parts = new List<string>();
        var clock = Stopwatch.StartNew();
        void Took(string part)
        {
            parts.Add(string.Create(CultureInfo.InvariantCulture, $"{part} {clock.Elapsed.TotalSeconds:0.0} s"));
            clock.Restart();
        }

        // Race frames: whole autopilot races, racing frames only.
        RaceBench.WarmUp();
        var split = new RaceBench.Split();
        var racing = new List<RaceBench.Sample>();
        int seeds = quick ? 2 : 4, seconds = quick ? 30 : 60;
        for (int s = 0; s < seeds; s++)
        {
            RaceBench.Race(7 + s, seconds, out _, out var r, split);
            racing.AddRange(r);
        }
        var ms = racing.Select(x => x.Ms).Order().ToArray();
        figures["frame_ms_median"] = ms[ms.Length / 2];
        figures["frame_ms_p99"] = ms[(int)(ms.Length * 0.99)];
        figures["alloc_bytes_per_frame"] = racing.Average(x => (double)x.Bytes);
        figures["engine_over_physics"] = split.FrameTicks / (double)split.StepTicks;
        Took("race frames");

        // Start-up and the whole race are measured on a ReadyToRun publish (the way players run the
        // game) and on the plain build, side by side; the JSON figures are the publish's.
        var builds = Builds.Find(publish: true);
        if (builds.PublishProblem is string why) notes.Add($"ReadyToRun figures: {why}; the plain build's are given instead");
        Took("publish");
        var gameBuild = builds.PublishedGame ?? builds.PlainGame;
        var bareBuild = builds.PublishedBare ?? builds.PlainBare;

        // Drawing and start-up need a display.
        if (DisplayCheck.Probe().Problem is string problem)
        {
            figures["draw_over_raylib"] = null;
            figures["startup_over_raylib"] = null;
            figures["startup_over_raylib_plain"] = null;
            notes.Add($"draw_over_raylib, startup_over_raylib: {problem} (run under xvfb-run)");
        }
        else
        {
            var (mine, bare, _) = DrawBench.DrawCost(1280, 720);
            figures["draw_over_raylib"] = mine / bare;
            var (startMine, startBare) = DrawBench.StartUp(gameBuild, bareBuild);
            figures["startup_over_raylib"] = startMine / startBare;
            var (plainMine, plainBare) = DrawBench.StartUp(builds.PlainGame, builds.PlainBare);
            figures["startup_over_raylib_plain"] = plainMine / plainBare;
        }

        Took("drawing and start-up");
        figures["race_speed_over_realtime"] = RaceSpeed(gameBuild);
        figures["race_speed_over_realtime_plain"] = RaceSpeed(builds.PlainGame);
        Took("whole races");
        figures["marginal_cost_growth"] = Growth(quick, notes);
        Took("growth");
        notes.Add("took: " + string.Join(", ", parts));

        foreach (var n in notes) Console.Error.WriteLine($"bench: {n}");
        if (json)
        {
            using var stdout = Console.OpenStandardOutput();
            using var w = new Utf8JsonWriter(stdout);
            w.WriteStartObject();
            foreach (var (key, value) in figures)
            {
                if (value is double v) w.WriteNumber(key, Math.Round(v, 4));
                else w.WriteNull(key);
            }
            w.WriteEndObject();
            w.Flush();
            Console.WriteLine();
        }
        else
        {
            Console.WriteLine("| figure | value | goal |");
            Console.WriteLine("|---|---|---|");
            foreach (var (key, value) in figures)
            {
                string shown = value is double v ? v.ToString("0.###", CultureInfo.InvariantCulture) : "n/a";
                Console.WriteLine($"| {key} | {shown} | {Goal(key)} |");
            }
        }
        return 0;
    }

    private static string Goal(string key) => key switch
    {
        "alloc_bytes_per_frame" => "0",
        "engine_over_physics" => "≤ 1.2",
        "draw_over_raylib" => "≤ 1.25",
        "startup_over_raylib" => "≤ 1.25",
        "race_speed_over_realtime" => "≥ 300",
        "startup_over_raylib_plain" => "(plain build)",
        "race_speed_over_realtime_plain" => "(plain build)",
        "marginal_cost_growth" => "≤ 1.2",
        _ => "",
    };

    /// <summary>120 s of race, headless, in a process of its own (start-up included), against 120 s.</summary>
    private static double RaceSpeed(Builds.Launcher game)
    {
        string dir = Path.Combine(Path.GetTempPath(), $"cubeclimb-bench-{Environment.ProcessId}");
        Directory.CreateDirectory(dir);
        string[] args = game.With("--headless", "--scene", "race", "--autopilot", "--seed", "7", "--seconds", "120",
            "--analytics", "off", "--settings", Path.Combine(dir, "speed.json"));
        DrawBench.Launch(game.Exe, args);
        var runs = new List<double>();
        for (int i = 0; i < 5; i++) runs.Add(DrawBench.Launch(game.Exe, args));
        runs.Sort();
        return 120_000.0 / runs[2];
    }

    /// <summary>
    /// Frame cost added per piece between 120 and 240 pieces per racer, over that between 10 and 60
    /// (the cube benchmark's race with three and with four rivals, every racer running to and fro so
    /// that its stack moves with it, as in a race): 1 is linear. The larger of the two is the figure.
    /// Each point's cost is the best of three medians, the points measured in turn.
    /// </summary>
    private static double Growth(bool quick, List<string> notes)
    {
        int frames = quick ? 300 : 1200;
        double Cost(int rivals, int pieces)
        {
            var (game, racers) = CubesBench.Build(rivals, pieces);
            for (int i = 0; i < 120; i++) Step(game, racers, i);
            var t = new double[frames];
            for (int i = 0; i < frames; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                Step(game, racers, 120 + i);
                t[i] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
            }
            Array.Sort(t);
            return t[frames / 2];
        }
        Cost(4, 10);
        double figure = double.NaN;
        int[] sizes = [10, 60, 120, 240];
        foreach (int rivals in (int[])[3, 4])
        {
            // Each point is the best of three medians, taken in turn with the other points, so that a
            // burst of other work on the machine lands on one median of one point, not on the figure.
            var c = new double[sizes.Length];
            Array.Fill(c, double.MaxValue);
            for (int round = 0; round < 3; round++)
                for (int k = 0; k < sizes.Length; k++) c[k] = Math.Min(c[k], Cost(rivals, sizes[k]));
            double c10 = c[0], c60 = c[1], c120 = c[2], c240 = c[3];
            double low = (c60 - c10) / 50.0, high = (c240 - c120) / 120.0;
            double growth = low > 0 ? high / low : double.NaN;
            notes.Add(string.Create(CultureInfo.InvariantCulture,
                $"marginal_cost_growth: {rivals} rivals: median frame {c10:0.000} / {c60:0.000} / {c120:0.000} / {c240:0.000} ms at 10 / 60 / 120 / 240 pieces per racer, best of three ({growth:0.00})"));
            if (double.IsNaN(figure) || growth > figure) figure = growth;
        }
        return figure;
    }

    /// <summary>One frame with every racer a step along its run, to and fro (a second each way).</summary>
    private static void Step(Game game, List<player_model> racers, int frame)
    {
        float dir = frame / 60 % 2 == 0 ? 1f : -1f;
        for (int r = 0; r < racers.Count; r++) racers[r].gamer.Position += new Vector3(0f, 0f, 0.05f * dir);
        CubesBench.Frame(game, racers);
    }
}
