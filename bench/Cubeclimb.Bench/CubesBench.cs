using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Cubeclimb.Engine;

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

    private static void Frame(Game game, List<player_model> racers)
    {
        game.Frame(Dt);
        for (int r = 0; r < racers.Count; r++) racers[r].mise_a_jour_child_emplacement();
    }

    /// <summary>Six stages (the last without a running spawner), racer i on stage i, each with 30 pieces.</summary>
    private static (Game, List<player_model>) Build()
    {
        const int stages = 6, markers = 20;
        main_player_controler ctl = null!;
        var game = new Game((g, index) =>
        {
            var scene = new Scene(g, index, "cubes bench");
            var cube = new Template("cube", s =>
            {
                var n = s.CreateNode("cube");
                n.Tag = Tags.Grid;
                n.Add(new MeshRenderer { SharedMaterials = [new Material("cube", Rgba.White)] });
                return n;
            });
            var container = scene.CreateNode("stages");
            container.Tag = Tags.Stage;
            for (int i = 0; i < stages; i++)
            {
                var root = scene.CreateNode("stage", container);
                root.LocalPosition = new Vector3(0f, 2f * i, 20f * i);
                var platform = scene.CreateNode("platform", root);
                var spawn = scene.CreateNode((i + 1).ToString(CultureInfo.InvariantCulture), platform);
                spawn.AddComponent<Bombe_inst_cube>().cube_inst = cube;
                spawn.SetActive(i < stages - 1);
                scene.CreateNode("drop", spawn).LocalPosition = new Vector3(0f, 4f, 0f);
                scene.CreateNode("floor", platform).LocalScale = new Vector3(3f, 1f, 3f);
                var wall = scene.CreateNode("wall", root);
                for (int w = 0; w < 40; w++) scene.CreateNode("wall cube", wall);
            }
            for (int m = 0; m < markers; m++)
            {
                var marker = scene.CreateNode("marker", container);
                scene.CreateNode("score", scene.CreateNode("plate", marker));
                scene.CreateNode(Layout.EndName, marker);
            }
            var hub = scene.CreateNode("race");
            ctl = hub.AddComponent<main_player_controler>();
            ctl.Enabled = false;
            ctl.stage = container;
            ctl.inst_gamer = new Template("piece", s =>
            {
                var n = s.CreateNode("piece");
                n.Add(new MeshRenderer { SharedMaterials = [new Material("piece", Rgba.White)] });
                n.AddComponent<Animator>();
                n.AddComponent<BoxCollider>();
                n.AddComponent<RigidBody>().IsKinematic = true;
                n.AddComponent<cube_inst>();
                s.CreateNode("piece anchor", n).LocalPosition = new Vector3(0f, 1f, 0f);
                return n;
            });
            ctl.doublage_level = [Pad("doubling pad", Tags.Doublage), Pad("level pad", Tags.Level)];
            var pick = hub.AddComponent<AudioSource>();
            pick.Clip = new SoundClip("pick", [0f]);
            ctl.audio_source = [pick, pick];
            ctl.game_start = true;
            ctl.bots = [];
            for (int r = 0; r < Racers; r++)
            {
                var root = scene.CreateNode(r == 0 ? "player" : (r - 1).ToString(CultureInfo.InvariantCulture));
                root.Tag = r == 0 ? Tags.Player : Tags.Bot;
                root.Position = new Vector3(8f + 3f * r, 2f * r + 1f, 20f * r);
                root.Add(new MeshRenderer { SharedMaterials = [new Material("racer", Rgba.White)] });
                root.AddComponent<RigidBody>().IsKinematic = true;
                root.AddComponent<BoxCollider>();
                root.AddComponent<player_cube_inst>();
                scene.CreateNode("anchor", root).LocalPosition = new Vector3(0f, 0.5f, 0f);
                scene.CreateNode("character", root).AddComponent<Animator>();
                if (r == 0) ctl.gamer = new player_model(root) { niveaux = 0 };
                else ctl.bots.Add(new bots_model(root) { niveaux = r });
            }
            return scene;
        });
        game.LoadSceneNow(0);
        var builder = game.Scene.CreateNode("track").AddComponent<terre_controller>();
        builder.Enabled = false;
        builder.nbre_end = markers;
        ctl.calculer_barriers();
        var racers = new List<player_model> { ctl.gamer };
        racers.AddRange(ctl.bots);
        foreach (var racer in racers)
        {
            for (int p = 0; p < Pieces; p++) racer.agrandir(ctl.inst_gamer, 1f);
        }
        return (game, racers);
    }

    private static Template Pad(string name, string tag) => new(name, s =>
    {
        var n = s.CreateNode(name);
        n.Tag = tag;
        s.CreateNode("label", s.CreateNode("plate", n)).AddComponent<TextLabel>();
        return n;
    });
}
