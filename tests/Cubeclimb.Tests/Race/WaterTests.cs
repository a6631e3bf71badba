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
        int stages = stage.ChildCount - 20;
        for (int k = 1; k < stages; k++)
        {
            var from = root.Position;
            var aim = stage.GetChild(k).GetChild(0).GetChild(1).Position + new Vector3(0f, 5f, 0f);
            body.IsKinematic = true;
            for (int f = 1; f <= 60; f++)
            {
                root.Position = Vector3.Lerp(from, aim, f / 60f);
                game.Frames(1);
                Assert.False(relay.tomber_leau, $"left the water flying to stage {k}");
            }
        }
    }
}
