using System.Globalization;
using Cubeclimb.Engine;

namespace Cubeclimb.Tests.Cubes;

public class SpawnerTests
{
    /// <summary>Runs frames until <paramref name="done"/> holds; fails after <paramref name="limit"/> frames.</summary>
    private static int RunUntil(CubeRace race, Func<bool> done, int limit = 5000)
    {
        for (int f = 1; f <= limit; f++)
        {
            race.Frames(1);
            if (done()) return f;
        }
        throw new Xunit.Sdk.XunitException("condition not reached in " + limit + " frames");
    }

    // With k racers on the stage the interval is (7 - k) / 28 + 0.1 s; at 1/60 s per frame the first
    // turn falls on the first frame whose accumulated time is strictly beyond it.
    [Theory]
    [InlineData(1, 19)] // 0.314 s
    [InlineData(2, 17)] // 0.279 s
    [InlineData(3, 15)] // 0.243 s
    [InlineData(4, 13)] // 0.207 s
    [InlineData(5, 11)] // 0.171 s
    public void FirstCubeDropsOnTheFrameTheClockPassesTheIntervalForThatManyRacers(int racersOnStage, int frame)
    {
        var race = CubeRace.Build(spawners: true);
        race.Ctl.game_start = true;
        // The player and racersOnStage - 1 rivals stand on stage 1, the others on stage 3.
        race.Player.niveaux = 1;
        for (int i = 0; i < race.Rivals.Count; i++) race.Rivals[i].niveaux = i < racersOnStage - 1 ? 1 : 3;
        // Racers that are switched off still count.
        race.Rivals[0].gamer.SetActive(false);

        race.Frames(frame - 1);
        Assert.Empty(race.Registry[1]);
        race.Frames(1);
        var record = Assert.Single(race.Registry[1]);
        Assert.Equal(Tags.Grid, record.tr_cube!.Tag);
        Assert.Equal(0f, race.Spawner(1).Clock);
        Assert.Empty(race.Registry[0]); // nobody on the start stage
        Assert.Empty(race.Registry[2]);
    }

    [Fact]
    public void NothingDropsAndTheClockStaysPutBeforeTheRaceStarts()
    {
        var race = CubeRace.Build(spawners: true);
        race.Place(1, 1);
        race.Frames(120);
        Assert.All(race.Registry, slot => Assert.Empty(slot));
        Assert.Equal(0f, race.Spawner(1).Clock);

        race.Ctl.game_start = true;
        race.Frames(11); // five racers on stage 1
        Assert.Single(race.Registry[1]);
    }

    [Fact]
    public void EighthTurnAboveThePlayersStagePlacesNothingAndTheNinthIsACubeAgain()
    {
        var race = CubeRace.Build(spawners: true);
        race.Ctl.game_start = true;
        race.Place(0, 1, 4); // player on the start stage, rival 0 on stage 1, the rest on stage 4
        var spawner = race.Spawner(1);

        RunUntil(race, () => spawner.PlainSinceBonus == 7);
        Assert.Equal(7, race.Registry[1].Count);
        RunUntil(race, () => spawner.PlainSinceBonus == 0);
        Assert.Equal(7, race.Registry[1].Count);
        Assert.All(race.Registry[1], r => Assert.Equal(Tags.Grid, r.tr_cube!.Tag));
        RunUntil(race, () => spawner.PlainSinceBonus == 1);
        Assert.Equal(8, race.Registry[1].Count);
        Assert.Equal(Tags.Grid, race.Registry[1][^1].tr_cube!.Tag);
    }

    public static TheoryData<int, int, string, int[]> PadCases => new()
    {
        // stages N, stage k, doubling prefix, allowed level labels (empty: doubling pads only)
        { 8, 0, "x", [2, 3, 4, 5] },
        { 8, 1, "+", [3, 4, 5] },
        { 8, 4, "+", [6] },   // k = N - 4: [N - 2, N - 2) is empty, the next stage up it is
        { 8, 5, "+", [7] },   // k = N - 3: [N - 1, N - 2) is reversed, again the next stage up
        { 8, 6, "+", [] },    // k = N - 2: forced doubling
        { 5, 2, "+", [4] },   // the shortest track: k = N - 3
    };

    [Theory]
    [MemberData(nameof(PadCases))]
    public void BonusTurnPadsCarryTheLabelsOfTheirStage(int stages, int k, string prefix, int[] levels)
    {
        var race = CubeRace.Build(stages: stages, spawners: true);
        race.Ctl.game_start = true;
        race.Place(k, k); // all five racers on stage k
        var doubling = new List<string>();
        var level = new List<int>();
        // Records leave the registry with their items, so every item is looked at once, by node.
        var seen = new HashSet<Node>();
        RunUntil(race, () =>
        {
            var slot = race.Registry[k];
            foreach (var record in slot)
            {
                var pad = record.tr_cube!;
                if (!seen.Add(pad) || pad.CompareTag(Tags.Grid)) continue;
                string text = pad.GetChild(0).GetChild(0).GetComponent<TextLabel>()!.Text;
                if (pad.CompareTag(Tags.Doublage)) doubling.Add(text);
                else
                {
                    Assert.Equal(Tags.Level, pad.Tag);
                    level.Add(int.Parse(text, CultureInfo.InvariantCulture));
                }
            }
            return doubling.Count + level.Count >= 24;
        }, limit: 24 * 8 * 11 + 100);

        Assert.All(doubling, text => Assert.Matches("^" + System.Text.RegularExpressions.Regex.Escape(prefix) + "(6|7|8|9|10)$", text));
        Assert.NotEmpty(doubling);
        if (levels.Length == 0)
        {
            Assert.Empty(level);
        }
        else
        {
            Assert.NotEmpty(level);
            Assert.All(level, n => Assert.Contains(n, levels));
            // A level pad's climb (to stage label - 1) always stays below the last race stage N - 1.
            Assert.All(level, n => Assert.True(n - 1 < stages - 1));
        }
    }

    [Theory]
    [InlineData(0, 2.7f, 0.3f)]
    [InlineData(2, 3f, 0.2f)]
    public void PlainCubesLandAroundTheStageCentreBelowTheDropPoint(int k, float spread, float lowered)
    {
        var race = CubeRace.Build(spawners: true);
        race.Ctl.game_start = true;
        race.Place(k, k);
        RunUntil(race, () => race.Registry[k].Count == 7);
        var centre = k == 0 ? race.Stage.GetChild(0) : race.FloorArea(k);
        float dropY = race.SpawnPoint(k).GetChild(Layout.DropPoint).Position.Y;
        Assert.All(race.Registry[k], r =>
        {
            var p = r.tr_cube!.Position;
            Assert.InRange(p.X - centre.Position.X, -spread, spread);
            Assert.InRange(p.Z - centre.Position.Z, -spread, spread);
            Assert.Equal(dropY - lowered, p.Y, 4);
        });
    }

    [Fact]
    public void ItemsGoAfterTheirLifetimeAndTheirRecordsGoWithThem()
    {
        var race = CubeRace.Build(spawners: true);
        race.Ctl.game_start = true;
        race.Place(1, 1);
        race.Frames(11);
        var record = Assert.Single(race.Registry[1]);
        race.Frames(268); // one frame short of 4.5 s after the drop
        Assert.NotNull(record.tr_cube);
        Assert.Contains(record, race.Registry[1]);
        race.Frames(1);
        Assert.Null(record.tr_cube);
        Assert.DoesNotContain(record, race.Registry[1]);
    }

    [Fact]
    public void ChecklistDestroysTheStagesLiveItemsAndTheirRecordsGoWithThem()
    {
        var race = CubeRace.Build(spawners: true);
        race.Frames(1); // the spawners start and lay out the registry
        var a = race.LooseCube(2);
        var b = race.LooseCube(2);
        var other = race.LooseCube(3);
        race.Scene.Destroy(b);
        race.Frames(1);
        Assert.Single(race.Registry[2]);
        race.Spawner(0).checklist(2);
        race.Frames(1);
        Assert.True(a.IsDestroyed);
        Assert.Empty(race.Registry[2]);
        Assert.False(other.IsDestroyed);
        Assert.Single(race.Registry[3]);
        race.Spawner(0).checklist(2); // nothing left to do
        Assert.Empty(race.Registry[2]);
    }

    [Fact]
    public void ASpawnPointSwitchedOnDuringTheRaceEmptiesTheRegistry()
    {
        var race = CubeRace.Build(spawners: true);
        race.Frames(1);
        race.LooseCube(1);
        race.SpawnPoint(race.StageCount - 1).SetActive(true);
        race.Frames(1);
        Assert.Equal(race.Stage.ChildCount, race.Registry.Count);
        Assert.All(race.Registry, slot => Assert.Empty(slot));
    }
}
