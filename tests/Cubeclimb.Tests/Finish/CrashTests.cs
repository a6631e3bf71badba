/*
 * Checks what a bump between two racers decides: the winner, the pieces gained and shed, the kick
 * count, the popup, the sound and the shove. Each test builds a FinishRace, grows stacks, reports
 * contacts through Bump with the caller first, and reads the outcome before running frames,
 * because shed pieces leave only after a delay. A racer's root has two children besides its
 * pieces, hence the "2 +" in the child counts. comp counts the pieces a racer owns, so a loser's
 * drops to 0 while its root still holds them.
 */
using System.Numerics;
using Cubeclimb.Engine;

namespace Cubeclimb.Tests.Finish;

public class CrashTests
{
    private static readonly Vector3 PlayerForward = Vector3.UnitX;

    // Pieces of the player and of rival 1; whether the player wins. Ties go to the rival.
    [Theory]
    [InlineData(5, 3, true)]
    [InlineData(3, 3, false)]
    [InlineData(2, 4, false)]
    [InlineData(4, 1, true)]  // a single piece: the winner gets just that one
    [InlineData(1, 2, false)]
    public void PlayerCrashShedsTheSmallerStackAndTheWinnerTakesUpToTwoPieces(int playerPieces, int rivalPieces, bool playerWins)
    {
        var f = FinishRace.Build();
        var player = f.Player;
        var rival = f.Rivals[1];
        f.Grow(player, playerPieces);
        f.Grow(rival, rivalPieces);
        // The target is set beforehand so the test can tell a losing rival, which drops it, from a
        // winning one, which keeps it.
        rival.target = f.Race.LooseCube(1);
        FinishRace.Face(player, PlayerForward);
        // The two face different ways, so the direction of the shove reveals whose forward vector
        // was used.
        FinishRace.Face(rival, -Vector3.UnitZ);

        FinishRace.Bump(player, rival.gamer);

        var (winner, loser) = playerWins ? (player, (player_model)rival) : (rival, player);
        int lost = playerWins ? rivalPieces : playerPieces;
        int won = playerWins ? playerPieces : rivalPieces;
        // With 5 against 3 the winner takes 2 and ends with 7 pieces and 9 children; with 4
        // against 1 it takes the only piece and ends with 5 and 7.
        int spoils = Math.Min(2, lost);
        Assert.Equal(won + spoils, winner.comp);
        Assert.Equal(2 + won + spoils, winner.gamer.ChildCount);
        Assert.Equal(1, winner.nbr_kick);
        Assert.Equal(0, loser.nbr_kick);
        Assert.Equal(0, loser.comp);
        Assert.Equal(playerWins, rival.target is null);
        Assert.Equal(1, f.CrashSounds);

        // The loser's pieces stay until their delays run out: top after 0.2 s, each below 0.05 s later.
        var root = loser.gamer;
        Assert.Equal(2 + lost, root.ChildCount);
        for (int k = 0; k < lost; k++)
        {
            // k counts down from the top piece, the last child. For three lost pieces, children 4,
            // 3 and 2 are due in 0.2, 0.25 and 0.3 s.
            Assert.Equal(0.2 + 0.05 * k, f.DueIn(root.GetChild(root.ChildCount - 1 - k))!.Value, 4);
        }
        Assert.Null(f.DueIn(root.GetChild(Layout.Character)));

        // The popup shows at the winner's character in the winner's colour for 0.7 s.
        var popup = Assert.Single(f.Popups);
        Assert.Equal(winner.gamer.GetChild(Layout.Character).Position, popup.Position);
        Assert.Equal(Quaternion.Identity, popup.Rotation);
        Assert.Equal(winner.gamer.GetComponent<MeshRenderer>()!.MaterialAt(0).Color, popup.GetComponent<MeshRenderer>()!.MaterialAt(0).Color);
        Assert.Equal(0.7, f.DueIn(popup)!.Value, 4);

        // Whoever loses is shoved along the caller's (the player's) forward direction.
        f.Frames(1);
        // The velocity is read after a frame has run, and normalised so that the test fixes the
        // shove's direction but not its strength.
        var v = root.Body!.Velocity;
        Assert.True(v.Length() > 0.1f);
        Assert.Equal(1f, Vector3.Dot(Vector3.Normalize(v), PlayerForward), 3);
        // These frames must outlast the longest delay in the rows, 0.3 s for three pieces, after
        // which just the root's own two children remain.
        f.Frames(30);
        Assert.Equal(2, root.ChildCount);
    }

    // Pieces of the player and of rival 0; the player's call hears the crash, nothing else happens.
    [Theory]
    [InlineData(0, 3)]
    [InlineData(3, 0)]
    [InlineData(0, 0)]
    public void AnEmptyStackNeitherCrashesNorIsCrashedButThePlayerHearsIt(int playerPieces, int rivalPieces)
    {
        var f = FinishRace.Build();
        f.Grow(f.Player, playerPieces);
        f.Grow(f.Rivals[0], rivalPieces);

        // Both sides report the contact, as they would in a race, but one sound is expected
        // because the rival's report is silent.
        FinishRace.Bump(f.Player, f.Rivals[0].gamer);
        FinishRace.Bump(f.Rivals[0], f.Player.gamer);

        Assert.Equal(1, f.CrashSounds);
        AssertUntouched(f, playerPieces, rivalPieces);
    }

    public static TheoryData<string> Ignored => new() { "climbing", "airborne", "rival with the player", "not a racer", "bot named 7" };

    [Theory]
    [MemberData(nameof(Ignored))]
    public void ContactsThatDecideNothingChangeNothing(string situation)
    {
        var f = FinishRace.Build();
        f.Grow(f.Player, 4);
        f.Grow(f.Rivals[0], 2);
        int sounds = 0;
        switch (situation)
        {
            case "climbing":
                f.Player.se_Deplacer = true;
                FinishRace.Bump(f.Player, f.Rivals[0].gamer);
                f.Rivals[0].se_Deplacer = true;
                // The rival is bumped into another rival here, since its report about the player
                // is ignored in any state and would prove nothing about climbing.
                FinishRace.Bump(f.Rivals[0], f.Rivals[1].gamer);
                break;
            case "airborne":
                f.Player.is_grounded = false;
                FinishRace.Bump(f.Player, f.Rivals[0].gamer);
                f.Rivals[0].is_grounded = false;
                FinishRace.Bump(f.Rivals[0], f.Rivals[1].gamer);
                break;
            case "rival with the player":
                // Only the player's own report decides a crash between the two, so the larger
                // stack on the player's side changes nothing here.
                FinishRace.Bump(f.Rivals[0], f.Player.gamer);
                break;
            case "not a racer":
                FinishRace.Bump(f.Player, f.Scene.CreateNode("wall"));
                break;
            case "bot named 7":
                var stranger = f.Scene.CreateNode("7");
                stranger.Tag = Tags.Bot;
                // The bot tag is enough for the player's report to play the sound, but with no
                // such racer in the race nothing is won or lost; the rival's report adds no second
                // sound.
                FinishRace.Bump(f.Player, stranger);
                FinishRace.Bump(f.Rivals[0], stranger);
                sounds = 1;
                break;
        }
        Assert.Equal(sounds, f.CrashSounds);
        AssertUntouched(f, 4, 2);
    }

    [Theory]
    [InlineData(3, 3)] // equal stacks: the first caller wins
    [InlineData(3, 2)]
    [InlineData(2, 1)]
    public void TwoRivalsCallingInOneFrameCrashOnceAndTheLoserPaysOutNoMoreThanItCarries(int firstPieces, int secondPieces)
    {
        var f = FinishRace.Build();
        var first = f.Rivals[0];
        var second = f.Rivals[1];
        f.Grow(first, firstPieces);
        f.Grow(second, secondPieces);
        FinishRace.Face(first, Vector3.UnitX);
        // The racers face at right angles, so a push from the second report would show up as speed
        // along Z.
        FinishRace.Face(second, Vector3.UnitZ);

        FinishRace.Bump(first, second.gamer);
        // The second report of the same bump finds the loser's pieces already on their way out.
        FinishRace.Bump(second, first.gamer);

        // With 2 against 1 the winner ends with 3, not 4: the gain is capped by what the loser
        // carries as well as by two.
        Assert.Equal(firstPieces + Math.Min(2, secondPieces), first.comp);
        Assert.Equal(1, first.nbr_kick);
        Assert.Equal(0, second.nbr_kick);
        Assert.Equal(0, second.comp);
        Assert.Single(f.Popups);
        Assert.Equal(0, f.CrashSounds);
        var root = second.gamer;
        Assert.Equal(2 + secondPieces, root.ChildCount);
        Assert.Equal(0.2, f.DueIn(root.LastChild)!.Value, 4);

        // Pushed once, along the first caller's forward direction.
        f.Frames(1);
        var v = root.Body!.Velocity;
        Assert.True(v.X > 0.1f);
        Assert.Equal(0f, v.Z, 3);
    }

    [Fact]
    public void A_stack_shed_in_one_crash_cannot_be_won_again_before_it_is_gone()
    {
        var f = FinishRace.Build();
        var (a, b, c) = (f.Rivals[0], f.Rivals[1], f.Rivals[2]);
        f.Grow(a, 4);
        f.Grow(b, 1);
        f.Grow(c, 3);

        FinishRace.Bump(a, b.gamer); // a takes b's one piece
        // c would win by 3 to 1 if the children under b's root were counted; b's comp is already
        // 0, so the bump must count as one with an empty stack.
        FinishRace.Bump(c, b.gamer); // b's root still holds that piece, but it is no longer b's

        Assert.Equal(5, a.comp);
        Assert.Equal(3, c.comp);
        Assert.Equal(0, c.nbr_kick);
        Assert.Single(f.Popups);
    }

    /// <summary>
    /// Confirms that a contact had no effect on the player and rival 0: the counts are as grown, no
    /// racer has a kick, no popup exists and no top piece is due for removal.
    /// </summary>
    private static void AssertUntouched(FinishRace f, int playerPieces, int rivalPieces)
    {
        Assert.Equal(playerPieces, f.Player.comp);
        Assert.Equal(rivalPieces, f.Rivals[0].comp);
        Assert.Equal(2 + playerPieces, f.Player.gamer.ChildCount);
        Assert.Equal(2 + rivalPieces, f.Rivals[0].gamer.ChildCount);
        Assert.All(f.Rivals.Append(f.Player), r => Assert.Equal(0, r.nbr_kick));
        Assert.Empty(f.Popups);
        Assert.Null(f.DueIn(f.Player.gamer.LastChild));
        Assert.Null(f.DueIn(f.Rivals[0].gamer.LastChild));
        // A frame has to run before the velocities are read, so that a push given during the bump
        // would show in them.
        f.Frames(1);
        Assert.Equal(Vector3.Zero, f.Rivals[0].gamer.Body!.Velocity);
        Assert.Equal(Vector3.Zero, f.Player.gamer.Body!.Velocity);
    }
}
