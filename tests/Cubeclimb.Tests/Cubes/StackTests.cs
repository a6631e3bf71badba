/*
 * Checks how a racer's stack is built, realigned and shed. Pieces are children of the racer's root
 * from index 2 up, lowest first, after two fixed children; comp counts them separately and can
 * differ from the children present. Growing seats a new piece on the anchor of the one below,
 * mise_a_jour_child_emplacement repeats that seating for the whole stack, and destroy_les_charg
 * zeroes comp at once but lets the pieces go one after another.
 */
using System.Numerics;
using Cubeclimb.Engine;

namespace Cubeclimb.Tests.Cubes;

public class StackTests
{
    [Fact]
    public void FirstPieceSitsOnTheRootAnchorAndTheSecondOnTheFirstPiecesAnchor()
    {
        var race = CubeRace.Build();
        var player = race.Player;
        var root = player.gamer;
        var relay = root.GetComponent<player_cube_inst>()!;
        var anchor = root.GetChild(Layout.Anchor);

        relay.OnContactBegin(CubeRace.Touch(root, race.LooseCube(1)));
        Assert.Equal(1, player.comp);
        // agrandir_gamer is the node the newest piece was seated on: the root for the first piece,
        // then that first piece for the second.
        Assert.Same(root, player.agrandir_gamer);
        var first = root.LastChild;
        Assert.Equal(3, root.ChildCount);
        Assert.Equal(anchor.Position, first.Position);
        Assert.Equal(anchor.Rotation, first.Rotation);
        Assert.Equal(CubeRace.RacerColour, first.GetComponent<MeshRenderer>()!.MaterialAt(0).Color);
        Assert.Equal(1f, first.GetComponent<Animator>()!.Speed);
        Assert.Equal(1, root.GetChild(Layout.Character).GetComponent<Animator>()!.GetInteger("jump"));

        first.Position += new Vector3(0.3f, 0f, 0f); // the new seat must follow the piece, not the root
        first.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.2f);
        relay.OnContactBegin(CubeRace.Touch(root, race.LooseCube(1)));
        Assert.Equal(2, player.comp);
        Assert.Same(first, player.agrandir_gamer);
        var seat = first.GetChild(Layout.PieceAnchor);
        Assert.Equal(seat.Position, root.LastChild.Position);
        Assert.Equal(seat.Rotation, root.LastChild.Rotation);
    }

    [Fact]
    public void CountedPiecesThatAreGoneSeatTheNewOneOnTheCharactersChild()
    {
        var race = CubeRace.Build();
        var player = race.Player;
        player.comp = 2; // pieces already destroyed by an operation that kept the count
        // A count of 2 rules out the root anchor used for a first piece, and there is no piece
        // left to sit on, so the character's first child gives the seat.
        race.Grow(player, 1);
        var character = player.gamer.GetChild(Layout.Character);
        Assert.Same(character, player.agrandir_gamer);
        Assert.Equal(character.GetChild(0).Position, player.gamer.LastChild.Position);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void OnlyThePlayerHearsThePickUp(bool player, int plays)
    {
        var race = CubeRace.Build();
        var racer = player ? race.Player : race.Rivals[1];
        race.Grow(racer, 1);
        Assert.Equal(plays, race.Audio.Plays.Count(p => p.Clip == "pick"));
    }

    [Fact]
    public void StackUpdateSeatsEveryPieceOnTheOneBelowInOnePass()
    {
        var race = CubeRace.Build();
        var racer = race.Rivals[0];
        race.Grow(racer, 4);
        var root = racer.gamer;
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        // A different shift for each piece, and a tilt that moves one piece's anchor, keep a wrong
        // seat from passing by chance.
        for (int k = 2; k < root.ChildCount; k++)
        {
            root.GetChild(k).Position += new Vector3(k, -k, 2f * k);
        }
        root.GetChild(3).Rotation = tilt;
        root.Position += new Vector3(0f, 0f, 5f);

        racer.mise_a_jour_child_emplacement();
        Assert.Equal(root.GetChild(Layout.Anchor).Position, root.GetChild(2).Position);
        // One pass is enough only from the bottom up: a piece seated before the one below has
        // moved would keep an outdated position.
        for (int k = 3; k < root.ChildCount; k++)
        {
            Assert.Equal(root.GetChild(k - 1).GetChild(Layout.PieceAnchor).Position, root.GetChild(k).Position);
        }
        Assert.Equal(tilt, root.GetChild(3).Rotation); // rotations are left alone
    }

    [Fact]
    public void SheddingSchedulesTheTopPieceFirstAtGrowingDelaysAndZeroesTheCountAtOnce()
    {
        var race = CubeRace.Build();
        var rival = race.Rivals[2];
        race.Grow(rival, 3);
        var root = rival.gamer;
        var pieces = new[] { root.GetChild(4), root.GetChild(3), root.GetChild(2) }; // top first
        var cube = race.LooseCube(0);
        rival.target = cube;
        race.Rivals[0].target = cube;

        rival.destroy_les_charg(0.15f);
        Assert.Equal(0, rival.comp);
        Assert.Equal(5, root.ChildCount); // still children until they go
        double now = race.Scene.Time;
        // The delay grows by 0.05 s for each piece down: 0.15 for the top, 0.20 for the middle,
        // 0.25 for the bottom.
        Assert.Equal(0.15, pieces[0].DestroyDue - now, 4);
        Assert.Equal(0.20, pieces[1].DestroyDue - now, 4);
        Assert.Equal(0.25, pieces[2].DestroyDue - now, 4);
        // Shedding drops just the rival's own target; rival 0 goes on chasing the same cube.
        Assert.Null(rival.target);
        Assert.Same(cube, race.Rivals[0].target);

        // Called again on the next frames (a water fall): every piece keeps its first time.
        race.Frames(3);
        // Three frames are 0.05 s, so rescheduling would move the bottom piece to 0.30 s after
        // now. It has to stay at 0.25, or calls on each frame of a fall would keep putting the
        // removal off.
        rival.destroy_les_charg(0.15f);
        Assert.Equal(0.25, pieces[2].DestroyDue - now, 4);
        race.Frames(6); // 0.15 s
        Assert.True(pieces[0].IsDestroyed);
        Assert.False(pieces[1].IsDestroyed);
        race.Frames(3); // 0.20 s
        Assert.True(pieces[1].IsDestroyed);
        Assert.False(pieces[2].IsDestroyed);
        race.Frames(3); // 0.25 s
        Assert.True(pieces[2].IsDestroyed);
        Assert.Equal(2, root.ChildCount);
    }

    [Fact]
    public void ThePlayerSheddingLeavesRivalTargetsAlone()
    {
        var race = CubeRace.Build();
        race.Grow(race.Player, 2);
        var cube = race.LooseCube(0);
        foreach (var r in race.Rivals) r.target = cube;
        race.Player.destroy_les_charg(0.15f);
        Assert.All(race.Rivals, r => Assert.Same(cube, r.target));
    }
}
