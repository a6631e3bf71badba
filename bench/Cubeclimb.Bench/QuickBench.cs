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
    /// Five rounds measure the four points one after another, a median of frames each; each point's
    /// cost is the median of its five. The host's speed moves by a third over seconds here: the best
    /// of three, taken before, caught one point at a fast moment now and then (one quick run gave
    /// 1.76 where the rest gave 1.08-1.17), and a round's own ratio, steady against a slow drift,
    /// swings with a single slow median. The rounds' own ratios are printed beside the figure.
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
        const int rounds = 5;
        foreach (int rivals in (int[])[3, 4])
        {
            var ratios = new double[rounds];
            var points = new double[sizes.Length][];
            for (int k = 0; k < sizes.Length; k++) points[k] = new double[rounds];
            for (int round = 0; round < rounds; round++)
            {
                for (int k = 0; k < sizes.Length; k++) points[k][round] = Cost(rivals, sizes[k]);
                double low = (points[1][round] - points[0][round]) / 50.0, high = (points[3][round] - points[2][round]) / 120.0;
                ratios[round] = low > 0 ? high / low : double.NaN;
            }
            var c = points.Select(Median).ToArray();
            double lowSlope = (c[1] - c[0]) / 50.0, highSlope = (c[3] - c[2]) / 120.0;
            double growth = lowSlope > 0 ? highSlope / lowSlope : double.NaN;
            string shown = string.Join(" / ", c.Select(x => x.ToString("0.000", CultureInfo.InvariantCulture)));
            string each = string.Join(", ", ratios.Select(r => r.ToString("0.00", CultureInfo.InvariantCulture)));
            notes.Add(string.Create(CultureInfo.InvariantCulture,
                $"marginal_cost_growth: {rivals} rivals: median frame {shown} ms at 10 / 60 / 120 / 240 pieces per racer, medians of five ({growth:0.00}; the rounds' own ratios {each})"));
            if (double.IsNaN(figure) || growth > figure) figure = growth;
        }
        return figure;
    }

    private static double Median(double[] values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    /// <summary>One frame with every racer a step along its run, to and fro (a second each way).</summary>
    private static void Step(Game game, List<player_model> racers, int frame)
    {
        float dir = frame / 60 % 2 == 0 ? 1f : -1f;
        for (int r = 0; r < racers.Count; r++) racers[r].gamer.Position += new Vector3(0f, 0f, 0.05f * dir);
        CubesBench.Frame(game, racers);
    }
}
