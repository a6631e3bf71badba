using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Cubeclimb.Engine;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Cubeclimb.Bench;

/// <summary>
/// The physics layer's cost over bare Jitter2: 500 boxes dropped in columns onto a floor, where
/// they land, settle and sleep, and 5 kinematic boxes teleported every frame. The same bodies run
/// through the engine (Game.Frame: sync, step, write-back to the nodes, events to a listener on the
/// floor) and through a Jitter2 world stepped directly. The two run in lockstep, frame by frame, so
/// both see the same machine. Prints median, p99 and mean frame cost of each, the ratios, and the
/// managed bytes allocated per frame once the pile rests.
/// </summary>
public static class PhysicsBench
{
    private const float Dt = 1f / 60f;
    private const int Columns = 10;
    private const int Height = 5;
    private const int Boxes = Columns * Columns * Height;
    private const int Movers = 5;

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 600;
        int rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5;
        int rest = frames / 2;

        // Warm-up: whole runs until the tiered JIT has settled on optimised code everywhere.
        for (int w = 0; w < 4; w++) RunRound(frames, rest, null);

        var result = new PhysicsBenchTimings();
        for (int r = 0; r < rounds; r++) RunRound(frames, rest, result);

        Console.WriteLine($"physics: {Boxes} boxes dropped in columns onto a floor, {Movers} kinematic boxes teleported every frame");
        Console.WriteLine($"{frames} frames of 1/60 s per round ({rest} resting at the end), {rounds} rounds, engine and bare Jitter2 in lockstep");
        Console.WriteLine("single-threaded, deterministic solver, the same simulation on both sides");
        Console.WriteLine();
        Console.WriteLine("                           all frames                    resting frames");
        Console.WriteLine("                     median ms  p99 ms  mean ms    median ms  p99 ms   bytes/frame (resting)");
        Row("engine (Game.Frame)", result.Engine, result.EngineRest, result.EngineBytes / (double)(rest * rounds));
        Row("bare Jitter2", result.Bare, result.BareRest, result.BareBytes / (double)(rest * rounds));
        Console.WriteLine(
            $"{"ratio engine / bare",-20} {Ratio(result.Engine, result.Bare, 0.5),9:F3} {Ratio(result.Engine, result.Bare, 0.99),7:F3} " +
            $"{result.Engine.Average() / result.Bare.Average(),8:F3}   {Ratio(result.EngineRest, result.BareRest, 0.5),10:F3} {Ratio(result.EngineRest, result.BareRest, 0.99),7:F3}");
        return 0;
    }

    private static void Row(string name, List<double> all, List<double> rest, double bytes) =>
        Console.WriteLine($"{name,-20} {Q(all, 0.5),9:F3} {Q(all, 0.99),7:F3} {all.Average(),8:F3}   {Q(rest, 0.5),10:F3} {Q(rest, 0.99),7:F3}   {bytes,10:F1}");

    private static double Ratio(List<double> a, List<double> b, double q) => Q(a, q) / Q(b, q);

    private static double Q(List<double> values, double q)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
    }

    private static Vector3 BoxStart(int i)
    {
        int column = i / Height, level = i % Height;
        return new Vector3((column % Columns - Columns / 2) * 1.6f, 1f + level * 1.3f, (column / Columns - Columns / 2) * 1.6f);
    }

    /// <summary>Where mover <paramref name="m"/> is in frame <paramref name="f"/>: a circle clear of the pile.</summary>
    private static Vector3 MoverAt(int m, int f)
    {
        float a = f * 0.05f + m;
        return new Vector3(30f + m * 4f + MathF.Cos(a), 2f, MathF.Sin(a));
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static void RunRound(int frames, int rest, PhysicsBenchTimings? into)
    {
        var (game, nodes) = BuildEngine();
        using var world = new World { SolveMode = SolveMode.Deterministic };
        var bodies = BuildBare(world);
        for (int f = 0; f < frames; f++)
        {
            bool resting = f >= frames - rest;

            long a = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            for (int m = 0; m < Movers; m++) nodes[m].Position = MoverAt(m, f + 1);
            game.Frame(Dt);
            long t1 = Stopwatch.GetTimestamp();
            long engineBytes = GC.GetAllocatedBytesForCurrentThread() - a;

            a = GC.GetAllocatedBytesForCurrentThread();
            long t2 = Stopwatch.GetTimestamp();
            for (int m = 0; m < Movers; m++) bodies[m].Position = MoverAt(m, f + 1);
            world.Step(Dt, false);
            long t3 = Stopwatch.GetTimestamp();
            long bareBytes = GC.GetAllocatedBytesForCurrentThread() - a;

            into?.Add(Ms(t1 - t0), Ms(t3 - t2), resting, engineBytes, bareBytes);
        }
        game.Scene.Physics.Release();
    }

    /// <summary>The scene through the engine; returns the game and the movers' nodes.</summary>
    private static (Game, Node[]) BuildEngine()
    {
        var movers = new Node[Movers];
        var game = new Game((g, i) =>
        {
            var s = new Scene(g, i, "physics bench");
            var floor = s.CreateNode("floor");
            floor.Position = new Vector3(0f, -0.5f, 0f);
            floor.Add(new BoxCollider { Size = new Vector3(100f, 1f, 100f) });
            floor.AddComponent<LandingCounter>();
            for (int b = 0; b < Boxes; b++)
            {
                var n = s.CreateNode("box");
                n.Position = BoxStart(b);
                n.AddComponent<BoxCollider>();
                n.AddComponent<Engine.RigidBody>();
            }
            for (int m = 0; m < Movers; m++)
            {
                var n = s.CreateNode("mover");
                n.Position = MoverAt(m, 0);
                n.AddComponent<BoxCollider>();
                n.Add(new Engine.RigidBody { IsKinematic = true });
                movers[m] = n;
            }
            return s;
        });
        game.LoadSceneNow(0);
        // Bodies and shapes are made at the first step; do it outside the timing, as the bare world is.
        game.Frame(Dt);
        return (game, movers);
    }

    /// <summary>
    /// The same bodies made directly, in the order the engine makes them (bodies, the static floor,
    /// the bodies' shapes, then masses), so both worlds run the very same simulation. Returns the movers.
    /// </summary>
    private static JBody[] BuildBare(World world)
    {
        var bodies = new JBody[Boxes + Movers];
        for (int b = 0; b < bodies.Length; b++)
        {
            var body = world.CreateRigidBody();
            body.Position = b < Boxes ? BoxStart(b) : MoverAt(b - Boxes, 0);
            if (b >= Boxes) body.MotionType = MotionType.Kinematic;
            bodies[b] = body;
        }
        var floor = world.CreateRigidBody();
        floor.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddShape(new BoxShape(100f, 1f, 100f), MassInertiaUpdateMode.Preserve);
        floor.MotionType = MotionType.Static;
        foreach (var body in bodies) body.AddShape(new BoxShape(1f), MassInertiaUpdateMode.Preserve);
        foreach (var body in bodies) body.SetMassInertia(1f);
        // The engine's first frame stepped once already.
        world.Step(Dt, false);
        return bodies[Boxes..];
    }
}
