using Cubeclimb.Engine;

namespace Cubeclimb.Tests.Races;

/// <summary>
/// The rules a race keeps in every frame, checked from outside the game. Attach it to a game once;
/// it follows the game from scene to scene (the lobby has nothing to check). Call
/// <see cref="Check"/> after every frame: it throws <see cref="InvariantBrokenException"/> for the
/// first rule found broken.
/// </summary>
/// <remarks>
/// The piece count of a rival is only meant to match its root right after the rival's recount
/// (<c>Update_Comp</c>, in the race controller's frame); pieces that go at the end of the frame
/// leave it stale until the next one. So that count is read by a small behaviour that runs right
/// after the scene's own behaviours (the controller among them) and before anything made later.
/// </remarks>
public sealed class RaceInvariants
{
    /// <summary>The rules, each checkable on its own.</summary>
    public enum Rule
    {
        /// <summary>
        /// A racer root is anchor, character, then stack pieces only; a rival carries as many
        /// pieces as its recount says, and the player, until it reaches the finish run, as many as
        /// it has not already dropped.
        /// </summary>
        Pieces,

        /// <summary>No registry record holds a destroyed item, and no item is held by two records.</summary>
        Registry,

        /// <summary>Every racer's stage, and the stage of a climb under way, is a stage of the track.</summary>
        Stages,

        /// <summary>The player's coins are 5 for every wall the player broke (every new racer root it got).</summary>
        Coins,

        /// <summary>A racer that may move is kinematic only while it is flown (a climb, the way back from the water).</summary>
        Flight,

        /// <summary>
        /// Nothing destroyed is updated: the nodes the race drives every frame are live, and a
        /// destroyed node is never moved, switched or relabelled afterwards.
        /// </summary>
        DestroyedLeftAlone,

        /// <summary>The place shown (in the race and on the win panel) is the player's row of the table.</summary>
        Place,

        /// <summary>
        /// The camera's pitch follows its table: each frame it moves from where it was towards the
        /// table's pitch for the followed racer's child count, never past it, never turned or rolled.
        /// </summary>
        CameraPitch,

        /// <summary>Nothing destroyed is drawn: no destroyed node is reachable from the scene's top nodes.</summary>
        NothingDestroyedDrawn,
    }

    /// <summary>Every rule.</summary>
    public static readonly Rule[] All = Enum.GetValues<Rule>();

    /// <summary>How long a destroyed node is watched for writes, in seconds of frame time.</summary>
    private const double WatchDestroyed = 2.0;

    private const int CoinsPerWall = 5;

    private readonly Game _game;
    private readonly HashSet<Rule> _rules;
    /// <summary>Every player root seen, by node and life (a recycled node is another root).</summary>
    private readonly HashSet<(Node, int)> _playerRoots = [];
    private readonly HashSet<Node> _held = [];
    private readonly List<Gone> _gone = [];
    private string? _midFrame;
    private Rule _midFrameRule;

    /// <summary>Checks <paramref name="rules"/> (all of them when none is named) in <paramref name="game"/>, from its current scene on.</summary>
    public RaceInvariants(Game game, params Rule[] rules)
    {
        _game = game;
        _rules = [.. rules.Length == 0 ? All : rules];
        game.SceneLoaded += Attach;
        if (game.Scene.Index >= 0) Attach(game.Scene);
    }

    /// <summary>Frames checked so far.</summary>
    public long FramesChecked { get; private set; }

    private bool On(Rule rule) => _rules.Contains(rule);

    private void Attach(Scene scene)
    {
        _playerRoots.Clear();
        _gone.Clear();
        _lastPitch = null;
        _cameraCount = -1;
        _midFrame = null;
        if (scene.Index != SceneIndex.Race) return;
        scene.NodeDestroyed += node => Snapshot(scene, node);
        scene.CreateNode("rule probe").Add(new AfterSceneBehaviours(this));
    }

    /// <summary>Checks the frame just run; throws for the first rule found broken.</summary>
    public void Check()
    {
        FramesChecked++;
        if (_midFrame is { } broken)
        {
            _midFrame = null;
            Fail(_midFrameRule, broken);
        }
        var scene = _game.Scene;
        if (scene.Index != SceneIndex.Race) return;
        var ctl = scene.FindObjectOfType<main_player_controler>();
        if (ctl is null || !ctl.HasRacers) return;

        if (On(Rule.DestroyedLeftAlone)) CheckDestroyed(ctl);
        if (On(Rule.Pieces)) CheckPlayerPieces(ctl);
        if (On(Rule.Registry)) CheckRegistry();
        if (On(Rule.Stages)) CheckStages(ctl);
        if (On(Rule.Coins)) CheckCoins(scene, ctl);
        if (On(Rule.Flight)) CheckFlight(ctl);
        if (On(Rule.Place)) CheckPlace(ctl);
        if (On(Rule.CameraPitch)) CheckCameraPitch(scene);
        if (On(Rule.NothingDestroyedDrawn)) CheckDrawnTree(scene);
    }

    private float? _lastPitch;
    private int _cameraCount = -1;
    private Node? _lastFollowed;

    private void CheckCameraPitch(Scene scene)
    {
        var follow = scene.FindObjectOfType<Camera_follow>();
        if (follow is null || !Node.Alive(follow.Player_orig)) return;
        var forward = follow.Node.Forward;
        float pitch = MathF.Asin(Math.Clamp(-forward.Y, -1f, 1f)) * 180f / MathF.PI;
        if (MathF.Abs(forward.X) > 1e-3f) Fail(Rule.CameraPitch, $"the camera turned sideways (forward {forward})");
        if (MathF.Abs(System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitX, follow.Node.Rotation).Y) > 1e-3f) Fail(Rule.CameraPitch, "the camera rolled");
        // The target is the table's pitch for the stack the camera read this frame (caught right
        // after the scene's behaviours); a re-spawn (a new followed root) starts afresh.
        if (_lastPitch is float before && follow.follow && _cameraCount >= 0 && follow.Player_orig == _lastFollowed)
        {
            float target = Camera_follow.PitchFor(_cameraCount);
            float lo = MathF.Min(before, target) - 0.05f, hi = MathF.Max(before, target) + 0.05f;
            if (pitch < lo || pitch > hi) Fail(Rule.CameraPitch, $"pitch {pitch:0.00}° left the way from {before:0.00}° to the table's {target:0.00}° for {_cameraCount} children");
        }
        _lastPitch = pitch;
        _lastFollowed = follow.Player_orig;
    }

    private static void CheckDrawnTree(Scene scene)
    {
        var top = scene.TopLevel;
        for (int i = 0; i < top.Count; i++) Walk(top[i]);
        static void Walk(Node n)
        {
            if (n.IsDestroyed) Fail(Rule.NothingDestroyedDrawn, $"{n.Name} is destroyed but still in the scene's tree");
            for (int k = 0; k < n.ChildCount; k++) Walk(n.GetChild(k));
        }
    }

    // ---- the rules ------------------------------------------------------------------------------

    /// <summary>Mid-frame, right after the controller's recount: each rival carries what its root holds.</summary>
    private void CheckRivalPieces(main_player_controler ctl)
    {
        for (int i = 0; i < ctl.bots.Count; i++)
        {
            var r = ctl.bots[i];
            if (!Node.Alive(r.gamer)) continue;
            if (LayoutFault(r.gamer) is { } wrong) { MidFrame(Rule.Pieces, $"rival {i}: {wrong}"); return; }
            int pieces = r.gamer.ChildCount - Layout.FirstPiece;
            if (r.comp != pieces) { MidFrame(Rule.Pieces, $"rival {i} counts {r.comp} pieces after its recount, its root holds {pieces}"); return; }
        }
    }

    private void CheckPlayerPieces(main_player_controler ctl)
    {
        var p = ctl.gamer;
        if (!Node.Alive(p.gamer)) return;
        if (LayoutFault(p.gamer) is { } wrong) Fail(Rule.Pieces, "the player: " + wrong);
        // On the finish run the markers take pieces off and nothing recounts the player's: the
        // count no longer decides anything there (no wall ahead, the standings are settled).
        if (!p.stop_counting) return;
        int kept = 0;
        for (int k = Layout.FirstPiece; k < p.gamer.ChildCount; k++)
        {
            if (!p.gamer.GetChild(k).IsGoing) kept++;
        }
        if (p.comp != kept) Fail(Rule.Pieces, $"the player counts {p.comp} pieces and carries {kept} not on their way out (root children {p.gamer.ChildCount})");
    }

    /// <summary>What is wrong with a racer root's children, or null: anchor, character, then stack pieces.</summary>
    private static string? LayoutFault(Node root)
    {
        if (root.ChildCount < Layout.FirstPiece) return $"root has {root.ChildCount} children";
        if (Paths.Character(root).GetComponent<Animator>() is null) return $"child {Layout.Character} ({Paths.Character(root).Name}) is not the character";
        for (int k = Layout.FirstPiece; k < root.ChildCount; k++)
        {
            var c = root.GetChild(k);
            if (c.GetComponent<cube_inst>() is null) return $"child {k} ({c.Name}) is not a stack piece";
        }
        return null;
    }

    private void CheckRegistry()
    {
        _held.Clear();
        var slots = Bombe_inst_cube.cube_inst_classe_parts;
        for (int s = 0; s < slots.Count; s++)
        {
            foreach (var record in slots[s])
            {
                var n = record.tr_cube;
                if (n is null) Fail(Rule.Registry, $"slot {s} holds a record of a destroyed item");
                if (!_held.Add(n)) Fail(Rule.Registry, $"{n.Name} ({n.Tag}) is held by two records");
            }
        }
    }

    private static void CheckStages(main_player_controler ctl)
    {
        int stages = ctl.stage.ChildCount;
        int last = stages - terre_controller.inst!.nbre_end - 1;
        foreach (var (r, who) in Racers(ctl))
        {
            if (r.niveaux < 0 || r.niveaux > last) Fail(Rule.Stages, $"{who} stands on stage {r.niveaux}, the track's stages are 0 to {last}");
            if (r.se_Deplacer && (r.niveaux_se_deplacer < 0 || r.niveaux_se_deplacer >= stages)) Fail(Rule.Stages, $"{who} climbs to stage {r.niveaux_se_deplacer} of {stages}");
        }
    }

    private void CheckCoins(Scene scene, main_player_controler ctl)
    {
        foreach (var n in scene.FindAllWithTag(Tags.Player))
        {
            if (n.GetComponent<player_cube_inst>() is not null) _playerRoots.Add((n, n.Life));
        }
        int walls = _playerRoots.Count - 1;
        if (ctl.gamer.Coins != CoinsPerWall * walls) Fail(Rule.Coins, $"the player has {ctl.gamer.Coins} coins after breaking {walls} walls");
    }

    private static void CheckFlight(main_player_controler ctl)
    {
        foreach (var (r, who) in Racers(ctl))
        {
            if (!r.stop_my || !Node.Alive(r.gamer)) continue;
            if (r.gamer.Body is { IsKinematic: true } && r.is_dont_fly) Fail(Rule.Flight, $"{who} is kinematic with no flight under way (stage {r.niveaux}, climb {r.se_Deplacer})");
        }
    }

    private void CheckDestroyed(main_player_controler ctl)
    {
        foreach (var (r, who) in Racers(ctl))
        {
            if (!Node.Alive(r.gamer)) Fail(Rule.DestroyedLeftAlone, $"{who} is driven through a destroyed root ({r.gamer.Name})");
        }
        if (ctl.main_camera.Node.GetComponent<Camera_follow>() is { } follow && !Node.Alive(follow.Player_orig))
        {
            Fail(Rule.DestroyedLeftAlone, "the camera follows a destroyed root");
        }
        double now = _game.Scene.Time;
        int keep = 0;
        for (int i = 0; i < _gone.Count; i++)
        {
            var g = _gone[i];
            // A node object handed out again as a recycled clone is a new node, no longer the destroyed one.
            if (g.Node.Life != g.Life) continue;
            if (g.Node.WorldVersion != g.Version) Fail(Rule.DestroyedLeftAlone, $"{g.Node.Name} was moved {now - g.At:0.00} s after it was destroyed");
            if (g.Node.ActiveSelf != g.Active) Fail(Rule.DestroyedLeftAlone, $"{g.Node.Name} was switched {(g.Active ? "off" : "on")} {now - g.At:0.00} s after it was destroyed");
            if (g.Node.GetComponent<TextLabel>()?.Text != g.Text) Fail(Rule.DestroyedLeftAlone, $"{g.Node.Name} was relabelled {now - g.At:0.00} s after it was destroyed");
            if (now - g.At < WatchDestroyed) _gone[keep++] = g;
        }
        _gone.RemoveRange(keep, _gone.Count - keep);
    }

    private static void CheckPlace(main_player_controler ctl)
    {
        int row = ctl.PlayerRow;
        if (row < 0) return;
        int shown = DecimalText.Place(ctl.place.Text);
        if (shown != row + 1) Fail(Rule.Place, $"the race shows place {ctl.place.Text}, the player's row is {row + 1}");
        int panel = DecimalText.Place(ctl.place2.Text);
        if (panel != row + 1) Fail(Rule.Place, $"the win panel shows place {ctl.place2.Text}, the player's row is {row + 1}");
        string name = Paths.NameLabel(ctl.gamer.gamer).Text;
        string expected = DecimalText.Of(row + 1) + " - " + name;
        foreach (var (column, what) in new[] { (ctl.temp, "standings"), (ctl.temp3, "win panel") })
        {
            string text = Paths.RowName(column, row).Text;
            if (text != expected) Fail(Rule.Place, $"the {what} row {row + 1} reads \"{text}\", not \"{expected}\"");
        }
    }

    // ---- plumbing -------------------------------------------------------------------------------

    private static IEnumerable<(player_model Racer, string Who)> Racers(main_player_controler ctl)
    {
        yield return (ctl.gamer, "the player");
        for (int i = 0; i < ctl.bots.Count; i++) yield return (ctl.bots[i], "rival " + i);
    }

    /// <summary>A destroyed node as it was when it went.</summary>
    private readonly record struct Gone(Node Node, int Life, double At, int Version, bool Active, string? Text);

    private void Snapshot(Scene scene, Node top)
    {
        if (!On(Rule.DestroyedLeftAlone)) return;
        double at = scene.Time;
        var stack = new Stack<Node>();
        stack.Push(top);
        while (stack.Count > 0)
        {
            var n = stack.Pop();
            _gone.Add(new Gone(n, n.Life, at, n.WorldVersion, n.ActiveSelf, n.GetComponent<TextLabel>()?.Text));
            for (int i = 0; i < n.ChildCount; i++) stack.Push(n.GetChild(i));
        }
    }

    private void MidFrame(Rule rule, string what)
    {
        if (_midFrame is not null) return;
        _midFrameRule = rule;
        _midFrame = what;
    }

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    private static void Fail(Rule rule, string what)
    {
        var scene = Game.Current.Scene;
        throw new InvariantBrokenException(rule, $"{rule}: {what} (at {scene.Time:0.000} s, frame {Game.Current.FrameCount})");
    }

    /// <summary>
    /// Made when the race scene loads, so its frame call comes after those of the scene's own
    /// behaviours (the race controller's among them) and before those of everything cloned later.
    /// </summary>
    private sealed class AfterSceneBehaviours(RaceInvariants rules) : Behaviour
    {
        public override void Update()
        {
            // Runs after every behaviour of the scene, the camera's included: the stack the camera
            // just read is this one (pieces only go at the end of the frame).
            if (Scene.FindObjectOfType<Camera_follow>() is { } follow && Node.Alive(follow.Player_orig))
            {
                rules._cameraCount = follow.Player_orig.ChildCount;
            }
            if (!rules.On(Rule.Pieces)) return;
            var ctl = main_player_controler.inst;
            if (ctl is null || !ctl.HasRacers || !ctl.game_start) return;
            rules.CheckRivalPieces(ctl);
        }
    }
}
