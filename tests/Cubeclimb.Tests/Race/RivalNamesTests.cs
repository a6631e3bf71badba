/*
 * Checks how rivals get their names: on the racers' labels in a race, on the four plates in the
 * lobby, and in the draw itself. The race test builds a whole game for each of 60 seeds and reads
 * what is shown, while the last test calls RivalNames.Draw with its own generator. Names are
 * compared trimmed, because a list entry may carry blanks, like the tab in "\tSuzie".
 */
using Cubeclimb.Content;
using Cubeclimb.Engine;
using Cubeclimb.Play;
using Cubeclimb.Tests.Lobby;

namespace Cubeclimb.Tests.Race;

public class RivalNamesTests
{
    private static string Bare(string name) => name.Trim();

    [Theory]
    [InlineData(null)]
    [InlineData("Noah")]
    [InlineData("Lilly")]
    public void No_two_racers_of_a_race_share_a_name_the_player_included_over_many_seeds(string? stored)
    {
        for (int seed = 1; seed <= 60; seed++)
        {
            var settings = Settings.InMemory();
            if (stored is not null) settings.SetString(SettingKeys.Name, stored);
            var game = new Game(SceneCatalog.Build, new GameServices { Seed = seed, Settings = settings, Input = new Autopilot(NoInput.Instance) });
            game.LoadSceneNow(SceneIndex.Race);
            game.Frames(1);
            var ctl = game.Controller();
            // The player goes in first, so shown[0] is its label and Skip(1) leaves the rivals
            // alone.
            var shown = new[] { ctl.gamer }.Concat(ctl.bots)
                .Select(r => Bare(r.gamer.GetChild(1).GetChild(2).GetChild(0).GetComponent<TextLabel>()!.Text)).ToList();
            Assert.Equal(stored ?? "Player_1", shown[0]);
            Assert.True(shown.Distinct().Count() == shown.Count, $"seed {seed}: {string.Join(", ", shown)}");
            Assert.All(shown.Skip(1), name => Assert.Contains(ctl.nom, n => Bare(n) == name));
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(9)]
    [InlineData(31)]
    public void The_lobby_shows_four_different_names_none_of_them_the_players(int seed)
    {
        var g = LobbyGame.Load(seed);
        var lobby = g.Lobby();
        g.Frames(120, LobbyGame.Dt);
        var names = lobby.tr.Select(s => Bare(s.GetChild(Layout.Character).GetChild(Layout.NamePlate).GetChild(Layout.NameLabel).GetComponent<TextLabel>()!.Text)).ToList();
        Assert.Equal(4, names.Distinct().Count());
        Assert.DoesNotContain(Bare(lobby.names_copie.Text), names);
    }

    [Fact]
    public void A_draw_takes_one_number_skips_taken_names_blanks_aside_and_falls_back_to_the_whole_list()
    {
        string[] names = ["Ava", "\tSuzie", "Lilly", "Lilly"];
        // One number per draw, whatever is taken: what is drawn next comes out as it did.
        var a = new Rng(5);
        var b = new Rng(5);
        RivalNames.Draw(names, a, ["Ava"]);
        // One number taken by hand from the same seed: if Draw took none or two, the next numbers
        // of a and b would part.
        b.Range(0, names.Length);
        Assert.Equal(b.Range(0, 1000), a.Range(0, 1000));

        for (int seed = 0; seed < 50; seed++)
        {
            // With Ava and Suzie taken only Lilly is left, whatever the seed.
            Assert.Equal("Lilly", RivalNames.Draw(names, new Rng(seed), ["Ava", "Suzie"]));
            // The blanks in " Ava " still rule out Ava, yet the drawn name comes back with its
            // tab.
            Assert.Equal("\tSuzie", RivalNames.Draw(names, new Rng(seed), ["Lilly", " Ava "]));
            Assert.Contains(RivalNames.Draw(names, new Rng(seed), ["Ava", "Suzie", "Lilly"]), names);
        }
    }
}
