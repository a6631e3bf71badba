/*
 * Exercises what a racer does on touching a pad, by calling Enter directly instead of letting a
 * trigger fire. Each test builds its own ClimbRace and makes a pad with Pad(kind, label): kind 0
 * adds pieces to the stack, kind 1 asks for a climb. The checks then read the effects off the
 * racer, the registry slot and the rivals' targets. Frames are run only where the delayed removal
 * of the pad matters, since the other effects are in place when Enter returns.
 */
using Cubeclimb.Engine;
using Cubeclimb.Tests.Cubes;

namespace Cubeclimb.Tests.Climbing;

public class PadTests
{
    [Theory]
    [InlineData("x6", 6)]
    [InlineData("+10", 10)]
    public void A_doubling_pad_adds_its_count_with_a_pick_up_sound_each_and_goes_half_a_second_later(string label, int count)
    {
        var race = ClimbRace.Build();
        var player = race.Player;
        var pad = race.Pad(0, label);

        player.Enter(pad);

        Assert.Equal(count, player.comp);
        // A racer without pieces already has two children, so "x6" must leave 8. The "x" adds just
        // like the "+" and multiplies nothing.
        Assert.Equal(count + 2, player.gamer.ChildCount);
        Assert.Equal(count, race.PickUps());
        Assert.False(player.se_Deplacer);
        Assert.DoesNotContain(race.Registry[1], r => r.Holds(pad));
        // At 1/60 s a frame, 28 frames are 0.47 s and 32 are 0.53 s, which brackets the half
        // second without depending on the exact frame.
        race.Frames(28);
        Assert.False(pad.IsDestroyed);
        race.Frames(4);
        Assert.True(pad.IsDestroyed);
    }

    [Fact]
    public void A_rival_taking_a_doubling_pad_grows_silently()
    {
        var race = ClimbRace.Build();
        race.Rivals[1].Enter(race.Pad(0, "+7"));
        Assert.Equal(7, race.Rivals[1].gamer.ChildCount - 2);
        Assert.Equal(0, race.PickUps());
    }

    [Fact]
    public void A_level_pad_asks_for_a_climb_to_its_stage_number_less_one()
    {
        var race = ClimbRace.Build();
        var player = race.Player;
        var pad = race.Pad(1, "4");

        player.Enter(pad);

        Assert.True(player.se_Deplacer);
        Assert.Equal(3, player.niveaux_se_deplacer);
        Assert.Equal(0, player.comp);
        Assert.DoesNotContain(race.Registry[1], r => r.Holds(pad));
        Assert.False(player.gamer.Body!.IsKinematic); // the flight begins with the next climb step
    }

    [Theory]
    [InlineData(0, "+6")]
    [InlineData(1, "3")]
    public void A_pad_is_taken_once_only(int kind, string label)
    {
        var race = ClimbRace.Build();
        var player = race.Player;
        var pad = race.Pad(kind, label);

        player.Enter(pad);
        // Counted after the first Enter, so the six pieces of "+6" belong to the baseline and only
        // a second helping would show.
        int pieces = player.gamer.ChildCount;
        // Lowered by hand because a level pad has just raised it; a second climb request would
        // raise it again.
        player.se_Deplacer = false;
        player.Enter(pad);
        race.Rivals[0].Enter(pad);

        Assert.Equal(Tags.Untagged, pad.Tag);
        Assert.Equal(pieces, player.gamer.ChildCount);
        Assert.False(player.se_Deplacer);
        Assert.Equal(2, race.Rivals[0].gamer.ChildCount);
        Assert.False(race.Rivals[0].se_Deplacer);
    }

    [Fact]
    public void Anything_but_a_pad_is_ignored()
    {
        var race = ClimbRace.Build();
        var player = race.Player;
        var cube = race.LooseCube(1);
        player.Enter(cube);
        Assert.Equal(Tags.Grid, cube.Tag);
        Assert.Equal(2, player.gamer.ChildCount);
        Assert.False(player.se_Deplacer);
        Assert.Single(race.Registry[1]);
    }

    /// <summary>
    /// Wall in front of stage 1 has 8 blocks. A doubling pad clears rival targets by its bundle
    /// size, a level pad by the stack carried; past the last wall both always clear.
    /// </summary>
    [Theory]
    [InlineData(0, "+6", 5, false, false)] // 11 pieces afterwards, but the bundle of 6 is short of 8
    [InlineData(0, "+8", 0, false, true)]
    [InlineData(0, "+6", 0, true, true)]
    [InlineData(1, "3", 7, false, false)]
    [InlineData(1, "3", 8, false, true)]
    [InlineData(1, "3", 0, true, true)]
    public void Rivals_heading_for_a_taken_pad_forget_it_only_when_the_taker_outgrows_its_wall(
        int kind, string label, int carried, bool pastLastWall, bool cleared)
    {
        var race = ClimbRace.Build(wallSize: 8);
        var taker = race.Rivals[0];
        // A niveaux equal to the number of walls has no wall ahead of it, so the size of the stack
        // no longer matters.
        taker.niveaux = pastLastWall ? race.Ctl.barrieres.Count : 1;
        race.Grow(taker, carried);
        var pad = race.Pad(kind, label);
        // Rival 3 heads elsewhere and must keep its target even when the two rivals after the pad
        // lose theirs.
        var other = race.LooseCube(1);
        race.Rivals[1].target = pad;
        race.Rivals[2].target = pad;
        race.Rivals[3].target = other;

        taker.Enter(pad);

        Assert.Equal(cleared ? null : pad, race.Rivals[1].target);
        Assert.Equal(cleared ? null : pad, race.Rivals[2].target);
        Assert.Same(other, race.Rivals[3].target);
    }
}
