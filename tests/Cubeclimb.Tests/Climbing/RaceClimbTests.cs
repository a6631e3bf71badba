/*
 * Drives both kinds of pad through the loaded race scene, so that the physics trigger, the flight
 * and the landing run together instead of being called one by one. Started brings a seeded game to
 * the running race, PadUnderPlayer puts a pad where the player stands, and the tests then step
 * frames until the trigger has fired and its effects can be read.
 */
using System.Numerics;
using Cubeclimb.Engine;
using Cubeclimb.Tests.Race;

namespace Cubeclimb.Tests.Climbing;

/// <summary>Pads laid under the player in the real race scene, as the spawner lays them.</summary>
public class RaceClimbTests
{
    private static (Game Game, main_player_controler Ctl) Started(int seed)
    {
        var game = RaceGame.Load(seed);
        game.Frames(200);
        var ctl = game.Controller();
        // Stops here if 200 frames did not get the race going, so that a late start is not
        // mistaken for a pad failure.
        Assert.True(ctl.game_start);
        return (game, ctl);
    }

    /// <summary>A pad of the race's template, lying flat under the player's root on the start stage.</summary>
    private static Node PadUnderPlayer(main_player_controler ctl, int kind, string label)
    {
        var p = ctl.gamer.gamer.Position;
        // The height is taken from the start stage's first child, so the player must not have left
        // that stage yet.
        var floorY = ctl.stage.GetChild(0).Position.Y;
        var pad = ctl.gamer.gamer.Scene.Instantiate(ctl.doublage_level[kind], new Vector3(p.X, floorY - 0.2f, p.Z), MathX.Euler(90f, 0f, 0f));
        pad.GetChild(0).GetChild(0).GetComponent<TextLabel>()!.Text = label;
        return pad;
    }

    [Theory]
    [InlineData(1, "3")]
    [InlineData(4, "4")]
    [InlineData(6, "2")]
    public void A_level_pad_under_the_player_flies_it_up_and_it_lands_on_the_stage_without_a_water_fall(int seed, string label)
    {
        var (game, ctl) = Started(seed);
        var player = ctl.gamer;
        var relay = player.gamer.GetComponent<player_cube_inst>()!;
        int target = int.Parse(label, System.Globalization.CultureInfo.InvariantCulture) - 1;
        // Rivals left two stages behind get a catch-up flight to the same point; out of the way here.
        foreach (var bot in ctl.bots) bot.gamer.SetActive(false);
        PadUnderPlayer(ctl, 1, label);

        game.Frames(3);
        Assert.True(player.se_Deplacer, "the pad's trigger did not reach the player's root");
        Assert.Equal(target, player.niveaux_se_deplacer);

        // Ends on landing or after 900 frames; the check after the loop tells the two apart. The
        // water flag is read on each frame because a short fall could come and go in between.
        for (int f = 0; f < 900 && player.se_Deplacer; f++)
        {
            game.Frames(1);
            Assert.False(relay.tomber_leau, $"left the water at frame {f} of the flight");
        }
        Assert.False(player.se_Deplacer);
        Assert.Equal(target, player.niveaux);
        Assert.True(ctl.stage.GetChild(target).GetChild(Layout.Platform).GetChild(Layout.SpawnPoint).ActiveSelf);

        for (int f = 0; f < 120; f++)
        {
            game.Frames(1);
            Assert.False(relay.tomber_leau, "fell into the water after landing");
        }
        var floor = ctl.stage.GetChild(target).GetChild(Layout.Platform).GetChild(Layout.FloorArea).Position;
        Assert.InRange(player.gamer.Position.Y, floor.Y - 0.3f, floor.Y + 0.3f);
        Assert.False(player.gamer.Body!.IsKinematic);
    }

    [Fact]
    public void A_doubling_pad_under_the_player_is_taken_through_its_trigger_and_goes_half_a_second_later()
    {
        var (game, ctl) = Started(2);
        var player = ctl.gamer;
        // The player may have gathered cubes during the 200 starting frames, so the gain is
        // compared, not the total.
        int before = player.comp;
        var pad = PadUnderPlayer(ctl, 0, "x6");

        game.Frames(3);

        Assert.Equal(before + 6, player.comp);
        Assert.Equal(Tags.Untagged, pad.Tag);
        game.Frames(30);
        Assert.True(pad.IsDestroyed);
    }
}
