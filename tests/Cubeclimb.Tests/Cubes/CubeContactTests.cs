/*
 * Covers the contact handlers that turn a loose cube into a stack piece or remove it from play.
 * The tests call OnContactBegin themselves on a racer's root, on a stack piece or on the catch
 * body, with a contact made by CubeRace.Touch. Registry and targets change within that call, while
 * the cube node is destroyed only when the frame ends, which is why a frame is run before
 * IsDestroyed is expected to be true.
 */
using Cubeclimb.Engine;

namespace Cubeclimb.Tests.Cubes;

public class CubeContactTests
{
    // The wall in front of stage 1 has 3 cubes. Rivals 1 and 2 head for the cube.
    [Theory]
    [InlineData(1, 1, false)] // 2 pieces after the pick-up: one short, the rivals keep chasing it
    [InlineData(1, 2, true)]  // 3 pieces: enough for the wall, the rivals drop it
    [InlineData(99, 0, true)] // past the last wall
    public void PickUpTakesTheCubeOutOfTheRegistryAndClearsTargetsOnceTallEnough(int level, int piecesBefore, bool cleared)
    {
        var race = CubeRace.Build();
        var player = race.Player;
        // 99 is a marker in the test data, replaced by the number of walls, so that no wall is
        // ahead and even a single piece clears the targets.
        player.niveaux = level == 99 ? race.Ctl.barrieres.Count : level;
        race.Grow(player, piecesBefore);
        // Neighbours on both sides in the same slot show that the touched cube's own record goes,
        // not simply the first or last, and that the rest keep their order.
        var before = race.LooseCube(3, x: 40f);
        var cube = race.LooseCube(3);
        var after = race.LooseCube(3, x: 60f);
        race.Rivals[1].target = cube;
        race.Rivals[2].target = cube;

        player.gamer.GetComponent<player_cube_inst>()!.OnContactBegin(CubeRace.Touch(player.gamer, cube));

        Assert.Equal(piecesBefore + 1, player.comp);
        Assert.Equal([before, after], race.Registry[3].Select(r => r.tr_cube));
        Assert.Equal(cleared, race.Rivals[1].target is null);
        Assert.Equal(cleared, race.Rivals[2].target is null);
        Assert.False(cube.IsDestroyed); // goes at the end of the frame
        race.Frames(1);
        Assert.True(cube.IsDestroyed);
        Assert.False(before.IsDestroyed || after.IsDestroyed);
    }

    [Fact]
    public void TouchingAnythingButALooseCubeTakesNothing()
    {
        var race = CubeRace.Build();
        var root = race.Player.gamer;
        var pad = race.Scene.CreateNode("pad");
        pad.Tag = Tags.Doublage;
        root.GetComponent<player_cube_inst>()!.OnContactBegin(CubeRace.Touch(root, pad));
        root.GetComponent<player_cube_inst>()!.OnContactBegin(CubeRace.Touch(root, race.Rivals[0].gamer));
        Assert.Equal(0, race.Player.comp);
        Assert.Equal(2, root.ChildCount);
    }

    [Fact]
    public void AMissingRecordStillLetsTheRacerTakeTheCube()
    {
        var race = CubeRace.Build();
        var cube = race.LooseCube(1);
        // The cube stays in the scene while its record is gone, so the pick-up must not depend on
        // finding one.
        race.Registry[1].Clear();
        var rival = race.Rivals[3];
        rival.gamer.GetComponent<player_cube_inst>()!.OnContactBegin(CubeRace.Touch(rival.gamer, cube));
        race.Frames(1);
        Assert.Equal(1, rival.comp);
        Assert.True(cube.IsDestroyed);
    }

    public enum Owner { Player, Rival2, NoParent }

    [Theory]
    [InlineData(Owner.Player)]
    [InlineData(Owner.Rival2)]
    [InlineData(Owner.NoParent)]
    public void AStackPieceTouchingACubePicksItUpForTheRacerItBelongsTo(Owner owner)
    {
        var race = CubeRace.Build();
        race.Grow(race.Player, 1);
        foreach (var r in race.Rivals) race.Grow(r, 1);
        // Grow adds a piece as the last child, so LastChild is a piece owned by that racer. The
        // NoParent piece is created outside any racer, which leaves nobody to credit.
        var piece = owner switch
        {
            Owner.Player => race.Player.gamer.LastChild,
            Owner.Rival2 => race.Rivals[2].gamer.LastChild,
            _ => race.Scene.Instantiate(race.Ctl.inst_gamer, default, System.Numerics.Quaternion.Identity),
        };
        var cube = race.LooseCube(2);

        piece.GetComponent<cube_inst>()!.OnContactBegin(CubeRace.Touch(piece, cube));
        race.Frames(1);

        // Each racer starts with one piece, so the owner ends on 2 and the others stay on 1.
        Assert.Equal(owner == Owner.Player ? 2 : 1, race.Player.comp);
        for (int i = 0; i < race.Rivals.Count; i++)
        {
            Assert.Equal(owner == Owner.Rival2 && i == 2 ? 2 : 1, race.Rivals[i].comp);
        }
        Assert.Equal(owner != Owner.NoParent, cube.IsDestroyed);
        Assert.Equal(owner == Owner.NoParent ? 1 : 0, race.Registry[2].Count);
    }

    [Fact]
    public void ALooseCubeReachingTheCatchBodyLeavesTheRegistryAndEveryTarget()
    {
        var race = CubeRace.Build();
        var catcher = race.Scene.CreateNode("catch body");
        var trigger = catcher.AddComponent<sous_terre_trigger>();
        // Shares the slot with the falling cube and is rival 1's target, so clearing too much
        // would show in both places.
        var kept = race.LooseCube(4, x: 40f);
        var cube = race.LooseCube(4);
        race.Rivals[0].target = cube;
        race.Rivals[3].target = cube;
        race.Rivals[1].target = kept;

        trigger.OnContactBegin(CubeRace.Touch(catcher, cube));
        Assert.Equal([kept], race.Registry[4].Select(r => r.tr_cube));
        Assert.Null(race.Rivals[0].target);
        Assert.Null(race.Rivals[3].target);
        Assert.Same(kept, race.Rivals[1].target);
        race.Frames(1);
        Assert.True(cube.IsDestroyed);
        Assert.Equal(0, race.Player.comp);

        // A racer falling onto it is left alone.
        var root = race.Rivals[2].gamer;
        trigger.OnContactBegin(CubeRace.Touch(catcher, root));
        race.Frames(1);
        Assert.False(root.IsDestroyed);
        Assert.Single(race.Registry[4]);
    }
}
