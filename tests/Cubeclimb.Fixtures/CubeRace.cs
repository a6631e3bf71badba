using System.Globalization;
using System.Numerics;
using Cubeclimb.Engine;

namespace Cubeclimb.Fixtures;

/// <summary>
/// A small race laid out like the real one: a stage container with <c>stages</c> stages (spawn
/// point named index + 1 with its spawner and drop point, floor area, end point, wall holder),
/// a few finish markers, the player and the rivals as racer roots, and a race controller whose
/// fields are filled in by hand. The controller and the track builder are disabled, so the test
/// decides who stands where and when the race runs.
/// </summary>
public sealed class CubeRace
{
    public const float Dt = 1f / 60f;

    /// <summary>Colour of the racers' own material (the stack pieces take it).</summary>
    public static readonly Rgba RacerColour = new(0.9f, 0.2f, 0.1f, 0.5f);

    public Game Game { get; private set; } = null!;
    public Scene Scene => Game.Scene;
    public main_player_controler Ctl { get; private set; } = null!;
    public Node Stage { get; private set; } = null!;
    public player_model Player => Ctl.gamer;
    public List<bots_model> Rivals => Ctl.bots;
    public RecordingAudio Audio => (RecordingAudio)Game.Audio;
    public int StageCount { get; private set; }
    public List<List<cube_inst_consomation>> Registry => Bombe_inst_cube.cube_inst_classe_parts;

    /// <summary>
    /// Builds the race. <paramref name="spawners"/> false leaves every spawn point inactive (no
    /// spawner replaces the registry); otherwise every spawn point but the last stage's is active.
    /// </summary>
    public static CubeRace Build(int stages = 6, int rivals = 4, int markers = 2, int wallSize = 3, bool spawners = false, int seed = 7)
    {
        var race = new CubeRace { StageCount = stages };
        race.Game = new Game((game, index) =>
        {
            var scene = new Scene(game, index, "cubes");
            race.Lay(scene, stages, rivals, markers, wallSize, spawners);
            return scene;
        }, new GameServices { Seed = seed });
        race.Game.LoadSceneNow(0);
        // Added after the load so that it never builds a track: only its marker count is read.
        var builder = race.Scene.CreateNode("track").AddComponent<terre_controller>();
        builder.Enabled = false;
        builder.nbre_end = markers;
        builder.stage = race.Stage;
        race.Ctl.calculer_barriers();
        var slots = new List<List<cube_inst_consomation>>();
        for (int i = 0; i < race.Stage.ChildCount; i++) slots.Add([]);
        Bombe_inst_cube.cube_inst_classe_parts = slots;
        return race;
    }

    private void Lay(Scene scene, int stages, int rivals, int markers, int wallSize, bool spawners)
    {
        var cube = new Template("cube", s =>
        {
            var n = s.CreateNode("cube");
            n.Tag = Tags.Grid;
            return n;
        });
        Stage = scene.CreateNode("stages");
        Stage.Tag = Tags.Stage;
        for (int i = 0; i < stages; i++)
        {
            var root = scene.CreateNode("stage " + i, Stage);
            root.LocalPosition = new Vector3(0f, 2f * i, 20f * i);
            if (i == 0) root.LocalScale = new Vector3(4f, 1f, 4f);
            var platform = scene.CreateNode("platform", root);
            var spawn = scene.CreateNode((i + 1).ToString(CultureInfo.InvariantCulture), platform);
            spawn.LocalPosition = new Vector3(0.5f, 1f, -0.5f);
            spawn.AddComponent<Bombe_inst_cube>().cube_inst = cube;
            spawn.SetActive(spawners && i < stages - 1);
            scene.CreateNode("drop", spawn).LocalPosition = new Vector3(0f, 4f, 0f);
            var floor = scene.CreateNode("floor", platform);
            floor.LocalPosition = new Vector3(1f, 0f, 2f);
            floor.LocalScale = new Vector3(3f, 1f, 3f);
            scene.CreateNode("end point", platform).LocalPosition = new Vector3(0f, 2f, 20f);
            var wall = scene.CreateNode("wall", root);
            for (int w = 0; w < wallSize; w++) scene.CreateNode("wall cube", wall);
        }
        for (int m = 0; m < markers; m++)
        {
            var marker = scene.CreateNode("marker", Stage);
            scene.CreateNode("score", scene.CreateNode("plate", marker)).AddComponent<TextLabel>();
            scene.CreateNode(Layout.EndName, marker);
        }

        var ctlNode = scene.CreateNode("race");
        Ctl = ctlNode.AddComponent<main_player_controler>();
        Ctl.Enabled = false;
        Ctl.stage = Stage;
        Ctl.inst_gamer = PieceTemplate();
        Ctl.doublage_level = [PadTemplate("doubling pad", Tags.Doublage), PadTemplate("level pad", Tags.Level)];
        var pick = ctlNode.AddComponent<AudioSource>();
        pick.Clip = new SoundClip("pick", [0f]);
        var crash = ctlNode.AddComponent<AudioSource>();
        crash.Clip = new SoundClip("crash", [0f]);
        Ctl.audio_source = [pick, crash];
        Ctl.gamer = new player_model(Racer(scene, "player", Tags.Player, new Vector3(-6f, 1f, 0f)));
        Ctl.bots = [];
        for (int i = 0; i < rivals; i++)
        {
            var root = Racer(scene, i.ToString(CultureInfo.InvariantCulture), Tags.Bot, new Vector3(6f + 3f * i, 1f, 0f));
            Ctl.bots.Add(new bots_model(root));
        }
    }

    private static Node Racer(Scene scene, string name, string tag, Vector3 at)
    {
        var root = scene.CreateNode(name);
        root.Tag = tag;
        root.Position = at;
        root.Add(new MeshRenderer { SharedMaterials = [new Material("racer", RacerColour)] });
        root.AddComponent<RigidBody>();
        root.AddComponent<BoxCollider>();
        root.AddComponent<player_cube_inst>();
        var anchor = scene.CreateNode("anchor", root);
        anchor.LocalPosition = new Vector3(0f, 0.5f, 0f);
        anchor.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f);
        scene.CreateNode("winner", anchor);
        var character = scene.CreateNode("character", root);
        character.AddComponent<Animator>();
        scene.CreateNode("feet", character).LocalPosition = new Vector3(0f, -0.3f, 0f);
        return root;
    }

    private static Template PieceTemplate() => new("piece", s =>
    {
        var n = s.CreateNode("piece");
        n.Add(new MeshRenderer { SharedMaterials = [new Material("piece", Rgba.White)] });
        n.AddComponent<Animator>();
        n.AddComponent<BoxCollider>();
        var body = n.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.Constraints = RigidbodyConstraints.FreezeAll;
        n.AddComponent<cube_inst>();
        s.CreateNode("piece anchor", n).LocalPosition = new Vector3(0f, 1f, 0f);
        return n;
    });

    private static Template PadTemplate(string name, string tag) => new(name, s =>
    {
        var n = s.CreateNode(name);
        n.Tag = tag;
        s.CreateNode("label", s.CreateNode("plate", n)).AddComponent<TextLabel>();
        return n;
    });

    // ---- driving ---------------------------------------------------------------------------------

    public void Frames(int count) => Game.Frames(count, Dt);

    /// <summary>Puts the player and the rivals on stages (one entry per racer, the player first).</summary>
    public void Place(params int[] levels)
    {
        Player.niveaux = levels[0];
        for (int i = 0; i < Rivals.Count; i++) Rivals[i].niveaux = levels[Math.Min(i + 1, levels.Length - 1)];
    }

    public Node SpawnPoint(int k) => Stage.GetChild(k).GetChild(Layout.Platform).GetChild(Layout.SpawnPoint);

    public Bombe_inst_cube Spawner(int k) => SpawnPoint(k).GetComponent<Bombe_inst_cube>()!;

    public Node FloorArea(int k) => Stage.GetChild(k).GetChild(Layout.Platform).GetChild(Layout.FloorArea);

    /// <summary>A loose cube lying far from every racer, registered in slot <paramref name="slot"/>.</summary>
    public Node LooseCube(int slot, float x = 50f)
    {
        var n = Scene.CreateNode("loose cube");
        n.Tag = Tags.Grid;
        n.Position = new Vector3(x, 0f, 0f);
        n.AddComponent<BoxCollider>();
        Registry[slot].Add(new cube_inst_consomation(n));
        return n;
    }

    /// <summary>A contact as <paramref name="self"/> sees it when it touches <paramref name="other"/>.</summary>
    public static Contact Touch(Node self, Node other) =>
        new(Collider(self), Collider(other), other);

    public static Collider Collider(Node n) => n.GetComponent<Collider>() ?? n.AddComponent<BoxCollider>();

    /// <summary>Gives the racer <paramref name="pieces"/> pieces the way a pick-up does.</summary>
    public void Grow(player_model racer, int pieces)
    {
        for (int i = 0; i < pieces; i++) racer.agrandir(Ctl.inst_gamer, 1f);
    }
}
