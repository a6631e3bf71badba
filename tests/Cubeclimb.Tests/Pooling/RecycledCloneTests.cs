using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text;
using Cubeclimb.Content;
using Cubeclimb.Engine;
using Cubeclimb.Play;

namespace Cubeclimb.Tests.Pooling;

/// <summary>
/// The race recycles its cubes, pieces, pads, popups and the racer roots of wall breaks: a recycled clone must be a fresh build in
/// every respect the game or the physics can see, so a race that recycles is the race that does not.
/// </summary>
public class RecycledCloneTests
{
    private const float Dt = 1f / 60f;

    private static Game Race(int seed, bool recycle, Stream? trace = null)
    {
        var game = new Game(SceneCatalog.Build, new GameServices { Seed = seed, Settings = Settings.InMemory() })
        {
            Recycles = recycle,
        };
        game.InputSource = new Autopilot(NoInput.Instance);
        if (trace is not null) _ = new TraceWriter(trace, game);
        game.LoadSceneNow(SceneIndex.Race);
        return game;
    }

    [Theory]
    [InlineData(3)]
    [InlineData(1438)]
    public void A_race_that_recycles_its_clones_traces_byte_for_byte_as_the_race_that_builds_every_one(int seed)
    {
        string Trace(bool recycle, out int reused)
        {
            var stream = new MemoryStream();
            var game = Race(seed, recycle, stream);
            game.Frames((int)(90 / Dt), Dt);
            reused = game.Scene.ClonesReused;
            return Encoding.UTF8.GetString(stream.ToArray());
        }

        var built = Trace(recycle: false, out int none).Split('\n');
        var recycled = Trace(recycle: true, out int reused).Split('\n');

        Assert.Equal(0, none);
        Assert.True(reused > 100, $"only {reused} clones were recycled");
        int differs = Enumerable.Range(0, Math.Min(built.Length, recycled.Length)).FirstOrDefault(i => built[i] != recycled[i], -1);
        Assert.True(differs < 0, differs < 0 ? "" : $"line {differs + 1} differs:\n{built[differs]}\n{recycled[differs]}");
        Assert.Equal(built.Length, recycled.Length);
    }

    [Fact]
    public void A_recycled_clone_of_every_pooled_template_is_a_fresh_build_in_tree_values_timers_and_registration()
    {
        var recycling = Race(7, recycle: true);
        var building = Race(7, recycle: false);
        var games = new[] { recycling, building };
        foreach (var g in games) { g.MakeCurrent(); g.Frames((int)(40 / Dt), Dt); }

        foreach (string name in (string[])["inst_gamer", "cube_inst", "doublage", "level", "score", "player_origin"])
        {
            var first = new Node[2];
            var again = new Node[2];
            var firstDumps = new string[2];
            int ahead = 0;
            for (int i = 0; i < 2; i++)
            {
                var g = games[i];
                g.MakeCurrent();
                var template = Templates(g.Scene).Single(t => t.Name == name);
                // In the recycling race the first clone is a spare one, made with the scene.
                first[i] = g.Scene.Instantiate(template, new(1f, 2f, 3f), Quaternion.Identity);
                firstDumps[i] = Dump(first[i]);
                g.Frame(Dt);
                // A life: changed in every way the game changes its clones, run, destroyed.
                Live(first[i]);
                g.Frames(3, Dt);
                g.Scene.Destroy(first[i]);
                g.Frames(2, Dt);
                // The clones waiting before it in the pool are taken (and kept) in both races alike.
                if (i == 0) ahead = g.Scene.PooledCount(template) - 1;
                for (int k = 0; k < ahead; k++) g.Scene.Instantiate(template, new(40f + k, -30f, 0f), Quaternion.Identity);
                again[i] = g.Scene.Instantiate(template, new(-2f, 1f, 0.5f), MathX.Euler(0f, 30f, 0f));
            }
            Assert.True(first[0].Life > 0, $"{name} had no spare clone");
            Assert.Equal(firstDumps[1], firstDumps[0]);
            Assert.Same(first[0], again[0]);
            Assert.Equal(0, again[1].Life);
            Assert.Equal(Dump(again[1]), Dump(again[0]));
            // And after its load and first-frame calls and a physics step, with its body made.
            for (int i = 0; i < 2; i++) { games[i].MakeCurrent(); games[i].Frames(2, Dt); }
            Assert.Equal(Dump(again[1]), Dump(again[0]));
            Assert.Equal(building.Scene.NodeCount, recycling.Scene.NodeCount);
        }
    }

    private static IEnumerable<Template> Templates(Scene scene)
    {
        var ctl = scene.FindObjectOfType<main_player_controler>()!;
        return [ctl.inst_gamer, ctl.score, ctl.player_origin, .. ctl.doublage_level, scene.FindObjectOfType<Bombe_inst_cube>()!.cube_inst];
    }

    /// <summary>What a clone's life may change: names, places, flags, colours, labels, animation, body and collider settings.</summary>
    private static void Live(Node top)
    {
        var nodes = new List<Node>();
        Collect(top, nodes);
        foreach (var n in nodes)
        {
            n.Name += " (used)";
            n.LocalPosition += new Vector3(0.5f, 0.25f, 0f);
            n.LocalScale *= 1.5f;
            if (n != top) n.SetActive(!n.ActiveSelf);
            foreach (var c in n.Components)
            {
                switch (c)
                {
                    case MeshRenderer r: r.GetMaterial(0).Color = new Rgba(1f, 0f, 0f); r.Enabled = false; break;
                    case Animator a: a.Speed = 10f; a.SetInteger("jump", 1); break;
                    case TextLabel l: l.Text = "used"; l.FontSize = 5f; l.Outline.Enabled = !l.Outline.Enabled; break;
                    case RigidBody b: b.IsKinematic = !b.IsKinematic; b.Mass = 9f; b.Velocity = new(0f, 3f, 0f); break;
                    case ImageWidget w: w.Picture = null; w.Tint = new Rgba(0f, 1f, 0f); w.WorldWidth = 3f; break;
                    case BoxCollider x: x.Size *= 2f; x.IsTrigger = !x.IsTrigger; break;
                    case Behaviour h: h.Enabled = false; break;
                }
            }
        }
        top.Tag = "used";
    }

    private static void Collect(Node n, List<Node> into)
    {
        into.Add(n);
        for (int i = 0; i < n.ChildCount; i++) Collect(n.GetChild(i), into);
    }

    // ---- a dump of everything a clone holds ------------------------------------------------------

    /// <summary>
    /// Every field of every node and component of the clone (the engine's physics records included),
    /// with references inside the clone written as their place in it. Left out: change counters
    /// compared only for equality (world versions, a renderer's version), the life count, the
    /// recorded built state, the spare objects kept for reuse (material copies, a collider's last
    /// shape), caches of the world pose (the pose itself is written), and Jitter2's own
    /// objects (their ids are process-wide).
    /// </summary>
    private static string Dump(Node top)
    {
        var nodes = new List<Node>();
        Collect(top, nodes);
        var sb = new StringBuilder();
        foreach (var n in nodes)
        {
            sb.Append($"node #{nodes.IndexOf(n)} pos {n.Position} rot {n.Rotation}: ");
            Fields(n, nodes, sb, 0);
            sb.AppendLine();
            foreach (var c in n.Components)
            {
                sb.Append("  ").Append(c.GetType().Name).Append(": ");
                Fields(c, nodes, sb, 0);
                sb.AppendLine();
            }
        }
        return sb.ToString();
    }

    private static readonly string[] Skipped = ["Life", "ListedLife", "_worldVersion", "_fresh", "TagOrder", "Clone", "WorldVersion", "SeenVersion", "Version", "_built", "_spare", "Spare", "_worldPosition", "_worldRotation", "_worldDirty"];

    private static void Fields(object o, List<Node> nodes, StringBuilder sb, int depth)
    {
        for (var t = o.GetType(); t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                string name = f.Name.StartsWith('<') ? f.Name[1..f.Name.IndexOf('>')] : f.Name;
                if (Skipped.Any(s => name.StartsWith(s, StringComparison.Ordinal))) continue;
                sb.Append(name).Append('=');
                Value(f.GetValue(o), nodes, sb, depth);
                sb.Append("; ");
            }
        }
    }

    private static bool FromJitter2(Type? t)
    {
        for (; t is not null; t = t.BaseType)
        {
            if (t.Namespace?.StartsWith("Jitter2", StringComparison.Ordinal) == true) return true;
        }
        return false;
    }

    private static void Value(object? v, List<Node> nodes, StringBuilder sb, int depth)
    {
        switch (v)
        {
            case null: sb.Append("null"); break;
            case string s: sb.Append('"').Append(s).Append('"'); break;
            case Node n: sb.Append(nodes.Contains(n) ? $"#{nodes.IndexOf(n)}" : $"outside:{n.Name}"); break;
            case Component c: sb.Append(c.GetType().Name).Append('@'); Value(c.Node, nodes, sb, depth); break;
            case Material m: sb.Append($"material({m.Name}, {m.Color}, {m.MainTexture?.Name}, {m.TextureScale})"); break;
            case Scene or Delegate: sb.Append(v.GetType().Name); break;
            case AnimatorGraph g: sb.Append("graph ").Append(g.DefaultState); break;
            case AnimState a: sb.Append("state ").Append(a.Name); break;
            case BodyState b when depth > 0: sb.Append("body ").Append(b.Order); break;
            case ColliderState c when depth > 0: sb.Append("collider ").Append(c.Id); break;
            case BodyState or ColliderState or Outline:
                sb.Append('{');
                Fields(v, nodes, sb, depth + 1);
                sb.Append('}');
                break;
            case IEnumerable items:
                sb.Append('[');
                foreach (var item in items) { Value(item, nodes, sb, depth); sb.Append(", "); }
                sb.Append(']');
                break;
            default:
                if (FromJitter2(v.GetType())) sb.Append("jitter2 object");
                else sb.Append(v);
                break;
        }
    }
}
