using System.Numerics;
using Cubeclimb.Engine;

namespace Cubeclimb.Content;

/// <summary>
/// Scene 1, the race: the stage container with the start stage, the player, the race controller,
/// the track builder, the camera, the screen, the two sounds, the sea and the catch body below.
/// </summary>
public static class RaceScene
{
    /// <summary>Name of the node carrying the frame pacing behaviour.</summary>
    public const string PacingNodeName = "frame pacing";

    public static Scene Build(Game game)
    {
        var s = new Scene(game, SceneIndex.Race, "race");
        var kit = new RaceKit();
        var white = Pictures.White();

        var container = s.CreateNode("stages");
        container.Tag = Tags.Stage;
        var start = BuildStartStage(s, kit, container);

        var player = kit.BuildRacer(s, "Player", Tags.Player, kit.PlayerColour, hop: false);
        // A hair above the floor: the first contact comes a few steps in, after the race has set up.
        player.Position = TrackGeometry.PlayerStart + new Vector3(0f, 0.05f, 0f);

        var ctlNode = s.CreateNode("race");
        var ctl = ctlNode.AddComponent<main_player_controler>();
        // Right after the controller: it reads each frame's race before the race screen shows it.
        ctlNode.AddComponent<RaceResults>();
        ctl.doublage_level = kit.Pads;
        ctl.score = kit.Score;
        ctl.player_origin = kit.PlayerOrigin;
        ctl.inst_gamer = kit.Piece;
        ctl.bot_prefab = kit.Rival;
        ctl.terre_initial = start;
        ctl.coleur_bots = [.. Palette.Rivals];
        ctl.drapeau = Pictures.Flags();
        ctl.stage = container;
        ctl.sprite_son = Pictures.SoundIcons();

        var audio = s.CreateNode("sounds");
        ctl.audio_source =
        [
            audio.Add(new AudioSource { Clip = Sounds.PickUp(), Volume = main_player_controler.SoundOnVolume }),
            audio.Add(new AudioSource { Clip = Sounds.Crash(), Volume = main_player_controler.SoundOnVolume }),
        ];

        var builder = s.CreateNode("track builder").AddComponent<terre_controller>();
        builder.mat_obstacle = kit.Obstacle;
        builder.mat_plan = kit.Plan;
        builder.mat_plan_2 = kit.Plan2;
        builder.color_obstacle = [.. Palette.Obstacle];
        builder.texture_plans = kit.GroundTextures;
        builder.color_plans_2 = [.. Palette.Trim];
        builder.stage = container;
        builder.terre_prefab = kit.Stage;
        builder.cube_barrieres_prefab = kit.WallCube;
        builder.prefab_the_end = kit.FinishMarker;

        var camNode = s.CreateNode("camera");
        var cam = camNode.Add(new Camera { FieldOfView = 60f, Near = 0.1f, Far = 600f, Background = Palette.Sky });
        camNode.Position = player.LastChild.Position + CameraOffset;
        camNode.Rotation = MathX.Euler(29f, 0f, 0f);
        var follow = camNode.AddComponent<Camera_follow>();
        follow.main_camera = cam;
        follow.Player_orig = player;
        ctl.main_camera = cam;

        RaceHud.Build(s, ctl, white);
        BuildSurroundings(s, kit);
        s.CreateNode(PacingNodeName).AddComponent<ifps>();
        s.CreateNode("water switch").AddComponent<WaterSwitch>();
        Prewarm(s, kit);
        return s;
    }

    /// <summary>
    /// Spare clones of what a race spawns, built with the scene so that a race does not build them
    /// while it runs: as many as a race has at once at its busiest, with some room (measured over
    /// hundreds of seeded races: up to about 145 pieces in stacks and flying apart, 47 cubes lying
    /// about, 6 pads of a kind, 4 popups, 9 racer roots when breaks come close together). A race
    /// that needs more builds them then.
    /// </summary>
    private static void Prewarm(Scene s, RaceKit kit)
    {
        s.Prewarm(kit.Piece, 168);
        s.Prewarm(kit.PlainCube, 56);
        foreach (var pad in kit.Pads) s.Prewarm(pad, 8);
        s.Prewarm(kit.Score, 6);
        s.Prewarm(kit.PlayerOrigin, 12);
    }

    /// <summary>Camera position minus the followed point at the start: behind and above, looking down the track.</summary>
    public static readonly Vector3 CameraOffset = new(0f, 8f, -10f);

    /// <summary>
    /// The start stage, child 0 of the container: its root at the origin, scaled so that items and
    /// rivals land within a few units of it; a long platform whose far end carries the first wall.
    /// </summary>
    private static Node BuildStartStage(Scene s, RaceKit kit, Node container)
    {
        var root = s.CreateNode("start stage", container);
        root.LocalScale = new Vector3(TrackGeometry.AreaScale, 1f, TrackGeometry.AreaScale);
        var platform = s.CreateNode("platform", root);
        platform.LocalPosition = new Vector3(0f, 0f, TrackGeometry.StartBackZ);
        float back = TrackGeometry.StartBackZ;
        kit.BuildPlatform(s, platform, spawnName: "1",
            floorFrom: 0f, floorTo: TrackGeometry.StartFrontZ - back,
            area: new Vector3(0f, 0f, -back), waterFrom: -0.5f,
            end: new Vector3(0f, 0f, TrackGeometry.StartEndZ - back));
        return root;
    }

    /// <summary>The sea far below the start floor and, under it, the solid catch body for fallen cubes.</summary>
    private static void BuildSurroundings(Scene s, RaceKit kit)
    {
        var sea = s.CreateNode("sea");
        sea.Position = new Vector3(0f, -3.5f, 150f);
        Make.Mesh(sea, kit.Sea, new Vector3(600f, 0.2f, 1000f), Vector3.Zero);

        var catchBody = s.CreateNode("catch body");
        catchBody.Position = new Vector3(0f, -TrackGeometry.CatchDepth - 1f, 150f);
        Make.Collider(catchBody, new Vector3(600f, 2f, 1000f), Vector3.Zero);
        catchBody.AddComponent<sous_terre_trigger>();
    }
}
