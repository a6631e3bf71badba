/*
 * Loads the real race scene with a fixed seed and checks that three texts agree on how many pieces
 * a wall demands: the wall's own label, the pieces counter and the shortfall popup. The shared
 * rule is that a wall of n cubes needs n + 1 pieces. Tests write the player's piece count or
 * scripted input, step frames so the presenter can react, then read the texts back.
 */
using System.Numerics;
using Cubeclimb.Engine;
using Cubeclimb.Tests.Race;

namespace Cubeclimb.Tests.Hud;

/// <summary>What the walls and the pieces counter tell the player, in the real race scene.</summary>
public class WallNeedTests
{
    private static RaceHudPresenter Hud(Game game) => game.Scene.FindObjectOfType<RaceHudPresenter>()!;

    private static TextLabel NeedLabel(Node wall) => wall.GetComponent<WallNeed>()!.Label;

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void Every_stage_wall_shows_one_more_than_its_cubes_and_the_counter_reads_pieces_over_that(int seed)
    {
        var game = RaceGame.Load(seed);
        game.Frames(200);
        var ctl = game.Controller();
        var hud = Hud(game);
        // The last nbre_end children are left out, and the loop starts at 1, so child 0 is skipped
        // and k doubles as the level number. With 12 children and nbre_end 2, k runs from 1 to 9.
        int stages = ctl.stage.ChildCount - game.Track().nbre_end;
        for (int k = 1; k < stages; k++)
        {
            var wall = ctl.stage.GetChild(k).GetChild(Layout.WallHolder);
            Assert.Equal("Need " + (wall.ChildCount + 1), NeedLabel(wall).Text);
            // Still the level label the track builder writes, on the first slab's last child.
            Assert.Equal("lvl. " + k, wall.GetChild(0).LastChild.GetChild(0).GetComponent<TextLabel>()!.Text);
        }

        int need = ctl.barrieres[ctl.gamer.niveaux].ChildCount + 1;
        Assert.True(hud.Counter.ActiveSelf);
        Assert.Equal(ctl.gamer.comp + " / " + need, hud.CounterText.Text);
        Assert.Equal(RaceHudPresenter.ShortCaption, hud.CounterCaption.Text);

        // The relay lets the player through with more pieces than cubes: exactly the need.
        ctl.gamer.comp = need;
        game.Frames(1);
        Assert.Equal(need + " / " + need, hud.CounterText.Text);
        Assert.Equal(RaceHudPresenter.EnoughCaption, hud.CounterCaption.Text);
        Assert.Equal(hud.EnoughTint, hud.CounterBack.Tint);
        // One below the need is the boundary: with a need of 6, 6 pieces read as enough and 5 as
        // short.
        ctl.gamer.comp = need - 1;
        game.Frames(1);
        Assert.Equal(RaceHudPresenter.ShortCaption, hud.CounterCaption.Text);
        Assert.Equal(hud.ShortTint, hud.CounterBack.Tint);
    }

    [Fact]
    public void Running_into_the_wall_short_says_how_many_more_above_the_racer_for_a_moment()
    {
        var input = new ScriptedInput { Held = true, V = 1f };
        var game = RaceGame.Load(7, input: input);
        var ctl = game.Controller();
        var hud = Hud(game);
        var popup = hud.Shortfall;
        int frame = 0;
        while (!popup.Node.ActiveSelf && frame++ < 60 * 20) game.Frames(1);
        Assert.True(popup.Node.ActiveSelf, "no shortfall popup in 20 s of running at the first wall");

        int need = ctl.barrieres[ctl.gamer.niveaux].ChildCount + 1;
        Assert.Equal(0, ctl.gamer.niveaux);
        // The popup gives the remainder, not the total: a need of 6 with 2 pieces held reads "Need
        // 4 more".
        Assert.Equal("Need " + (need - ctl.gamer.comp) + " more", popup.Text);
        var head = ctl.gamer.gamer.GetChild(Layout.Character).Position;
        Assert.InRange(Vector3.Distance(popup.Node.Position, head), 2f, 5f);

        input.V = -1f; // back off, so no new bump starts it again
        // The cast drops any fraction of a frame, so the two extra frames make sure the full time
        // has passed.
        game.Frames((int)(RaceHudPresenter.ShortfallSeconds * 60f) + 2);
        Assert.False(popup.Node.ActiveSelf);
    }

    [Fact]
    public void A_bump_with_enough_pieces_shows_no_shortfall()
    {
        var input = new ScriptedInput { Held = true, V = 1f };
        var game = RaceGame.Load(7, input: input);
        game.Frames(1);
        var ctl = game.Controller();
        var hud = Hud(game);
        var wall = ctl.stage.GetChild(1).GetChild(Layout.WallHolder);
        for (int f = 0; f < 60 * 20; f++)
        {
            // Counted as enough by the relay; with no pieces to spend the break itself does nothing.
            ctl.gamer.comp = wall.ChildCount + 1;
            game.Frames(1);
            Assert.False(hud.Shortfall.Node.ActiveSelf, $"a shortfall showed at frame {f}");
        }
        // Without this check the test would also pass for a player who stood still and never
        // bumped into anything.
        Assert.True(ctl.gamer.gamer.Position.Z > wall.Position.Z - 3f, "the player never reached the wall");
    }
}
