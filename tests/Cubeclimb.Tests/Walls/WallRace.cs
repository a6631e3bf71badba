using System.Numerics;
using Cubeclimb.Engine;
using Cubeclimb.Tests.Race;

namespace Cubeclimb.Tests.Walls;

/// <summary>
/// The real race scene, loaded and set up but still counting down (nobody steers), with helpers
/// to give racers pieces, size walls and touch them the way the physics step reports it.
/// </summary>
internal sealed class WallRace
{
    public const string StoredName = "Zoé";

    private WallRace(Game game)
    {
        Game = game;
    }

    public Game Game { get; }
    public Scene Scene => Game.Scene;
    public main_player_controler Ctl => Game.Controller();
    public terre_controller Track => Game.Track();
    public player_model Player => Ctl.gamer;
    public bots_model Rival(int i) => Ctl.bots[i];
    public Node Wall(int level) => Ctl.barrieres[level];
    public barrires Relay(int level) => Wall(level).GetComponent<barrires>()!;

    /// <summary>Index in the barrier list of the first finish marker's "end" wall.</summary>
    public int FirstEndWall => Track.tot_stage;

    public static WallRace Load(int seed = 3)
    {
        var settings = Settings.InMemory();
        settings.SetString(SettingKeys.Name, StoredName);
        var game = RaceGame.Load(seed, settings);
        game.Frames(2);
        return new WallRace(game);
    }

    public void Grow(player_model racer, int pieces)
    {
        for (int i = 0; i < pieces; i++) racer.agrandir(Ctl.inst_gamer, 1f);
    }

    /// <summary>Gives the wall exactly <paramref name="size"/> cubes (extra ones are moved out of it).</summary>
    public void SizeWall(int level, int size)
    {
        var wall = Wall(level);
        var spare = Scene.CreateNode("spare wall cubes");
        while (wall.ChildCount > size) wall.LastChild.SetParent(spare);
        while (wall.ChildCount < size)
        {
            var at = wall.LastChild.GetChild(Layout.WallAnchor).Position;
            Scene.Instantiate(Track.cube_barrieres_prefab, at, Quaternion.Identity).SetParent(wall);
        }
    }

    /// <summary>The wall at <paramref name="level"/> hears <paramref name="root"/> touch its first cube.</summary>
    public void Touch(int level, Node root) => TouchWall(Wall(level), root);

    public static void TouchWall(Node wall, Node root)
    {
        var cube = wall.GetChild(0).GetComponent<Collider>()!;
        wall.GetComponent<barrires>()!.OnContactBegin(new Contact(cube, root.GetComponent<Collider>()!, root));
    }

    /// <summary>Calls the breaking rule directly, as the relay would.</summary>
    public void Break(player_model racer, Node wall, bool rival) =>
        racer.barrieres_collision(wall, racer.gamer, Ctl.player_origin, Ctl.main_camera.Node, rival);

    public static TextLabel NameLabel(Node root) =>
        Plate(root).GetChild(Layout.NameLabel).GetComponent<TextLabel>()!;

    public static Node Plate(Node root) => root.GetChild(Layout.Character).GetChild(Layout.NamePlate);

    public static MeshRenderer Body(Node root) =>
        root.GetChild(Layout.Character).GetChild(Layout.BodyMesh).GetComponent<MeshRenderer>()!;

    public void Frames(int n) => Game.Frames(n);
}
