/*
 * Exercises what a finish marker does to the player: taking a piece on touch, taking more as time
 * passes, and showing the win panel. Touch hands the contact straight to OnContactBegin, so no
 * physics is involved. The two timed steps run only once a test gives the marker to FinishSteps,
 * with CheckFinish off so that the finish check cannot open the panel as well. A racer root keeps
 * two children besides its pieces, so a child count is the pieces plus 2.
 */
using Cubeclimb.Tests.Cubes;

namespace Cubeclimb.Tests.Finish;

public class FinishMarkerTests
{
    private const float Quarter = 0.25f;

    private static void Touch(FinishRace f, player_model racer) =>
        f.Marker.OnContactBegin(CubeRace.Touch(f.Marker.Node, racer.gamer));

    [Fact]
    public void EachTouchByThePlayerTakesTheTopPieceAfterAShortDelay()
    {
        var f = FinishRace.Build();
        var root = f.Player.gamer;
        f.Grow(f.Player, 5);
        f.Ctl.game_start = true;
        var top = root.LastChild;

        Touch(f, f.Player);
        Assert.True(f.Marker.do_some_rot);
        Assert.Same(f.Player, f.Marker.pla);
        Assert.Equal(0.07, f.DueIn(top)!.Value, 4);
        // Only the top piece is scheduled; the one beneath it has no due time until another touch.
        Assert.Null(f.DueIn(root.GetChild(root.ChildCount - 2)));
        f.Frames(3); // 0.05 s
        Assert.Equal(7, root.ChildCount);
        f.Frames(3); // 0.1 s
        Assert.Equal(6, root.ChildCount);
        Assert.True(top.IsDestroyed);
        f.Frames(6);
        Assert.Equal(6, root.ChildCount);

        Touch(f, f.Player);
        f.Frames(6);
        Assert.Equal(5, root.ChildCount);
        Assert.True(f.Ctl.game_start);
    }

    [Fact]
    public void ThePlayerTouchingWithNoPieceLeftStopsTheRace()
    {
        var f = FinishRace.Build();
        f.Ctl.game_start = true;
        // No pieces were grown, so the touch finds only the anchor and the character, which must
        // both survive it.
        Touch(f, f.Player);
        Assert.False(f.Ctl.game_start);
        f.Frames(10);
        Assert.Equal(2, f.Player.gamer.ChildCount);
    }

    [Fact]
    public void ARivalTouchingAMarkerChangesNothing()
    {
        var f = FinishRace.Build();
        f.Ctl.game_start = true;
        f.Grow(f.Rivals[0], 3);
        Touch(f, f.Rivals[0]);
        // This rival was given no pieces: the case that stops the race for the player must not do
        // so for a rival.
        Touch(f, f.Rivals[1]);
        f.Frames(10);
        Assert.False(f.Marker.do_some_rot);
        Assert.Null(f.Marker.pla);
        Assert.True(f.Ctl.game_start);
        Assert.Equal(5, f.Rivals[0].gamer.ChildCount);
    }

    [Fact]
    public void PeriodicRemovalTakesAPieceOnceMoreThanASecondHasGathered()
    {
        var f = FinishRace.Build();
        f.Steps.CheckFinish = false;
        f.Steps.RotEveryFrame = f.Marker;
        var root = f.Player.gamer;
        f.Grow(f.Player, 5);
        f.Frames(8, Quarter);
        Assert.Equal(7, root.ChildCount); // nothing before the first touch

        Touch(f, f.Player);
        f.Frames(4, Quarter); // the touch's piece; the clock stands at exactly 1.0 s
        Assert.Equal(6, root.ChildCount);
        f.Frames(1, Quarter);
        Assert.Equal(5, root.ChildCount);
        // The clock restarts from zero after a removal: were the 0.25 s over the limit carried on,
        // the fourth frame would reach 1.25 s and take a piece.
        f.Frames(4, Quarter);
        Assert.Equal(5, root.ChildCount);
        f.Frames(1, Quarter);
        Assert.Equal(4, root.ChildCount);

        // With the stack gone the anchor and the character stay.
        f.Frames(40, Quarter);
        // 40 frames leave time for eight removals with only two pieces left, so the count must
        // stop at 2.
        Assert.Equal(2, root.ChildCount);
    }

    [Fact]
    public void PanelStepShowsTheWinPanelOnlyInARunningRaceAfterMoreThanASecond()
    {
        var f = FinishRace.Build();
        f.Steps.CheckFinish = false;
        f.Steps.PanelEveryFrame = f.Marker;
        f.Frames(12, Quarter);
        Assert.False(f.Panel.ActiveSelf);

        f.Ctl.game_start = true;
        // The 3 s run before the start did not count: four frames give exactly 1.0 s, and the
        // fifth passes the limit.
        f.Frames(4, Quarter);
        Assert.False(f.Panel.ActiveSelf);
        f.Frames(1, Quarter);
        Assert.True(f.Panel.ActiveSelf);
    }
}
