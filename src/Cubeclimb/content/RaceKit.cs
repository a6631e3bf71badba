using System.Numerics;
using Cubeclimb.Engine;

namespace Cubeclimb.Content;

/// <summary>
/// The race scene's shared materials and every template it clones: racer roots, stack pieces,
/// plain cubes, pads, the crash popup, stages, wall cubes and finish markers. Made once per race
/// scene, so every race gets its own materials.
/// </summary>
internal sealed class RaceKit
{
    private readonly AnimatorGraph _characterGraph = Graphs.Character();
    private readonly AnimatorGraph _pieceGraph = Graphs.Piece();

    public RaceKit()
    {
        GroundTextures = [.. Enumerable.Range(0, 3).Select(i => Pictures.Ground("ground-" + i, Palette.Ground[i].A, Palette.Ground[i].B))];
        Obstacle = new Material("obstacle", Palette.Obstacle[0]);
        Plan = new Material("plan", Rgba.White, GroundTextures[0]) { TextureScale = 4f };
        Plan2 = new Material("plan-2", Palette.Trim[0]);
        PlayerColour = new Material("player", Palette.Player);
        Neutral = new Material("neutral", new Rgba(0.85f, 0.85f, 0.88f));
        Skin = new Material("skin", Palette.Skin);
        Gold = new Material("gold", Palette.Gold);
        Cube = new Material("cube", new Rgba(0.98f, 0.98f, 1f));
        Doubling = new Material("pad-doubling", new Rgba(1f, 0.72f, 0.18f));
        LevelPad = new Material("pad-level", new Rgba(0.25f, 0.85f, 0.85f));
        Marker = new Material("marker", Rgba.White);
        Sea = new Material("sea", Palette.Sea);

        // What a race spawns over and over (cubes, stack pieces, pads, crash popups) is recycled
        // once destroyed, so a race does not keep building new node trees.
        PlainCube = new Template("cube_inst", BuildPlainCube) { Pooled = true };
        Piece = new Template("inst_gamer", BuildPiece) { Pooled = true };
        Pads =
        [
            new Template("doublage", s => BuildPad(s, Tags.Doublage, Doubling)) { Pooled = true },
            new Template("level", s => BuildPad(s, Tags.Level, LevelPad)) { Pooled = true },
        ];
        Score = new Template("score", BuildScore) { Pooled = true };
        Rival = new Template("bot_prefab", s => BuildRacer(s, "bot", Tags.Untagged, Neutral, hop: false));
        // A racer that breaks through a wall runs on a new root cloned from it (the old one is blown apart).
        PlayerOrigin = new Template("player_origin", s => BuildRacer(s, Layout.PlayerRootName, Tags.Player, PlayerColour, hop: true)) { Pooled = true };
        WallCube = new Template("cube_barrieres_prefab", s => BuildWallCube(s, null));
        Stage = new Template("terre_prefab", BuildStage);
        FinishMarker = new Template("prefab_the_end", BuildFinishMarker);
    }

    public Texture[] GroundTextures { get; }

    public Material Obstacle { get; }
    public Material Plan { get; }
    public Material Plan2 { get; }
    public Material PlayerColour { get; }
    public Material Neutral { get; }
    public Material Skin { get; }
    public Material Gold { get; }
    public Material Cube { get; }
    public Material Doubling { get; }
    public Material LevelPad { get; }
    public Material Marker { get; }
    public Material Sea { get; }

    public Template PlainCube { get; }
    public Template Piece { get; }
    public Template[] Pads { get; }
    public Template Score { get; }
    public Template Rival { get; }
    public Template PlayerOrigin { get; }
    public Template WallCube { get; }
    public Template Stage { get; }
    public Template FinishMarker { get; }

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    // ---- racers ---------------------------------------------------------------------------------

    /// <summary>Children a racer root has room for: its own parts and a stack taller than any race builds (about 70 pieces at most).</summary>
    private const int RacerChildren = 128;

    /// <summary>
    /// A racer root: a one-unit base box (node at its bottom) with the anchor on top, the figure,
    /// its name plate and flag, the leader marker and the winner effect.
    /// </summary>
    public Node BuildRacer(Scene s, string name, string tag, Material colour, bool hop)
    {
        var root = BuildFigure(s, name, colour);
        // The stack's pieces become the root's children: room for a tall one.
        root.ReserveChildren(RacerChildren);
        root.Tag = tag;
        Make.Collider(root, V(1f, 1f, 1f), V(0f, 0.5f, 0f));
        root.Add(new RigidBody { Constraints = RigidbodyConstraints.FreezeRotation, Mass = 1f });
        root.AddComponent<player_cube_inst>();
        if (hop) root.AddComponent<RespawnHop>();
        return root;
    }

    /// <summary>
    /// A racer's look without its body or relay (the lobby's contestants): the base box as the
    /// root's own mesh, the anchor with the winner effect, the figure with its name plate and flag,
    /// and the leader marker, in the racer layout.
    /// </summary>
    public Node BuildFigure(Scene s, string name, Material colour)
    {
        var root = s.CreateNode(name);
        Make.Mesh(root, colour, V(1f, 1f, 1f), V(0f, 0.5f, 0f));

        var anchor = Make.Node(s, "anchor", root, V(0f, 1f, 0f));
        var effect = Make.Node(s, "winner effect", anchor);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            var spark = Make.Node(s, "spark", effect, V(MathF.Cos(a) * 1.3f, 0.4f + (i % 2) * 0.5f, MathF.Sin(a) * 1.3f));
            spark.LocalRotation = MathX.Euler(45f, i * 45f, 45f);
            Make.Mesh(spark, Gold, V(0.28f, 0.28f, 0.28f), Vector3.Zero);
        }
        effect.SetActive(false);

        var character = Make.Node(s, "character", root, V(0f, 0.85f, 0f));
        character.Add(new Animator { Graph = _characterGraph });
        Make.Node(s, "rig", character);
        var body = Make.Node(s, "body", character);
        body.Add(new MeshRenderer { Mesh = MeshKind.Figure, SharedMaterials = [Skin, colour], Size = V(0.7f, 1.3f, 0.45f), Center = V(0f, 0.65f, 0f) });
        var plate = Make.Node(s, "name plate", character, V(0f, 1.75f, 0f));
        var label = Make.WorldLabel(Make.Node(s, "name", plate), "", 40f, Rgba.White);
        label.Outline.Color = Palette.Ink;
        Make.Node(s, "flag", plate, V(0f, 0.42f, 0f)).Add(new ImageWidget { WorldWidth = 0.42f, WorldHeight = 0.28f });
        var leader = Make.Node(s, "leader marker", character, V(0f, 2.65f, 0f));
        leader.LocalRotation = MathX.Euler(45f, 0f, 45f);
        Make.Mesh(leader, Gold, V(0.32f, 0.32f, 0.32f), Vector3.Zero);
        leader.SetActive(false);
        return root;
    }

    /// <summary>
    /// A stack piece: a box one unit high with its node at the bottom and its anchor on top. It is
    /// its own body, frozen in place (the engine keeps it kinematic) until an explosion releases
    /// it; its collider stops just short of both faces so it never presses on the piece or the
    /// base box below.
    /// </summary>
    private Node BuildPiece(Scene s)
    {
        var piece = s.CreateNode("piece");
        Make.Mesh(piece, Neutral, V(0.92f, 0.98f, 0.92f), V(0f, 0.5f, 0f));
        Make.Collider(piece, V(0.92f, 0.96f, 0.92f), V(0f, 0.5f, 0f));
        piece.Add(new RigidBody { Constraints = RigidbodyConstraints.FreezeAll, Mass = 0.5f });
        piece.Add(new Animator { Graph = _pieceGraph });
        piece.AddComponent<cube_inst>();
        Make.Node(s, "anchor", piece, V(0f, 1f, 0f));
        return piece;
    }

    // ---- items ----------------------------------------------------------------------------------

    /// <summary>A loose cube that falls from the drop point and waits to be picked up.</summary>
    private Node BuildPlainCube(Scene s)
    {
        var cube = s.CreateNode("cube");
        cube.Tag = Tags.Grid;
        Make.SolidBox(cube, Cube, V(0.8f, 0.8f, 0.8f), Vector3.Zero);
        cube.Add(new RigidBody { Mass = 0.4f, Friction = 0.6f });
        return cube;
    }

    /// <summary>
    /// A pad: a flat trigger tile cloned lying down (rotated 90° about x, so its local z points
    /// down), 0.2 below the floor with its top 0.2 above it; what it gives floats above it.
    /// </summary>
    private static readonly Rgba BundleText = new(1f, 0.93f, 0.55f);
    private static readonly Rgba FlightText = new(0.70f, 1f, 1f);

    private static Node BuildPad(Scene s, string tag, Material material)
    {
        var pad = s.CreateNode(tag);
        pad.Tag = tag;
        // Local (x, y, z) here is world (x, z, −y) once the pad lies down.
        var size = V(1.6f, 1.6f, 0.3f);
        var centre = V(0f, 0f, -0.25f);
        Make.Mesh(pad, material, size, centre);
        Make.Collider(pad, size, centre, trigger: true);
        var holder = Make.Node(s, "label", pad, V(0f, 0f, -1.1f));
        // Child 0 is the pad's own label: the spawner writes it and the climbing rule reads it, so
        // it keeps its text; it is not drawn. The player reads the one beside it.
        var source = Make.Node(s, "text", holder);
        var face = pad.AddComponent<PadFace>();
        face.Source = Make.WorldLabel(source, "", 70f, Rgba.White);
        source.SetActive(false);
        bool flight = tag == Tags.Level;
        face.Flight = flight;
        face.Shown = Make.WorldLabel(Make.Node(s, "shown", holder), "", flight ? 62f : 78f, flight ? FlightText : BundleText);
        return pad;
    }

    /// <summary>The crash popup: a spinning-looking gem in the winner's colour with a "+1".</summary>
    private Node BuildScore(Scene s)
    {
        var pop = s.CreateNode("score");
        pop.LocalRotation = MathX.Euler(45f, 0f, 45f);
        Make.Mesh(pop, Gold, V(0.5f, 0.5f, 0.5f), V(0f, 1.9f, 0f));
        Make.WorldLabel(Make.Node(s, "text", pop, V(0f, 2.6f, 0f)), "+1", 60f, Palette.Gold);
        return pop;
    }

    // ---- track ----------------------------------------------------------------------------------

    /// <summary>
    /// A wall slab: the full track width, one unit high and deep, node at the bottom centre.
    /// Child 0 is the anchor on top (the next slab or finish marker), child 1 the top back edge
    /// (where the next platform starts). Thin gaps between slabs let the racer count them.
    /// </summary>
    private Node BuildWallCube(Scene s, Node? parent)
    {
        var cube = Make.Node(s, "wall cube", parent);
        Make.Mesh(cube, Obstacle, V(TrackGeometry.Width, 0.94f, 0.96f), V(0f, 0.5f, 0f));
        Make.Collider(cube, V(TrackGeometry.Width, 1f, TrackGeometry.SlabDepth), V(0f, 0.5f, 0f));
        Make.Node(s, "anchor", cube, V(0f, 1f, 0f));
        Make.Node(s, "beyond", cube, V(0f, 1f, TrackGeometry.SlabDepth / 2f));
        return cube;
    }

    /// <summary>
    /// A stage: child 0 the platform (spawn point, floor area, floor, trims, water, end point),
    /// child 1 the wall holder, a kinematic body whose shapes are its slabs, holding the first slab
    /// with the level label and the wall's need on its front face.
    /// </summary>
    private Node BuildStage(Scene s)
    {
        var root = s.CreateNode("stage");
        var platform = Make.Node(s, "platform", root);
        BuildPlatform(s, platform, spawnName: "spawn", floorFrom: 0f, floorTo: TrackGeometry.PlatformLength,
            area: V(0f, 0f, TrackGeometry.FloorAreaZ), waterFrom: -3f, end: V(0f, 0f, TrackGeometry.EndPointZ));

        var holder = Make.Node(s, "wall", root);
        holder.Add(new RigidBody { IsKinematic = true });
        // No ground flag on walls: backing away from a wall that blocks would end a "ground"
        // contact while the racer still stands on the floor, and crashes need the flag. A racer
        // re-spawned on a wall top is grounded again once its hop lands it on the next platform.
        holder.AddComponent<barrires>();
        var first = BuildWallCube(s, holder);
        first.LocalPosition = V(0f, 0f, TrackGeometry.SlabDepth / 2f);
        var labelHolder = Make.Node(s, "level label", first, V(0f, 0.5f, -0.62f));
        Make.WorldLabel(Make.Node(s, "text", labelHolder), "lvl. ", 60f, Rgba.White);
        // Beside the level label (whose holder must stay the first slab's last child), on the
        // face a slab higher: the pieces it takes to break the wall.
        var need = Make.WorldLabel(Make.Node(s, "need", labelHolder, V(0f, 1.3f, 0f)), "", 110f, Palette.Gold);
        need.Outline.Distance = 5f;
        holder.AddComponent<WallNeed>().Label = need;
        return root;
    }

    /// <summary>
    /// Fills a platform node: spawn point with its drop point, floor area (with the last-stage
    /// cue), the floor from <paramref name="floorFrom"/> to <paramref name="floorTo"/> along z, two
    /// trims, the stage's water volume and, last, the end point.
    /// </summary>
    public void BuildPlatform(Scene s, Node platform, string spawnName, float floorFrom, float floorTo, Vector3 area, float waterFrom, Vector3 end)
    {
        var spawn = Make.Node(s, spawnName, platform, area);
        spawn.AddComponent<Bombe_inst_cube>().cube_inst = PlainCube;
        Make.Node(s, "drop", spawn, V(0f, TrackGeometry.DropHeight, 0f));

        var floorArea = Make.Node(s, "floor area", platform, area);
        floorArea.LocalScale = V(TrackGeometry.AreaScale, 1f, TrackGeometry.AreaScale);
        Make.Node(s, "centre", floorArea);
        var cue = Make.Node(s, "last stage cue", floorArea);
        // A gate the racers run through: the words hang above head height, clear of the racer
        // arriving under them.
        Make.WorldLabel(Make.Node(s, "text", cue, V(0f, 6.6f, 0f)), "FINAL STAGE", 90f, Palette.Gold);
        foreach (float x in (float[])[-4.7f, 4.7f])
        {
            Make.Mesh(Make.Node(s, "post", cue, V(x, 3f, 0f)), Gold, V(0.3f, 6f, 0.3f), Vector3.Zero);
        }
        cue.SetActive(false);

        float length = floorTo - floorFrom;
        float mid = (floorFrom + floorTo) / 2f;
        var floor = Make.Node(s, "floor", platform);
        Make.SolidBox(floor, Plan, V(TrackGeometry.Width, 1f, length), V(0f, -0.5f, mid));
        floor.AddComponent<is_grounded>();
        foreach (float x in (float[])[-1f, 1f])
        {
            var trim = Make.Node(s, "trim", platform, V(x * (TrackGeometry.Width / 2f - 0.15f), 0f, 0f));
            Make.Mesh(trim, Plan2, V(0.3f, 1.04f, length), V(0f, -0.5f, mid));
        }

        var water = Make.Node(s, "water", platform);
        water.Tag = Tags.Leau;
        float top = TrackGeometry.WaterHeight, bottom = -TrackGeometry.WaterDepth;
        float reach = TrackGeometry.WaterReach;
        Make.Collider(water,
            V(TrackGeometry.Width + 2f * TrackGeometry.WaterSideMargin, top - bottom, reach - waterFrom),
            V(0f, (top + bottom) / 2f, (reach + waterFrom) / 2f), trigger: true);
        water.SetActive(false);

        Make.Node(s, "end point", platform, end);
    }

    /// <summary>
    /// A finish marker. It is laid rotated 90° about x, so local (x, y, z) is world (x, −z, y): the
    /// builder writes world offsets through <see cref="Lying"/>. Laid 0.68 beyond, 0.29 left of and
    /// 0.655 below the anchor of the slab before it, its step continues level with that slab's top
    /// from its back face; its "end" wall (a slab, plus the one the track builder adds on its
    /// anchor) closes the step, and the next marker goes 2 higher and <see cref="TrackGeometry.FinishStep"/>
    /// further on.
    /// </summary>
    private Node BuildFinishMarker(Scene s)
    {
        const float dx = 0.29f, drop = 0.655f, ahead = 0.68f;
        float step = TrackGeometry.FinishStep, half = TrackGeometry.SlabDepth / 2f;
        var marker = s.CreateNode("finish marker");
        float from = -ahead + half, to = from + step;
        var size = Lying(TrackGeometry.Width, 1f, step);
        var centre = Lying(dx, drop - 0.5f, (from + to) / 2f);
        Make.Mesh(marker, Marker, Abs(size), centre);
        Make.Collider(marker, Abs(size), centre);
        marker.AddComponent<the_end>();
        marker.AddComponent<is_grounded>();

        var labelHolder = Make.Node(s, "score", marker, Lying(dx, drop + 1.6f, from + 0.9f));
        var label = Make.Node(s, "text", labelHolder);
        Make.WorldLabel(label, "", 110f, Palette.Gold);
        label.SetActive(false);

        var end = Make.Node(s, "end", marker, Lying(dx, drop, to - half));
        end.Add(new RigidBody { IsKinematic = true });
        end.AddComponent<barrires>();
        var slab = BuildWallCube(s, end);
        slab.LocalRotation = MathX.Euler(-90f, 0f, 0f);
        return marker;
    }

    /// <summary>World offset (x, y, z) of a marker laid with Euler (90, 0, 0), in its local terms.</summary>
    private static Vector3 Lying(float x, float y, float z) => V(x, z, -y);

    private static Vector3 Abs(Vector3 v) => Vector3.Abs(v);
}
