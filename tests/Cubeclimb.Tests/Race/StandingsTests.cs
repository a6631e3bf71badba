/*
 * Drives tri_emplacements, the pass that ranks the racers, with stages, pieces and kicks set by
 * hand. RaceWithRacers loads a race and writes those values into the controller's racers; a test
 * then calls the pass and reads the outcome from the place labels and the tables. In the tables
 * temp and temp3 hold "place - name" rows and temp2 and temp4 the kicks beside them. A change to a
 * racer shows only after another pass, so the order is change, pass, then check.
 */
using Cubeclimb.Engine;

namespace Cubeclimb.Tests.Race;

public class StandingsTests
{
    /// <summary>
    /// Sets up a race whose player is named "Me". Rivals without an entry in the array stand on
    /// stage 0 with no pieces, so they rank behind those a test names.
    /// </summary>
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
            // Kicks of 10 + i identify a rival in the kick columns: 12 can only be rival 2.
            ctl.bots[i].nbr_kick = 10 + i;
        }
        (ctl.gamer.niveaux, ctl.gamer.comp) = player;
        return (game, ctl);
    }

    /// <summary>
    /// A name sits one node deeper in its row than a kick count does, hence the extra GetChild(0)
    /// here.
    /// </summary>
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
        // Read through the 10 + i rule, this is rival 1, rival 2, the player, rival 0. The
        // player's 0 is the count it has from loading, as the setup does not set it.
        Assert.Equal(["11", "12", "0", "10"], Enumerable.Range(0, 4).Select(r => Kicks(ctl.temp2, r)));
        Assert.Equal(["11", "12", "0", "10"], Enumerable.Range(0, 4).Select(r => Kicks(ctl.temp4, r)));
        var playerRow = ctl.temp.GetChild(2).GetChild(0).GetChild(0).GetComponent<TextLabel>()!;
        var rivalRow = ctl.temp.GetChild(0).GetChild(0).GetChild(0).GetComponent<TextLabel>()!;
        Assert.Equal((41f, true), (playerRow.FontSize, playerRow.Outline.Enabled));
        Assert.Equal((34f, false), (rivalRow.FontSize, rivalRow.Outline.Enabled));
        // In temp3 a rival's row has the large outlined look as well, so there the look does not
        // tell the player apart as it does in temp.
        var rivalRow2 = ctl.temp3.GetChild(0).GetChild(0).GetChild(0).GetComponent<TextLabel>()!;
        Assert.Equal((41f, true), (rivalRow2.FontSize, rivalRow2.Outline.Enabled));
    }

    [Fact]
    public void Leader_marker_goes_to_the_first_racer_unless_the_player_was_shown_first()
    {
        var (game, ctl) = RaceWithRacers([(2, 0)], (1, 4));
        // The marker is the last child of the character. ActiveSelf reads its own switch, whatever
        // the state of its parents.
        static bool Marked(player_model r) => r.gamer.GetChild(Layout.Character).LastChild.ActiveSelf;

        // The place text is an input here: the pass decides on the marker from the place shown
        // before it runs. The racers are the same in both halves, with the rival ahead at (2, 0)
        // against (1, 4), and only "2e" or "1e" moves the marker.
        ctl.place.Text = "2e";
        ctl.tri_emplacements();
        Assert.True(Marked(ctl.bots[0]));
        Assert.False(Marked(ctl.gamer));

        ctl.place.Text = "1e";
        ctl.tri_emplacements();
        Assert.False(Marked(ctl.bots[0]));
        Assert.True(Marked(ctl.gamer));

        // The leader re-spawns beyond a wall: the marker shows on its new root.
        ctl.bots[0].gamer = NewRoot(game, ctl, "Zed");
        ctl.place.Text = "2e";
        ctl.tri_emplacements();
        Assert.True(Marked(ctl.bots[0]));
        Assert.False(Marked(ctl.gamer));
    }

    /// <summary>A fresh rival root named <paramref name="name"/>, as a wall break makes one.</summary>
    private static Node NewRoot(Game game, main_player_controler ctl, string name)
    {
        var root = game.Scene.Instantiate(ctl.bot_prefab, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        // The standings take a racer's name from this label, so a new root needs it written before
        // the next pass.
        root.GetChild(Layout.Character).GetChild(Layout.NamePlate).GetChild(Layout.NameLabel).GetComponent<TextLabel>()!.Text = name;
        return root;
    }

    /// <summary>
    /// Racers reach the last stage in the order given (−1 is the player, one arrival per pass);
    /// the player's place is its own row, and arrivals rank above the rest in arrival order,
    /// whatever their stacks.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 0, -1 }, 3)]
    [InlineData(new[] { -1 }, 1)]
    [InlineData(new[] { 2, 1, 0, -1 }, 4)]
    [InlineData(new[] { 0, -1 }, 2)]
    public void Arrivals_rank_first_in_arrival_order_and_the_place_is_the_players_own_row(int[] order, int place)
    {
        // The stacks are set against the arrival order: in the first case the player, with 30
        // pieces, still ends third behind rival 0 with 1.
        var (game, ctl) = RaceWithRacers([(2, 1), (2, 9), (1, 3), (0, 2)], (2, 30));
        int last = game.Track().tot_stage;
        // Arrived racers all stand on the same stage, so only the sequence of passes tells who
        // came first. Each arrival therefore needs a pass of its own.
        foreach (int who in order)
        {
            var racer = who < 0 ? (player_model)ctl.gamer : ctl.bots[who];
            racer.niveaux = last;
            if (who >= 0) racer.stop_counting = false;
            ctl.tri_emplacements();
        }

        int n = ctl.bots.Count + 1;
        string expected = place + "e";
        Assert.Equal(expected, ctl.place.Text);
        Assert.Equal(expected, ctl.place2.Text);
        // Rows count from 0 and places from 1, so place 3 is read from row 2.
        Assert.Equal(place + " - Me", Row(ctl.temp, place - 1));
        Assert.Equal(place + " - Me", Row(ctl.temp3, place - 1));
        Assert.InRange(place, 1, n);
        // Only the rows of arrived racers are compared; the racers behind them still rank by stage
        // and stack.
        for (int r = 0; r < order.Length; r++)
        {
            string name = order[r] < 0 ? "Me" : NameOf(ctl.bots[order[r]]);
            Assert.Equal((r + 1) + " - " + name, Row(ctl.temp3, r));
        }
    }

    [Fact]
    public void A_rival_with_the_players_name_is_shown_as_a_rival_and_the_player_keeps_its_own_place()
    {
        var (_, ctl) = RaceWithRacers([(3, 5)], (1, 0));
        // The rival's row now comes first with the name "Me". Looking the player up by name would
        // give it place 1 instead of 2.
        NameLabel(ctl.bots[0]).Text = "Me";

        ctl.tri_emplacements();

        // Rival 0 leads from stage 3; the player, on stage 1, is second; the others stand on 0.
        Assert.Equal("2e", ctl.place.Text);
        var second = ctl.temp.GetChild(1).GetChild(0).GetChild(0).GetComponent<TextLabel>()!;
        Assert.Equal("2 - Me", second.Text);
        Assert.True(second.Outline.Enabled);
        var top = ctl.temp.GetChild(0).GetChild(0).GetChild(0).GetComponent<TextLabel>()!;
        Assert.Equal("1 - Me", top.Text);
        Assert.False(top.Outline.Enabled); // the rival's row in table 1 keeps the rivals' look
        Assert.Equal(34f, top.FontSize);
    }

    [Fact]
    public void The_last_stage_cue_shows_once_the_leader_stands_on_the_last_stage_and_stays()
    {
        var (game, ctl) = RaceWithRacers([(1, 0)], (0, 0));
        int last = game.Track().tot_stage;
        // The cue hangs under the last stage's platform node, which starts switched off.
        // ActiveInHierarchy needs each ancestor on too, so switching on the cue alone would not
        // pass.
        var cue = ctl.stage.GetChild(last).GetChild(0).GetChild(1).GetChild(1);
        ctl.tri_emplacements();
        Assert.False(cue.ActiveInHierarchy);

        ctl.bots[0].niveaux = last;
        ctl.tri_emplacements();
        Assert.True(cue.ActiveInHierarchy); // drawn, although the last stage has no platform of its own

        // The leader is put back to stage 1 to show that the cue, once on, is not taken away
        // again.
        ctl.bots[0].niveaux = 1;
        ctl.tri_emplacements();
        Assert.True(cue.ActiveInHierarchy);
    }

    /// <summary>Each thing the rows are made of, changed alone between two passes, shows in the next one.</summary>
    [Theory]
    [InlineData("stage")]
    [InlineData("pieces")]
    [InlineData("kicks")]
    [InlineData("name")]
    [InlineData("new root")]
    [InlineData("arrived")]
    public void A_pass_after_one_change_shows_it(string change)
    {
        var (game, ctl) = RaceWithRacers([(1, 3), (1, 2)], (1, 4));
        ctl.tri_emplacements();
        // This pass runs with nothing changed, so the third one has to notice the single change
        // made after it.
        ctl.tri_emplacements();
        Assert.Equal("1 - Me", Row(ctl.temp3, 0));
        var rival = ctl.bots[1];
        switch (change)
        {
            case "stage": rival.niveaux = 2; break;
            case "pieces": rival.comp = 9; break;
            case "kicks": rival.nbr_kick = 77; break;
            case "name": NameLabel(rival).Text = "Zed"; break;
            case "new root": rival.gamer = NewRoot(game, ctl, "Zed"); break;
            case "arrived": rival.niveaux = game.Track().tot_stage; rival.stop_counting = false; break;
        }

        ctl.tri_emplacements();

        // Stage 2, 9 pieces or an arrival lifts rival 1 over the player's (1, 4), to row 0. Kicks,
        // name and root do not count for the rank, so with (1, 2) it stays behind the player and
        // rival 0 at (1, 3), in row 2.
        int row = change is "kicks" or "name" or "new root" ? 2 : 0;
        Assert.Equal(row + 1 + " - " + NameOf(rival), Row(ctl.temp3, row));
        Assert.Equal(DecimalText.Of(rival.nbr_kick), Kicks(ctl.temp4, row));
        Assert.Equal(row == 0 ? "2e" : "1e", ctl.place.Text);
    }

    /// <summary>
    /// Goes through racer.gamer on each call, so it reads the label of the new root once a racer
    /// has been given one.
    /// </summary>
    private static TextLabel NameLabel(player_model racer) =>
        racer.gamer.GetChild(Layout.Character).GetChild(Layout.NamePlate).GetChild(Layout.NameLabel).GetComponent<TextLabel>()!;

    private static string NameOf(player_model racer) => NameLabel(racer).Text;
}
