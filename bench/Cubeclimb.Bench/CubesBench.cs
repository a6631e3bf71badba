using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Cubeclimb.Engine;
using Cubeclimb.Fixtures;

namespace Cubeclimb.Bench;

/// <summary>
/// Cubes and stacks under load: a race whose every stage with a spawner has a racer on it (so
/// every spawner drops cubes), five racers carrying 30 pieces each that are re-stacked every frame.
/// Prints frame cost and managed bytes per frame, then the stack update and the spawn step alone.
/// </summary>
public static class CubesBench
{
    private const float Dt = 1f / 60f;
    private const int Racers = 5;
    private const int Pieces = 30;

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 3000;
        var (game, racers) = Build();
        var ctl = main_player_controler.inst!;

        // Warm up past the cubes' 4.5 s lifetime, so drops and timed removals are in balance.
        for (int i = 0; i < 600; i++) Frame(game, racers);

        var ticks = new long[frames];
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        int nodes0 = game.Scene.NodeCount;
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Frame(game, racers);
            ticks[i] = Stopwatch.GetTimestamp() - t0;
        }
        long frameBytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        int records = Bombe_inst_cube.cube_inst_classe_parts.Sum(s => s.Count);
        Array.Sort(ticks);
        double Us(long t) => t * 1e6 / Stopwatch.Frequency;

        // The stack update alone: 5 racers × 30 pieces per call round.
        const int rounds = 20000;
        long b = GC.GetAllocatedBytesForCurrentThread();
        long s0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < rounds; i++)
        {
            for (int r = 0; r < racers.Count; r++)
            {
                // Nudge the root so every piece really moves, as it does while the racer runs.
                racers[r].gamer.Position += new Vector3(0f, 0f, 1e-4f);
                racers[r].mise_a_jour_child_emplacement();
            }
        }
        double stackUs = Us(Stopwatch.GetTimestamp() - s0) / rounds;
        long stackBytes = GC.GetAllocatedBytesForCurrentThread() - b;

        // The spawn step alone, on stage 1: calls that only advance the clock, then calls that drop.
        var spawner = ctl.stage.GetChild(1).GetChild(Layout.Platform).GetChild(Layout.SpawnPoint).GetComponent<Bombe_inst_cube>()!;
        int idleCalls = 0, spawns = 0;
        long idleBytes = 0, spawnBytes = 0;
        for (int i = 0; i < 20000; i++)
        {
            int before = Bombe_inst_cube.cube_inst_classe_parts[1].Count;
            long a = GC.GetAllocatedBytesForCurrentThread();
            spawner.instantier_cube();
            long d = GC.GetAllocatedBytesForCurrentThread() - a;
            if (Bombe_inst_cube.cube_inst_classe_parts[1].Count == before) { idleCalls++; idleBytes += d; }
            else { spawns++; spawnBytes += d; }
        }
        // What cloning the cube template and scheduling its removal costs by itself.
        long c0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < spawns; i++)
        {
            var n = game.Scene.Instantiate(spawner.cube_inst, Vector3.Zero, Quaternion.Identity);
            game.Scene.Destroy(n, 4.5f);
        }
        long cloneBytes = GC.GetAllocatedBytesForCurrentThread() - c0;

        Console.WriteLine("cubes: race frame with every spawner dropping, 5 racers x 30 pieces");
        Console.WriteLine($"| {"measure",-46} | {"value",14} |");
        Console.WriteLine($"|{new string('-', 48)}|{new string('-', 16)}|");
        Row("frames measured", frames.ToString(CultureInfo.InvariantCulture));
        Row("frame median (us)", Us(ticks[frames / 2]).ToString("F1", CultureInfo.InvariantCulture));
        Row("frame p99 (us)", Us(ticks[(int)(frames * 0.99)]).ToString("F1", CultureInfo.InvariantCulture));
        Row("bytes per frame (all)", (frameBytes / (double)frames).ToString("F0", CultureInfo.InvariantCulture));
        Row("live nodes (steady state)", nodes0.ToString(CultureInfo.InvariantCulture));
        Row("registry records after the run", records.ToString(CultureInfo.InvariantCulture));
        Row("stack update, 5 x 30 pieces (us)", stackUs.ToString("F2", CultureInfo.InvariantCulture));
        Row("stack update bytes per call", (stackBytes / (double)(rounds * racers.Count)).ToString("F2", CultureInfo.InvariantCulture));
        Row("spawn step, idle calls", idleCalls.ToString(CultureInfo.InvariantCulture));
        Row("spawn step bytes per idle call", (idleBytes / (double)Math.Max(1, idleCalls)).ToString("F2", CultureInfo.InvariantCulture));
        Row("spawn step bytes per drop", (spawnBytes / (double)Math.Max(1, spawns)).ToString("F0", CultureInfo.InvariantCulture));
        Row("bare clone + timed removal bytes", (cloneBytes / (double)Math.Max(1, spawns)).ToString("F0", CultureInfo.InvariantCulture));
        return 0;
    }

    private static void Row(string name, string value) => Console.WriteLine($"| {name,-46} | {value,14} |");

    internal static void Frame(Game game, List<player_model> racers)
    {
        game.Frame(Dt);
        for (int r = 0; r < racers.Count; r++) racers[r].mise_a_jour_child_emplacement();
    }

    /// <summary>
    /// The tests' hand-built race (six stages, the last without a running spawner, 20 finish
    /// markers, walls of 40 cubes), racer i held on stage i, each with 30 pieces.
    /// </summary>
    private static (Game, List<player_model>) Build() => Build(Racers - 1, Pieces);

    /// <summary>The same race with <paramref name="rivals"/> rivals carrying <paramref name="pieces"/> pieces each.</summary>
    internal static (Game, List<player_model>) Build(int rivals, int pieces)
    {
        var race = CubeRace.Build(stages: 6, rivals: rivals, markers: 20, wallSize: 40, spawners: true);
        race.Ctl.game_start = true;
        var racers = new List<player_model> { race.Player };
        racers.AddRange(race.Rivals);
        for (int r = 0; r < racers.Count; r++)
        {
            var root = racers[r].gamer;
            racers[r].niveaux = r;
            root.Position = new Vector3(8f + 3f * r, 2f * r + 1f, 20f * r);
            root.Body!.IsKinematic = true;
            race.Grow(racers[r], pieces);
        }
        return (race.Game, racers);
    }
}
