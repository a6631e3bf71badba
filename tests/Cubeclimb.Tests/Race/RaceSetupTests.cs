/*
 * Checks what the race scene sets up before and around play: rivals with their speeds, colours and
 * names, the player's name plate, the sound setting and the way back to the lobby. Each test loads
 * the race with a seed or in-memory settings, runs a frame so that start-up has happened, then
 * reads the controller and walks the racer's node tree by child index. Those indices are part of
 * what is tested: a change in the order of a racer's children breaks these tests even if the race
 * looks the same.
 */
using Cubeclimb.Play;
using Cubeclimb.Content;
using System.Globalization;
using Cubeclimb.Engine;

namespace Cubeclimb.Tests.Race;

public class RaceSetupTests
{
    public static TheoryData<int> Seeds => [1, 2, 3, 4, 5, 6, 7, 8];

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Start_up_makes_3_or_4_rivals_named_by_index_tagged_bot_each_on_its_row_speed_and_colour(int seed)
    {
        var game = RaceGame.Load(seed);
        game.Frames(1);
        var ctl = game.Controller();

        Assert.InRange(ctl.RivalCount, 3, 4);
        Assert.Equal(ctl.RivalCount, ctl.bots.Count);
        // The whole row of four speeds must match, even when only three rivals are made.
        Assert.Contains(main_player_controler.SpeedTable, row => row.SequenceEqual(ctl.RivalSpeeds));
        for (int i = 0; i < ctl.bots.Count; i++)
        {
            var root = ctl.bots[i].gamer;
            Assert.Equal(i.ToString(CultureInfo.InvariantCulture), root.Name);
            Assert.Equal("bot", root.Tag);
            var colour = ctl.coleur_bots[i];
            Assert.Equal(colour, root.GetComponent<MeshRenderer>()!.Color);
            var character = root.GetChild(1);
            // The body colour sits in the second material slot, and the name label repeats it.
            Assert.Equal(colour, character.GetChild(1).GetComponent<MeshRenderer>()!.MaterialAt(1).Color);
            Assert.Equal(colour, character.GetChild(2).GetChild(0).GetComponent<TextLabel>()!.Color);
            Assert.Contains(character.GetChild(2).GetChild(0).GetComponent<TextLabel>()!.Text, ctl.nom);
        }
        Assert.Equal(ctl.stage.ChildCount - 1, ctl.barrieres.Count);
        // The first stage child has no entry, so the list is shifted by one: entry 0 is the last
        // child of stage child 1.
        Assert.All(ctl.barrieres, (b, k) => Assert.Same(ctl.stage.GetChild(k + 1).LastChild, b));
    }

    [Fact]
    public void Over_several_seeds_both_rival_counts_and_every_speed_row_come_up()
    {
        var counts = new HashSet<int>();
        var rows = new HashSet<int>();
        for (int seed = 1; seed <= 40; seed++)
        {
            var game = RaceGame.Load(seed);
            game.Frames(1);
            var ctl = game.Controller();
            counts.Add(ctl.RivalCount);
            // FindIndex gives -1 for speeds that match no row, which would then fail the
            // comparison with 0 to 3 below.
            rows.Add(Array.FindIndex(main_player_controler.SpeedTable, r => r.SequenceEqual(ctl.RivalSpeeds)));
        }
        // Sets keep each value once and Order sorts them, so it does not matter which seed brings
        // up which value.
        Assert.Equal([3, 4], counts.Order());
        Assert.Equal([0, 1, 2, 3], rows.Order());
    }

    [Theory]
    [InlineData(0, 1.5f, 2.3f, 2.5f, 2.2f)]
    [InlineData(1, 1.5f, 2.0f, 1.9f, 2.0f)]
    [InlineData(2, 1.7f, 2.2f, 1.9f, 1.8f)]
    [InlineData(3, 1.5f, 1.8f, 2.0f, 1.8f)]
    public void Speed_table_rows_are_the_game_s(int row, float a, float b, float c, float d) =>
        Assert.Equal([a, b, c, d], main_player_controler.SpeedTable[row]);

    [Fact]
    public void The_player_s_label_shows_the_stored_name_in_its_body_colour_and_the_rival_names_are_the_sixteen_defaults()
    {
        var settings = Settings.InMemory();
        settings.SetString("name", "Zoé");
        var game = RaceGame.Load(settings: settings);
        game.Frames(1);
        var ctl = game.Controller();
        var character = ctl.gamer.gamer.GetChild(1);
        var label = character.GetChild(2).GetChild(0).GetComponent<TextLabel>()!;

        Assert.Equal("Zoé", label.Text);
        Assert.Equal(character.GetChild(1).GetComponent<MeshRenderer>()!.MaterialAt(1).Color, label.Color);
        Assert.NotNull(character.GetChild(2).GetChild(1).GetComponent<ImageWidget>()!.Picture);
        Assert.Equal(16, ctl.nom.Length);
        // Names may repeat among the sixteen entries, so a name does not identify a rival.
        Assert.Equal(2, ctl.nom.Count(n => n == "Lilly"));
        // The leading tab belongs to the stored name; trimming the list would fail here.
        Assert.Contains("\tSuzie", ctl.nom);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Without_a_stored_name_the_race_shows_Player_1_on_the_plate_in_the_standings_and_after_a_break(string? stored)
    {
        var settings = Settings.InMemory();
        if (stored is not null) settings.SetString(SettingKeys.Name, stored);
        // Built directly because RaceGame.Load accepts only a ScriptedInput, and this test needs
        // the Autopilot to play until a wall breaks.
        var game = new Game(SceneCatalog.Build, new GameServices { Seed = 7, Settings = settings, Input = new Autopilot(NoInput.Instance) });
        game.LoadSceneNow(SceneIndex.Race);
        game.Frames(1);
        var ctl = game.Controller();
        // Goes through r.gamer on each call, so after a break it reads the plate of the racer's
        // new root and not the old one.
        static string Plate(player_model r) => r.gamer.GetChild(1).GetChild(2).GetChild(0).GetComponent<TextLabel>()!.Text;
        Assert.Equal("Player_1", Plate(ctl.gamer));

        // Coins rising above zero is the sign of a broken wall. The limit of 3600 frames keeps a
        // race without a break from looping forever, and the assertion after it reports that case.
        for (int f = 0; f < 60 * 60 && ctl.gamer.Coins == 0; f++) game.Frames(1);
        Assert.True(ctl.gamer.Coins > 0, "no wall broken in a minute");
        Assert.Equal("Player_1", Plate(ctl.gamer)); // the root made by the break
        // The standings have one row per rival plus one for the player; the player's place is not
        // fixed, so any row may match.
        var rows = Enumerable.Range(0, ctl.bots.Count + 1)
            .Select(r => ctl.temp.GetChild(r).GetChild(0).GetChild(0).GetComponent<TextLabel>()!.Text);
        Assert.Contains(rows, t => t.EndsWith(" - Player_1", StringComparison.Ordinal));
        // An absent name must stay absent and an empty one stay empty: the default is for display
        // only.
        Assert.Equal(stored, settings.HasKey(SettingKeys.Name) ? settings.GetString(SettingKeys.Name) : null); // nothing stored by the race
    }

    [Fact]
    public void Sound_is_on_without_a_stored_value_and_the_button_toggles_the_stored_setting_volumes_and_icon()
    {
        var settings = Settings.InMemory();
        var game = RaceGame.Load(settings: settings);
        game.Frames(1);
        var ctl = game.Controller();
        // The stored value is inverted against what one might expect: 0 means sound on, with
        // volume 0.6 and icon 0, and 1 means muted, with icon 1. A missing key must read as 0,
        // which the first call checks before any click.
        void Expect(int stored, float volume, int icon)
        {
            Assert.Equal(stored, settings.GetInt("son"));
            Assert.All(ctl.audio_source, a => Assert.Equal(volume, a.Volume));
            Assert.Same(ctl.sprite_son[icon], ctl.Image_son.Picture);
        }

        Expect(0, 0.6f, 0);
        ctl.Image_son.Node.GetComponent<Button>()!.Click();
        Expect(1, 0f, 1);
        ctl.Image_son.Node.GetComponent<Button>()!.Click();
        Expect(0, 0.6f, 0);
    }

    [Fact]
    public void A_stored_sound_off_mutes_the_race_from_the_start()
    {
        var settings = Settings.InMemory();
        // Has to be stored before the race loads, since no click follows to apply it.
        settings.SetInt("son", 1);
        var game = RaceGame.Load(settings: settings);
        game.Frames(1);
        var ctl = game.Controller();

        Assert.All(ctl.audio_source, a => Assert.Equal(0f, a.Volume));
        Assert.Same(ctl.sprite_son[1], ctl.Image_son.Picture);
    }

    [Fact]
    public void Back_to_the_lobby_resets_the_stage_counter_and_loads_scene_0()
    {
        var game = RaceGame.Load();
        game.Frames(2);
        // Makes sure the counter has moved away from 2, or the check after the reset would pass
        // without one. The counter is static, so loading another scene does not by itself restore
        // it.
        Assert.NotEqual(2, terre_model.j);

        game.Controller().to_First_scene();
        // The scene index is read after one more frame, through game.Scene again, so it is that of
        // the scene then current.
        game.Frames(1);

        Assert.Equal(2, terre_model.j);
        Assert.Equal(0, game.Scene.Index);
    }
}
