using Cubeclimb.Content;
using Cubeclimb.Engine;
using Cubeclimb.Play;

namespace Cubeclimb.Tests.Races;

/// <summary>
/// Whole races, autopilot at the wheel, checked every frame from the load to a while after the
/// win panel. The seeds include races in which a racer used to freeze for good (in mid-air, or
/// the player after a wall break), the registry used to swell and the place used to disagree
/// with the table.
/// </summary>
public class WholeRaceTests
{
    private const float Dt = 1f / 60f;

    /// <summary>Longest a racer may stay kinematic without being flown along, in seconds.</summary>
    private const float StuckLimit = 5f;

    /// <summary>Live nodes never exceed this: a race's track, racers, stacks and items, with room to spare.</summary>
    private const int NodeBound = 2000;

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(10)]
    [InlineData(14)]
    [InlineData(22)]
    [InlineData(17)]
    [InlineData(31)]
    [InlineData(37)]
    [InlineData(220)]
    [InlineData(1438)]
    public void An_autopilot_race_ends_at_one_win_panel_that_agrees_with_its_table_and_no_racer_is_left_stuck(int seed)
    {
        var game = new Game(SceneCatalog.Build, new GameServices { Seed = seed, Input = new Autopilot(NoInput.Instance) });
        game.LoadSceneNow(SceneIndex.Race);
        var ctl = game.Scene.FindObjectOfType<main_player_controler>()!;
        var panel = ctl.canvas_finish.LastChild;
        var stuckSince = new Dictionary<player_model, float>();
        var last = new Dictionary<player_model, System.Numerics.Vector3>();
        int panels = 0;
        bool shown = false;
        float shownAt = float.NaN;

        for (int frame = 0; frame < 300 * 60; frame++)
        {
            game.Frame(Dt);
            float t = (float)game.Scene.Time;
            Assert.True(game.Scene.NodeCount < NodeBound, $"seed {seed}: {game.Scene.NodeCount} live nodes at {t:0.0} s");
            foreach (var slot in Bombe_inst_cube.cube_inst_classe_parts)
            {
                foreach (var record in slot) Assert.True(record.tr_cube is not null, $"seed {seed}: a destroyed item in the registry at {t:0.0} s");
            }
            foreach (var r in ctl.bots.Cast<player_model>().Prepend(ctl.gamer))
            {
                var p = r.gamer.Position;
                bool moved = !last.TryGetValue(r, out var before) || before != p;
                last[r] = p;
                bool stuck = r.stop_my && r.gamer.Body is { IsKinematic: true } && (r.is_dont_fly || !moved);
                if (!stuck) stuckSince.Remove(r);
                else if (!stuckSince.TryAdd(r, t)) Assert.True(t - stuckSince[r] <= StuckLimit, $"seed {seed}: {Who(ctl, r)} kinematic and still since {stuckSince[r]:0.0} s");
            }
            if (panel.ActiveSelf && !shown)
            {
                panels++;
                shownAt = t;
                AssertPanelAgreesWithTable(ctl, seed);
            }
            shown = panel.ActiveSelf;
            if (shown && t > shownAt + 3f) break;
        }

        Assert.Equal(1, panels);
        Assert.True(shown, $"seed {seed}: the win panel went away");
    }

    private static void AssertPanelAgreesWithTable(main_player_controler ctl, int seed)
    {
        int n = ctl.bots.Count + 1;
        int place = ctl.place2.Text[0] - '0';
        Assert.InRange(place, 1, n);
        Assert.Equal(place - 1, ctl.PlayerRow);
        string row = ctl.temp3.GetChild(place - 1).GetChild(0).GetChild(0).GetComponent<TextLabel>()!.Text;
        Assert.Equal(place + " - " + PlayerName.Default, row);
        // Every racer that reached the last stage before the player ranks above it.
        for (int r = place; r < n; r++)
        {
            string below = ctl.temp3.GetChild(r).GetChild(0).GetChild(0).GetComponent<TextLabel>()!.Text;
            Assert.StartsWith((r + 1) + " - ", below, StringComparison.Ordinal);
        }
        int arrivedBefore = ctl.bots.Count(b => !b.stop_counting);
        Assert.True(place - 1 <= arrivedBefore, $"seed {seed}: place {place} with {arrivedBefore} rivals arrived");
    }

    private static string Who(main_player_controler ctl, player_model r) => r == ctl.gamer ? "the player" : "rival " + ctl.bots.IndexOf((bots_model)r);
}
