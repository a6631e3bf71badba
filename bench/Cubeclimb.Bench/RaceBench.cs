using System.Diagnostics;
using System.Globalization;
using Cubeclimb.Content;
using Cubeclimb.Engine;
using Cubeclimb.Play;

namespace Cubeclimb.Bench;

/// <summary>
/// Cost of one race frame, headless, in the full race scene steered by the autopilot: during the
/// countdown and while racing (from GO until the win panel shows). Prints median and p99 frame time and managed bytes allocated per
/// frame on the game thread, then the bytes per call of the per-frame racer and camera steps
/// measured in isolation (the goal for those is none).
/// </summary>
public static class RaceBench
{
    private const float Dt = 1f / 60f;

    public static int Run(string[] args)
    {
        int seconds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 30;
        int seeds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3;

        // Warm-up: whole races until the tiered JIT has settled.
        WarmUp();

        var countdown = new List<Sample>();
        var racing = new List<Sample>();
        var late = new List<Sample>();
        var split = new Split();
        for (int s = 0; s < seeds; s++)
        {
            Race(7 + s, seconds, out var c, out var r, split);
            countdown.AddRange(c);
            racing.AddRange(r);
            late.AddRange(r.Skip(Math.Max(0, r.Count - 600)));
        }

        Console.WriteLine($"race frame, headless, autopilot, dt 1/60 s, {seeds} races of {seconds} s");
        Console.WriteLine($"{"phase",-22} {"frames",7} {"median ms",10} {"p99 ms",8} {"max ms",8} {"B/frame median",15} {"B/frame mean",13}");
        Row("countdown", countdown);
        Row("racing", racing);
        Row("racing, last 10 s", late);
        Console.WriteLine();
        Console.WriteLine($"racing frames against the time inside Jitter2's World.Step on the race's own world:");
        Console.WriteLine($"  frame / World.Step {split.FrameTicks / (double)split.StepTicks:F2}   (frame {Ms(split.FrameTicks, split.Frames):F3} ms, step {Ms(split.StepTicks, split.Frames):F3} ms, sync {Ms(split.SyncTicks, split.Frames):F3} ms, after-step passes {Ms(split.AfterTicks, split.Frames):F3} ms, the engine's filters, contact handlers and lent velocities inside the step {Ms(split.CallbackTicks, split.Frames):F3} ms ({split.FilterCalls / (double)Math.Max(1, split.Frames):F0} filter calls) per frame; full resolves in {split.Resolves} of {split.Steps} steps)");
        Console.WriteLine();
        Calls();
        return 0;
    }

    /// <summary>Racing-frame time split between the whole frame and the physics phases.</summary>
    internal sealed class Split
    {
        public long FrameTicks, StepTicks, SyncTicks, AfterTicks, CallbackTicks, FilterCalls;
        public int Frames, Steps, Resolves;
    }

    private static double Ms(long ticks, int frames) => ticks * 1000.0 / Stopwatch.Frequency / Math.Max(1, frames);

    internal readonly record struct Sample(double Ms, long Bytes);

    /// <summary>
    /// Whole races until the JIT has settled, with short pauses between them in which the runtime
    /// compiles hot library code again, optimised, in the background (a game in a window has such
    /// pauses between frames; frames here run back to back).
    /// </summary>
    internal static void WarmUp()
    {
        for (int w = 0; w < 4; w++)
        {
            // The last one runs to its win panel, so that the code first met at a finish (the
            // results, the chart, the finish wall's contacts) is compiled here and not inside a
            // measured frame: one frame of about 9 ms in the first measured race otherwise.
            Race(100 + w, w == 3 ? 180 : 12, out _, out _);
            Thread.Sleep(250);
        }
    }

    private static Game NewRace(int seed)
    {
        var game = new Game(SceneCatalog.Build, new GameServices { Seed = seed, Settings = Settings.InMemory() });
        game.InputSource = new Autopilot(NoInput.Instance);
        game.LoadSceneNow(SceneIndex.Race);
        return game;
    }

    internal static void Race(int seed, int seconds, out List<Sample> countdown, out List<Sample> racing, Split? split = null)
    {
        var game = NewRace(seed);
        var timings = game.Scene.Physics.Timings;
        timings.Enabled = split is not null;
        countdown = [];
        racing = [];
        int frames = (int)(seconds / Dt);
        var ctl = game.Scene.FindObjectOfType<main_player_controler>()!;
        for (int f = 0; f < frames; f++)
        {
            // The race is measured from GO to the win panel; what follows the panel is not racing.
            if (ctl.WinPanelShown) break;
            bool started = ctl.game_start;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            game.Frame(Dt);
            long t1 = Stopwatch.GetTimestamp();
            long b1 = GC.GetAllocatedBytesForCurrentThread();
            // The first frames build the racers and register everything; they are set-up, not steady cost.
            if (f < 5) continue;
            var sample = new Sample((t1 - t0) * 1000.0 / Stopwatch.Frequency, b1 - b0);
            (started ? racing : countdown).Add(sample);
            if (split is not null && started)
            {
                split.FrameTicks += t1 - t0;
                split.Frames++;
                Collect(split, timings);
            }
            else
            {
                // Countdown frames are not part of the racing split: drop what they timed.
                timings.Reset();
                continue;
            }
        }
    }

    private static void Collect(Split split, PhysicsTimings t)
    {
        split.StepTicks += t.StepTicks;
        split.SyncTicks += t.SyncTicks;
        split.AfterTicks += t.AfterTicks;
        split.CallbackTicks += t.CallbackTicks;
        split.FilterCalls += t.FilterCalls;
        split.Steps += t.Steps;
        split.Resolves += t.Resolves;
        t.Reset();
    }

    private static void Row(string name, List<Sample> s)
    {
        if (s.Count == 0) return;
        var ms = s.Select(x => x.Ms).Order().ToArray();
        var bytes = s.Select(x => x.Bytes).Order().ToArray();
        Console.WriteLine($"{name,-22} {s.Count,7} {ms[ms.Length / 2],10:F3} {ms[(int)(ms.Length * 0.99)],8:F3} {ms[^1],8:F3} {bytes[bytes.Length / 2],15} {bytes.Average(),13:F1}");
    }

    /// <summary>Bytes per call of Move, stopJump, Update_Comp and the camera step, in a race that runs.</summary>
    private static void Calls()
    {
        const int n = 20000;
        var game = NewRace(11);
        for (int f = 0; f < 400; f++) game.Frame(Dt);
        var ctl = game.Scene.FindObjectOfType<main_player_controler>()!;
        var camera = game.Scene.FindObjectOfType<Camera_follow>()!;
        var rival = ctl.bots[0];
        Console.WriteLine($"{"call",-32} {"ns/call",9} {"B/call",8}   (player carries {ctl.gamer.comp} pieces)");
        Measure("player Move(3, 50)", n, () => ctl.gamer.Move(3f, 50));
        Measure("player stopJump()", n, ctl.gamer.stopJump);
        Measure("rival stopJump()", n, rival.stopJump);
        Measure("rival Update_Comp()", n, rival.Update_Comp);
        Measure("Camera_follow step", n, camera.Update);
    }

    private static void Measure(string name, int n, Action call)
    {
        for (int i = 0; i < 1000; i++) call();
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < n; i++) call();
        long t1 = Stopwatch.GetTimestamp();
        long b1 = GC.GetAllocatedBytesForCurrentThread();
        double ns = (t1 - t0) * 1e9 / Stopwatch.Frequency / n;
        Console.WriteLine($"{name,-32} {ns,9:F1} {(b1 - b0) / (double)n,8:F2}");
    }
}
