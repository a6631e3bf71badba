using Cubeclimb.Content;
using Cubeclimb.Engine;
using Cubeclimb.Play;
using Cubeclimb.Tests.Engine;

namespace Cubeclimb.Tests.Finish;

/// <summary>The coins and the best place and time that finished races leave in the stored settings, and the lobby's line.</summary>
public sealed class StoredRecordsTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Every_finish_adds_its_coins_while_the_best_place_and_the_best_time_are_each_kept_on_their_own()
    {
        var settings = Settings.InMemory();
        Assert.Equal(PlayerRecords.NoneYet, PlayerRecords.Read(settings).Text());

        (int Coins, int Place, int Millis)[] finishes = [(20, 3, 41_250), (0, 4, 39_900), (15, 1, 62_000), (10, 2, 0)];
        (int, int, int)[] after = [(20, 3, 41_250), (20, 3, 39_900), (35, 1, 39_900), (45, 1, 39_900)];
        for (int i = 0; i < finishes.Length; i++)
        {
            var (coins, place, millis) = finishes[i];
            PlayerRecords.AddFinish(settings, coins, place, millis);
            Assert.Equal(after[i], (settings.GetInt(SettingKeys.Coins), settings.GetInt(SettingKeys.BestPlace), settings.GetInt(SettingKeys.BestTime)));
        }
        Assert.Equal("45 coins  ·  best 1e  ·  00:39.9", PlayerRecords.Read(settings).Text());
        Assert.Equal(["00:00.0", "00:09.9", "01:05.4", "123:20.0"], new[] { 0, 9_999, 65_432, 7_400_000 }.Select(RaceTime.Text));

        // The win panel's caption is written into room made ahead while it fits, and made anew,
        // leaving the room as it was, for a race of 100 minutes or more.
        var room = RaceTime.Room("Race time ");
        Assert.Same(room, RaceTime.Text(65_432, "Race time ", room));
        Assert.Equal("Race time 01:05.4", room);
        var longer = RaceTime.Text(7_400_000, "Race time ", room);
        Assert.NotSame(room, longer);
        Assert.Equal(("Race time 123:20.0", "Race time 01:05.4"), (longer, room));
    }

    [Fact]
    public void Two_whole_races_add_up_in_the_settings_file_and_after_a_corrupt_file_the_records_start_afresh()
    {
        var path = _dir.File("settings.json");
        var first = Race(path, seed: 11);
        var second = Race(path, seed: 7);
        Assert.True(first.Coins > 0, "the first race earned no coins");
        Assert.NotEqual(first.Place, second.Place);
        Assert.NotEqual(first.Millis, second.Millis);

        var stored = PlayerRecords.Read(Settings.Open(path));
        Assert.Equal(new PlayerRecords(first.Coins + second.Coins, Math.Min(first.Place, second.Place), Math.Min(first.Millis, second.Millis)), stored);
        // Analytics hear each race's own coins, nothing of the totals.
        Assert.Equal([Analytics.GameStartedEvent, Analytics.GameFinishedEvent], second.Events.Select(e => e.Name));
        Assert.Equal(second.Coins, second.Events[^1].Score);
        Assert.Equal(stored.Text(), LobbyRecords(path, []));

        var bytes = "{\"coins\": 40, \"best_place\": ";
        File.WriteAllText(path, bytes);
        var reports = new List<string>();
        Assert.Equal(PlayerRecords.NoneYet, LobbyRecords(path, reports));
        Assert.Single(reports);
        Assert.Equal(bytes, File.ReadAllText(path + ".corrupt"));
        var third = Race(path, seed: 7);
        Assert.Equal(new PlayerRecords(third.Coins, third.Place, third.Millis), PlayerRecords.Read(Settings.Open(path)));
    }

    /// <summary>An autopilot race on the settings at <paramref name="path"/>, run until its finish is stored.</summary>
    private static (int Coins, int Place, int Millis, List<(string Name, float? Score)> Events) Race(string path, int seed)
    {
        var game = new Game(SceneCatalog.Build, new GameServices { Seed = seed, Settings = Settings.Open(path), Input = new Autopilot(NoInput.Instance) });
        var events = new List<(string, float?)>();
        game.Analytics.Recorded += (name, score) => events.Add((name, score));
        game.LoadSceneNow(SceneIndex.Race);
        var results = game.Scene.FindObjectOfType<RaceResults>()!;
        var ctl = game.Scene.FindObjectOfType<main_player_controler>()!;
        for (int frame = 0; frame < 240 * 60 && !results.Stored; frame++) game.Frame(1f / 60f);
        Assert.True(results.Stored, $"seed {seed}: no finish in 240 s");
        // What was stored is what the win panel shows.
        Assert.Equal(ctl.gamer.Coins + " coins", ctl.canvas_finish.LastChild.LastChild.GetComponent<TextLabel>()!.Text);
        Assert.Equal(DecimalText.Place(ctl.place2.Text), ctl.PlayerRow + 1);
        return (ctl.gamer.Coins, ctl.PlayerRow + 1, results.Millis, events);
    }

    /// <summary>The records line of a lobby opened on the settings at <paramref name="path"/>.</summary>
    private static string LobbyRecords(string path, List<string> reports)
    {
        var game = new Game(SceneCatalog.Build, new GameServices { Settings = Settings.Open(path, reports.Add) });
        game.LoadSceneNow(SceneIndex.Lobby);
        return game.Scene.FindObjectsOfType<TextLabel>().Single(l => l.Node.Name == "records").Text;
    }
}
