/*
 * Checks that verify_niveaux finds the lowest stage held by an active racer, switches off the
 * spawn point one stage below it and has the items registered there destroyed. The theory builds a
 * race, places the racers, lays a loose cube on stages 0 to 3, then calls the method and runs a
 * frame before it looks at the outcome. With the player inactive, nothing may be switched off.
 */
using Cubeclimb.Engine;
using Cubeclimb.Tests.Cubes;

namespace Cubeclimb.Tests.Rivals;

public class StageSwitchOffTests
{
    public static TheoryData<string, int[], bool, int, bool, int> Cases => new()
    {
        // case, stages (player, rivals 0..3), player active, inactive rival (-1 none), spawners, stage switched off (-1 none)
        { "lowest rival on 2", [3, 2, 4, 4, 4], true, -1, true, 1 },
        { "lowest rival on 0", [3, 0, 4, 4, 4], true, -1, true, -1 },
        { "player inactive", [3, 2, 4, 4, 4], false, -1, true, -1 },
        { "inactive rival below the rest is ignored", [3, 0, 2, 4, 4], true, 0, true, 1 },
        { "player lowest", [2, 3, 4, 4, 4], true, -1, true, 1 },
        { "no spawner active: the spawn point goes, the items stay", [3, 2, 4, 4, 4], true, -1, false, 1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_stage_below_the_lowest_active_racer_is_switched_off_and_its_items_destroyed(
        string _, int[] stages, bool playerActive, int inactiveRival, bool spawners, int off)
    {
        var race = CubeRace.Build(spawners: spawners);
        race.Frames(1); // the spawners set up the registry
        race.Place(stages);
        race.Player.gamer.SetActive(playerActive);
        if (inactiveRival >= 0) race.Rivals[inactiveRival].gamer.SetActive(false);
        var cubes = Enumerable.Range(0, 4).Select(k => race.LooseCube(k)).ToList();
        // Taken before the call because a spawn point may already be off; stages other than the
        // chosen one must keep this state.
        var activeBefore = Enumerable.Range(0, race.StageCount).Select(k => race.SpawnPoint(k).ActiveSelf).ToList();

        race.Ctl.verify_niveaux();
        race.Frames(1);

        // Racers on 3, 2, 4, 4, 4 give lowest 2 and off 1; a row with off -1 expects min_niveau 0.
        int lowest = off + 1;
        Assert.Equal(lowest, race.Ctl.min_niveau);
        for (int k = 0; k < race.StageCount; k++)
        {
            Assert.Equal(k != off && activeBefore[k], race.SpawnPoint(k).ActiveSelf);
        }
        // Cube k lies on stage k, so the index doubles as the stage number.
        for (int k = 0; k < cubes.Count; k++)
        {
            Assert.Equal(k == off && spawners, cubes[k].IsDestroyed);
        }

        if (off >= 0 && spawners)
        {
            // Every frame: an item registered there later goes too.
            var late = race.LooseCube(off);
            race.Ctl.verify_niveaux();
            race.Frames(1);
            Assert.True(late.IsDestroyed);
        }
    }
}
