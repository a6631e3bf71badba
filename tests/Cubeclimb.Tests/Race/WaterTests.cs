/*
 * Plays loaded races to check when the player's root starts its water return and how that return
 * ends. Started hands out the running race with the root's player_cube_inst, the relay that reacts
 * to the water. Tests either move the root and let the physics act, or call OnTriggerEnd with the
 * water's collider to start a return at a known moment. They then step frames and watch
 * tomber_leau, is_dont_fly and se_Deplacer, with a frame limit so that a flight that does not end
 * fails the test instead of hanging it.
 */
using Cubeclimb.Content;
using Cubeclimb.Play;
using System.Numerics;
using Cubeclimb.Engine;

namespace Cubeclimb.Tests.Race;

/// <summary>The water volumes: walking off a platform starts the water fall soon; flying up the track does not.</summary>
public class WaterTests
{
    private static (Game Game, main_player_controler Ctl, player_cube_inst Relay) Started(int seed)
    {
        var game = RaceGame.Load(seed);
        game.Frames(200);
        var ctl = game.Controller();
        // The tests below need a race under way, so a start later than 200 frames fails here and
        // not in a misleading place further on.
        Assert.True(ctl.game_start);
        return (game, ctl, ctl.gamer.gamer.GetComponent<player_cube_inst>()!);
    }

    [Theory]
    [InlineData(1, 5.6f, 0f)]
    [InlineData(2, -5.6f, 3f)]
    [InlineData(3, 0f, -8.6f)]
    public void Stepping_off_the_start_platform_starts_the_water_fall_within_0_6_s(int seed, float x, float z)
    {
        var (game, _, relay) = Started(seed);
        var root = relay.Node;
        root.Position = new Vector3(x, 0.02f, z);

        int frames = 0;
        // The limit of 60 only stops the loop. The real bound is the 36 below, which is 0.6 s at
        // 60 frames a second.
        while (!relay.tomber_leau && frames < 60)
        {
            game.Frames(1);
            frames++;
        }

        Assert.True(relay.tomber_leau);
        Assert.InRange(frames, 1, 36); // the whole base box has to leave the volume: 1.4 units of fall
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void Flying_from_the_start_to_5_above_any_later_floor_area_never_leaves_a_volume(int seed)
    {
        var (game, ctl, relay) = Started(seed);
        var root = relay.Node;
        var body = root.Body!;
        var stage = ctl.stage;
        // Leaves out the 20 finish markers at the end; what remains is the start platform and the
        // added stages.
        int stages = stage.ChildCount - 20;
        for (int k = 1; k < stages; k++)
        {
            // Each leg starts where the last one ended, so the path climbs the whole track without
            // a jump.
            var from = root.Position;
            var aim = stage.GetChild(k).GetChild(0).GetChild(1).Position + new Vector3(0f, 5f, 0f);
            // Kinematic, so that gravity does not pull the root off the line between the positions
            // set by hand.
            body.IsKinematic = true;
            for (int f = 1; f <= 60; f++)
            {
                root.Position = Vector3.Lerp(from, aim, f / 60f);
                game.Frames(1);
                // Checked after each frame, because one moment outside a volume is enough to start
                // a return.
                Assert.False(relay.tomber_leau, $"left the water flying to stage {k}");
            }
        }
    }

    private static Collider Water(Game game) => game.Scene.FindWithTag(Tags.Leau)!.GetComponent<Collider>()!;

    [Fact]
    public void The_old_root_a_wall_break_leaves_behind_falling_into_the_water_never_flies_the_live_player()
    {
        var game = new Game(SceneCatalog.Build, new GameServices { Seed = 7, Input = new Autopilot(NoInput.Instance) });
        game.LoadSceneNow(SceneIndex.Race);
        var ctl = game.Controller();
        Node? old = null;
        for (int f = 0; f < 60 * 60 && old is null; f++)
        {
            // The controller may not have its racers yet in the first frames, so there is no root
            // to compare then.
            var before = ctl.HasRacers ? ctl.gamer.gamer : null;
            game.Frame(1f / 60f);
            // A wall break swaps the player's root within a frame. The root held before that frame
            // is the one left behind.
            if (before is not null && ctl.gamer!.gamer != before) old = before;
        }
        Assert.NotNull(old);
        Assert.True(old.CompareTag(Tags.Player)); // the old root keeps its tag while it falls apart

        // Reports the old root as out of the water directly, without waiting for it to fall.
        old.GetComponent<player_cube_inst>()!.OnTriggerEnd(Water(game));
        for (int f = 0; f < 120; f++)
        {
            game.Frame(1f / 60f);
            var player = ctl.gamer!;
            // Only a climb, shown by se_Deplacer, may have is_dont_fly off here; with no climb it
            // would mean a return had taken hold of the live player.
            Assert.True(player.is_dont_fly || player.se_Deplacer, "the live player is flown back from water it never fell into");
        }
        Assert.True(old.IsDestroyed);
        Assert.False(ctl.gamer!.gamer.Body!.IsKinematic && !ctl.gamer.se_Deplacer);
    }

    [Fact]
    public void A_water_return_goes_on_from_the_racers_new_root_and_ends_with_the_body_under_physics()
    {
        var (game, ctl, relay) = Started(1);
        var player = ctl.gamer;
        var oldRoot = relay.Node;
        oldRoot.Position += new Vector3(0f, -6f, 0f);
        relay.OnTriggerEnd(Water(game));
        // Ten frames bring the return under way, which shows as a kinematic body and is_dont_fly
        // off.
        game.Frames(10);
        Assert.True(oldRoot.Body!.IsKinematic);
        Assert.False(player.is_dont_fly);

        // A new root takes over in mid-return (as a wall break makes one), and the old one goes.
        var newRoot = game.Scene.Instantiate(ctl.player_origin, oldRoot.Position, System.Numerics.Quaternion.Identity);
        player.gamer = newRoot;
        // The old root lives on for 0.1 s, so both exist for a few frames while the return changes
        // over.
        game.Scene.Destroy(oldRoot, 0.1f);
        int frames = 0;
        while (!player.is_dont_fly && frames < 60 * 20)
        {
            game.Frames(1);
            frames++;
        }

        Assert.True(oldRoot.IsDestroyed);
        Assert.True(player.is_dont_fly, "the return never ended");
        // The return must release the body of the root the racer has at the end, not only the one
        // it started with.
        Assert.False(newRoot.Body!.IsKinematic);
        Assert.False(newRoot.GetComponent<player_cube_inst>()!.tomber_leau);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_climb_and_a_water_return_under_way_together_end_with_the_climb_landing_the_racer_on_its_stage(bool returnFirst)
    {
        var (game, ctl, relay) = Started(1);
        var player = ctl.gamer;
        var root = relay.Node;
        root.Position += new Vector3(0f, -6f, 0f);
        void StartReturn() => relay.OnTriggerEnd(Water(game));
        void StartClimb()
        {
            // What a level pad labelled "3" asks for.
            player.niveaux_se_deplacer = 2;
            player.se_Deplacer = true;
        }
        if (returnFirst) StartReturn(); else StartClimb();
        // Five frames apart, so the second flight starts while the first is still moving the root.
        game.Frames(5);
        if (returnFirst) StartClimb(); else StartReturn();

        int frames = 0;
        while ((player.se_Deplacer || relay.tomber_leau) && frames < 60 * 20)
        {
            game.Frames(1);
            frames++;
        }

        Assert.False(player.se_Deplacer || relay.tomber_leau, $"still flown after 20 s: climb {player.se_Deplacer}, return {relay.tomber_leau}, at {root.Position}");
        // The climb's stage is the outcome in both orders; a return that had the last word would
        // leave the racer on another stage.
        Assert.Equal(2, player.niveaux);
        Assert.True(player.is_dont_fly);
        Assert.False(root.Body!.IsKinematic);
    }
}
