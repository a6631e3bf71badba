using Cubeclimb.Engine;

namespace Cubeclimb.Tests.Race;

public class StandingsTests
{
    private static (Game Game, main_player_controler Ctl) RaceWithRacers((int Stage, int Pieces)[] rivals, (int Stage, int Pieces) player)
    {
        var settings = Settings.InMemory();
        settings.SetString(SettingKeys.Name, "Me");
        var game = RaceGame.Load(settings: settings);
        game.Frames(1);
        var ctl = game.Controller();
        for (int i = 0; i < ctl.bots.Count; i++)
        {
            (ctl.bots[i].niveaux, ctl.bots[i].comp) = i < rivals.Length ? rivals[i] : (0, 0);
            ctl.bots[i].nbr_kick = 10 + i;
        }
        (ctl.gamer.niveaux, ctl.gamer.comp) = player;
        return (game, ctl);
    }

    private static string Row(Node column, int r) => column.GetChild(r).GetChild(0).GetChild(0).GetComponent<TextLabel>()!.Text;

    private static string Kicks(Node column, int r) => column.GetChild(r).GetChild(0).GetComponent<TextLabel>()!.Text;

    [Fact]
    public void Higher_stage_ranks_first_then_the_bigger_stack_and_the_player_sees_its_place()
    {
        var (_, ctl) = RaceWithRacers([(1, 3), (2, 0), (1, 5)], (1, 4));

        ctl.tri_emplacements();

        // Rivals 1 (2, 0) and 2 (1, 5) lead, the player (1, 4) is third, rival 0 (1, 3) fourth.
        Assert.Equal("3e", ctl.place.Text);
        Assert.Equal("3e", ctl.place2.Text);
        Assert.Equal("3 - Me", Row(ctl.temp, 2));
        Assert.Equal(["11", "12", "0", "10"], Enumerable.Range(0, 4).Select(r => Kicks(ctl.temp2, r)));
        Assert.Equal(["11", "12", "0", "10"], Enumerable.Range(0, 4).Select(r => Kicks(ctl.temp4, r)));
        var playerRow = ctl.temp.GetChild(2).GetChild(0).GetChild(0).GetComponent<TextLabel>()!;
        var rivalRow = ctl.temp.GetChild(0).GetChild(0).GetChild(0).GetComponent<TextLabel>()!;
        Assert.Equal((41f, true), (playerRow.FontSize, playerRow.Outline.Enabled));
        Assert.Equal((34f, false), (rivalRow.FontSize, rivalRow.Outline.Enabled));
        var rivalRow2 = ctl.temp3.GetChild(0).GetChild(0).GetChild(0).GetComponent<TextLabel>()!;
        Assert.Equal((41f, true), (rivalRow2.FontSize, rivalRow2.Outline.Enabled));
    }

    [Fact]
    public void Leader_marker_goes_to_the_first_racer_unless_the_player_was_shown_first()
    {
        var (_, ctl) = RaceWithRacers([(2, 0)], (1, 4));
        static bool Marked(player_model r) => r.gamer.GetChild(Layout.Character).LastChild.ActiveSelf;

        ctl.place.Text = "2e";
        ctl.tri_emplacements();
        Assert.True(Marked(ctl.bots[0]));
        Assert.False(Marked(ctl.gamer));

        ctl.place.Text = "1e";
        ctl.tri_emplacements();
        Assert.False(Marked(ctl.bots[0]));
        Assert.True(Marked(ctl.gamer));
    }

    [Fact]
    public void Player_on_the_last_stage_counts_the_rivals_already_arrived()
    {
        var (game, ctl) = RaceWithRacers([], (0, 9));
        ctl.gamer.niveaux = game.Track().tot_stage;
        ctl.bots[0].stop_counting = false;
        ctl.bots[1].stop_counting = false;

        ctl.tri_emplacements();

        Assert.Equal("3e", ctl.place.Text);
    }
}
